namespace Glintwhistle.Engine;

/// <summary>The system clipboard: the window backend installs the desktop's; headless runs keep the text in memory.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system refused it.</summary>
    bool SetText(string text);
    string GetText();
}

/// <summary>The running loop's clipboard.</summary>
public static class Clipboard
{
    public static IClipboard Current => GameLoop.Current.Clipboard;

    public static bool SetText(string text) => Current.SetText(text ?? "");
    public static string GetText() => Current.GetText();
}

/// <summary>A clipboard of this process only, for runs without a desktop.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public bool SetText(string value) { text = value ?? ""; return true; }
    public string GetText() => text;
}

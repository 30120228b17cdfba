using System.Text;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>The desktop clipboard through the window library (needs the window to be open).</summary>
internal sealed unsafe class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        var bytes = Encoding.UTF8.GetBytes((text ?? "") + "\0");
        fixed (byte* p = bytes) RL.Raylib.SetClipboardText((sbyte*)p);
        return true;
    }

    public string GetText()
    {
        var p = RL.Raylib.GetClipboardText();
        return p == null ? "" : new string(p);
    }
}

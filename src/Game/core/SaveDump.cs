namespace Glintwhistle.Game.Core;

/// <summary>The log layout of the save records: CR LF between lines, later lines indented by 16 spaces.</summary>
internal readonly struct SaveDump
{
    const string Separator = "\r\n                ";
    readonly string format;

    SaveDump(string format) => this.format = format;

    public static SaveDump Lines(params string[] lines) => new(string.Join(Separator, lines));

    public string Format(params object?[] values) => string.Format(format, values);
}

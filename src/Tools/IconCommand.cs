using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using System.Buffers.Binary;

namespace Glintwhistle.Tools;

/// <summary>
/// "icons DIR": the game's icon as the packages want it: PNGs at the desktop's sizes (icon-16.png
/// to icon-512.png), a Windows .ico and a macOS .icns, each holding the same picture.
/// </summary>
public static class IconCommand
{
    public const string Verb = "icons";
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public const string IcoName = "glintwhistle-motors.ico", IcnsName = "glintwhistle-motors.icns";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine("usage: glintwhistle-tools icons DIR");
            return ContestCommand.BadInput;
        }
        var dir = args[0];
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        foreach (int size in PngSizes.Append(1024).Distinct())
        {
            png[size] = PngEncoder.Encode(size, size, GameIcon.Rgba(size));
            if (PngSizes.Contains(size)) File.WriteAllBytes(Path.Combine(dir, $"icon-{size}.png"), png[size]);
        }
        File.WriteAllBytes(Path.Combine(dir, IcoName), Ico([.. new[] { 16, 24, 32, 48, 64, 256 }.Select(s => (s, png[s]))]));
        File.WriteAllBytes(Path.Combine(dir, IcnsName), Icns([("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512]), ("ic10", png[1024])]));
        output.WriteLine($"icons written to {Path.GetFullPath(dir)}");
        return ContestCommand.Done;
    }

    /// <summary>A Windows icon whose images are PNGs (as Windows has read them since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        return ico.ToArray();
    }

    /// <summary>A macOS icon family of PNG entries ("ic07" 128, "ic08" 256, "ic09" 512, "ic10" 1024).</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> entries)
    {
        using var icns = new MemoryStream();
        var four = new byte[4];
        void Tag(string t) { foreach (char c in t) icns.WriteByte((byte)c); }
        void Length(int n) { BinaryPrimitives.WriteInt32BigEndian(four, n); icns.Write(four); }
        Tag("icns");
        Length(8 + entries.Sum(e => 8 + e.png.Length));
        foreach (var (type, data) in entries) { Tag(type); Length(8 + data.Length); icns.Write(data); }
        return icns.ToArray();
    }
}

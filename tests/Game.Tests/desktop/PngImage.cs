/*
 * Turns a PNG file into plain colour bytes that a test can look up by pixel. Read walks the
 * chunks, takes the size and channel count from IHDR, gathers the IDAT bodies and inflates them
 * together. Unfilter then undoes each row's prediction, with Paeth serving filter 4, and the
 * indexer is left with only an offset to compute.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] pixels; // unfiltered rows, no filter bytes
    readonly int channels;

    PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width; Height = height; this.channels = channels; this.pixels = pixels;
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Rows lie end to end without padding: with width 10 and 3 channels, pixel (2, 1)
            // starts at (10 + 2) * 3 = 36.
            int i = (y * Width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split across several IDAT chunks, so the bodies are joined
        // before inflating.
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not RGB or RGBA") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields, 4 bytes each; the checksum is
            // stepped over unread.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        // Each row carries a filter byte in front: 10 RGB pixels take 31 bytes here and 30 in the
        // output.
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("the PNG's pixel data is short");
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = output.AsSpan(y * stride, stride);
            // Prediction uses the finished row above, so rows must be decoded top to bottom; the
            // first row sees zeros.
            var up = y > 0 ? output.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Stepping back bpp bytes reaches the same channel of the pixel to the left.
                int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                // The cast wraps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }
        return output;
    }

    static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins. Ties
        // go to a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

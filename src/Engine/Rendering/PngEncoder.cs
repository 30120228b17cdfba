/*
 * Builds a complete PNG in memory: Encode checks the buffer length, compresses the rows, then
 * writes the signature and the header, data and end chunks in that order. Chunk frames each with
 * its length and a checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Glintwhistle.Engine;

/// <summary>Writes RGBA pixels as a PNG file (8 bits a channel, no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels");
        // Each row gets one leading byte, left at zero for PNG filter type None; at width 2 a row
        // takes 9 bytes, so row 1's pixels start at offset 10.
        var raw = new byte[height * (width * 4 + 1)];
        for (int y = 0; y < height; y++)
            rgba.Slice(y * width * 4, width * 4).CopyTo(raw.AsSpan(y * (width * 4 + 1) + 1));
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this must finish before
        // the compressed bytes are read.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        to.Write(four);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        to.Write(four);
    }

    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            // Bits are taken lowest first, which is why the polynomial is in reversed form.
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}

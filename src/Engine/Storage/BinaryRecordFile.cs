using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Glintwhistle.Engine;

/// <summary>
/// Device files that hold one record ("Achievements.dat", "StoreData.dat") in the user data
/// folder. A file is a small header (magic, format version, payload length, checksum) and the
/// record's public fields as compressed JSON, so a torn or tampered file is recognised instead
/// of half-read. Writes are atomic. Loading never throws for what is on disk: a missing file
/// reads as null, a damaged one is kept aside as ".unreadable", logged, and reads as null.
/// </summary>
public static class BinaryRecordFile
{
    public const int FormatVersion = 1;
    static ReadOnlySpan<byte> Magic => "GWRF"u8;
    const int HeaderSize = 4 + 2 + 2 + 4 + 8;
    const ushort Deflated = 1;

    public static string PathOf(string fileName) => AppPaths.File(fileName);
    public static bool Exists(string fileName) => File.Exists(PathOf(fileName));
    public static void Delete(string fileName) => File.Delete(PathOf(fileName));

    /// <summary>Writes <paramref name="record"/> to the device file; false (with a log line) when the disk refuses.</summary>
    public static bool Save<T>(string fileName, T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var path = PathOf(fileName);
        var bytes = Encode(record);
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Storage] {fileName} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The stored record, or null when there is none or it cannot be read.</summary>
    public static T? Load<T>(string fileName) where T : class
    {
        var path = PathOf(fileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Storage] {fileName} could not be opened: {e.Message}");
            return null;
        }
        try
        {
            return Decode<T>(bytes) ?? throw new InvalidDataException("it holds no record");
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or NotSupportedException)
        {
            var aside = path + ".unreadable";
            try { File.Copy(path, aside, overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { Log.Error($"[Storage] could not keep {fileName} aside: {copy.Message}"); }
            Log.Warning($"[Storage] {fileName} could not be read ({e.Message}); kept it as {Path.GetFileName(aside)} and started afresh");
            return null;
        }
    }

    public static byte[] Encode<T>(T record) where T : class
    {
        var json = Encoding.UTF8.GetBytes(JsonFields.ToJson(record));
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(json);
        var payload = packed.ToArray();

        var file = new byte[HeaderSize + payload.Length];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], Deflated);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], payload.Length);
        SHA256.HashData(payload).AsSpan(0, 8).CopyTo(span[12..]);
        payload.CopyTo(span[HeaderSize..]);
        return file;
    }

    /// <summary>Reads a record from file bytes; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> when they are damaged.</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> file) where T : class
    {
        if (file.Length < HeaderSize || !file[..4].SequenceEqual(Magic)) throw new InvalidDataException("it is not a record file");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version > FormatVersion) throw new InvalidDataException($"it was written by a newer version (format {version})");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        if (length < 0 || length != file.Length - HeaderSize) throw new InvalidDataException("it is cut short or has extra bytes");
        var payload = file[HeaderSize..];
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        if (!hash[..8].SequenceEqual(file.Slice(12, 8))) throw new InvalidDataException("its checksum does not match");

        byte[] json;
        if ((flags & Deflated) != 0)
        {
            using var input = new MemoryStream(payload.ToArray());
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            deflate.CopyTo(output);
            json = output.ToArray();
        }
        else json = payload.ToArray();
        return JsonFields.FromJson<T>(Encoding.UTF8.GetString(json));
    }
}

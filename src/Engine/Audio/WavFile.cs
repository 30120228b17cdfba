using System.Buffers.Binary;

namespace Glintwhistle.Engine;

/// <summary>Writes float samples as a 16-bit PCM WAV file, the format every player opens.</summary>
public static class WavFile
{
    public static void Write(string path, IReadOnlyList<float> samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        if (samples.Count % channels != 0) throw new ArgumentException($"{samples.Count} samples do not divide into {channels} channels", nameof(samples));
        int dataBytes = checked(samples.Count * 2);
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Count; i++)
        {
            float s = Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        AtomicFile.WriteAllBytes(path, bytes);
    }
}

/*
 * Converts between float samples and 16-bit PCM WAV bytes, with no state kept between calls. Write
 * lays out a 44-byte header and the samples in one array, then hands it over in a single call.
 * Read loads the whole file and walks its chunks, taking the format from one and turning the first
 * data chunk after it into an AudioClip named after the file.
 */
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
        // Two bytes per sample; checked makes a list too long for an int size throw instead of
        // wrapping to a wrong length.
        int dataBytes = checked(samples.Count * 2);
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 36 and not 44: four samples give 8
        // data bytes and a size of 44 in a 52-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Count; i++)
        {
            // NaN would pass through Clamp, so non-finite samples become silence first.
            float s = Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a 16-bit PCM WAV file, mono or stereo.</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = span.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            if (size < 0 || at + 8 + size > bytes.Length) throw new InvalidDataException($"{path}: a chunk runs past the end of the file");
            var body = span.Slice(at + 8, size);
            // A format chunk under 16 bytes is skipped like an unknown one, since bits is read
            // from offset 14.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException($"{path}: only PCM WAV files are read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Both are still 0 if no format chunk came before, so such a file is refused here
                // too.
                if (bits != 16 || channels is not (1 or 2)) throw new InvalidDataException($"{path}: only 16-bit mono or stereo WAV files are read");
                // Rounds down to whole frames: 7 bytes of stereo hold 3 samples, of which 2 are
                // kept.
                var samples = new float[size / 2 / channels * channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, rate, channels);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: size 5 moves
            // on by 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }
}

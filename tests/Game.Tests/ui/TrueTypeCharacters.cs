/*
 * Walks a font file by its big-endian offsets: from the table directory to 'cmap', then through
 * its subtables, gathering the characters of them all in one set. Subtables of other formats are
 * passed over, and a file without the table raises an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The characters a TrueType font maps to glyphs, read from its 'cmap' table (formats 4 and 12).</summary>
static class TrueTypeCharacters
{
    public static HashSet<int> Read(string path)
    {
        var b = File.ReadAllBytes(path);
        int tables = U16(b, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header with 16 bytes per table: the tag first, the
            // table's offset in the file at byte 8.
            int at = 12 + i * 16;
            if (b[at] == 'c' && b[at + 1] == 'm' && b[at + 2] == 'a' && b[at + 3] == 'p') cmap = (int)U32(b, at + 8);
        }
        if (cmap < 0) throw new InvalidDataException($"{path} has no cmap table");
        var chars = new HashSet<int>();
        int subtables = U16(b, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            // Subtable offsets count from the start of 'cmap', not from the start of the file.
            int at = cmap + (int)U32(b, cmap + 4 + i * 8 + 4);
            int format = U16(b, at);
            if (format == 4)
            {
                int segments = U16(b, at + 6) / 2;
                // The four arrays lie one after another; the extra 2 skips the padding word
                // between the end codes and the start codes.
                int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(b, ends + s * 2), start = U16(b, starts + s * 2);
                    short delta = (short)U16(b, deltas + s * 2);
                    int offset = U16(b, offsets + s * 2);
                    // 0xFFFF only marks the closing segment and is not a character.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // A range offset counts in bytes from its own place in the array, so the
                        // third character after start lies 6 bytes further on. Without one, the
                        // delta is added modulo 65536: 65 with a delta of -29 gives glyph 36.
                        // Glyph 0 means the font lacks the character.
                        int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(b, offsets + s * 2 + offset + (c - start) * 2);
                        if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0) chars.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                long groups = U32(b, at + 12);
                for (long g = 0; g < groups; g++)
                {
                    // Groups begin after a 16-byte header and take 12 bytes each, with the first
                    // and last character in front.
                    int p = at + 16 + (int)g * 12;
                    for (long c = U32(b, p); c <= U32(b, p + 4); c++) chars.Add((int)c);
                }
            }
        }
        return chars;
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}

using System.Buffers.Binary;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The characters a TrueType font draws: the code points its character map (the "cmap" table, in
/// its Unicode subtables of format 4 or 12) sends to a real glyph. A character the map leaves out
/// would be drawn as the font's empty box, so the game checks its words against this list.
/// </summary>
public static class FontCoverage
{
    /// <summary>Every code point <paramref name="font"/> has a glyph for; empty when it has no Unicode map it can read.</summary>
    public static HashSet<int> Codepoints(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        if (FontFileCheck.Problem(font) != null) return result;
        // A collection: its first font, as the rasteriser takes.
        int dir = BinaryPrimitives.ReadUInt32BigEndian(font) == 0x74746366 ? (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]) : 0;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(dir + 4)..]);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            var rec = font.Slice(dir + 12 + t * 16, 16);
            if (rec[0] == 'c' && rec[1] == 'm' && rec[2] == 'a' && rec[3] == 'p') cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmap < 0) return result;

        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (int s = 0; s < subtables; s++)
        {
            var rec = font.Slice(cmap + 4 + s * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (at + 4 > font.Length) continue;
            switch (BinaryPrimitives.ReadUInt16BigEndian(font[at..]))
            {
                case 4: ReadFormat4(font, at, result); break;
                case 12: ReadFormat12(font, at, result); break;
            }
        }
        return result;
    }

    // Segments of consecutive code points, each with either a delta to its glyph ids or offsets into
    // a glyph id array (the "idRangeOffset" trick, relative to the offset's own place in the table).
    private static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> into)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 6)..]) / 2;
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        if (offsets + segments * 2 > f.Length) return;
        for (int i = 0; i < segments; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + i * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + i * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + i * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + i * 2)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int p = offsets + i * 2 + rangeOffset + (c - start) * 2;
                    if (p + 2 > f.Length) break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[p..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> into)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(f[(at + 12)..]);
        for (long g = 0; g < groups; g++)
        {
            long p = at + 16 + g * 12;
            if (p + 12 > f.Length) return;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(f[(int)p..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(f[((int)p + 4)..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(f[((int)p + 8)..]);
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }
}

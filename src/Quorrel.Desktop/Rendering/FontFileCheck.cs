using System.Buffers.Binary;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Looks a TrueType file over before the native rasteriser reads it: that rasteriser trusts the
/// file's table offsets and crashes the process on a truncated or foreign file, where the game must
/// say which file is broken and stop cleanly.
/// </summary>
public static class FontFileCheck
{
    /// <summary>The largest font file read: far above the game's own (about 150 KB).</summary>
    public const long MaxFileBytes = 64 << 20;

    // Tables the rasteriser reads, with the least length each needs.
    private static readonly (string Tag, int MinLength)[] s_required = [("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("maxp", 6)];

    /// <summary>Null when <paramref name="data"/> looks like a whole TrueType font, otherwise what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        int start = 0;
        if (version == 0x74746366) // 'ttcf': a collection; check its first font
        {
            if (data.Length < 16) return "font collection cut short";
            start = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[12..]));
            if (start > data.Length - 12) return "font collection points past its end";
            version = BinaryPrimitives.ReadUInt32BigEndian(data[start..]);
        }
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        if (tables == 0) return "font with no tables";
        long directoryEnd = start + 12L + tables * 16L;
        if (directoryEnd > data.Length) return "font cut short in its table directory";

        Span<bool> found = stackalloc bool[s_required.Length];
        bool hasOutlines = false;
        for (int t = 0; t < tables; t++)
        {
            var rec = data.Slice(start + 12 + t * 16, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if ((ulong)offset + length > (ulong)data.Length) return $"font cut short (table {Tag(rec)} runs past the end)";
            string tag = Tag(rec);
            for (int k = 0; k < s_required.Length; k++)
            {
                if (tag != s_required[k].Tag) continue;
                if (length < s_required[k].MinLength) return $"font table {tag} too short";
                found[k] = true;
            }
            if (tag is "glyf" or "CFF ") hasOutlines = true;
        }
        for (int k = 0; k < s_required.Length; k++)
            if (!found[k]) return $"font without a {s_required[k].Tag} table";
        return hasOutlines ? null : "font without glyph outlines";
    }

    private static string Tag(ReadOnlySpan<byte> record) =>
        string.Create(4, record[..4].ToArray(), (span, b) => { for (int i = 0; i < 4; i++) span[i] = (char)b[i]; });
}

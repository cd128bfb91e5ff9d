using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Rendering;

// The atlas's pixel work, done on any thread: a picture framed and premultiplied, and whether it is opaque.
public sealed partial class TextureAtlas
{
    /// <summary>
    /// Writes <paramref name="src"/> (RGBA, w by h) premultiplied by alpha into <paramref name="dst"/>
    /// with a border of <paramref name="pad"/> pixels that repeats the nearest edge pixel.
    /// </summary>
    public static void FillPadded(byte[] src, int w, int h, int pad, byte[] dst)
    {
        int rowBytes = (w + 2 * pad) * 4;
        var from = MemoryMarshal.Cast<byte, uint>(src.AsSpan(0, w * h * 4));
        var to = MemoryMarshal.Cast<byte, uint>(dst.AsSpan(0, rowBytes * (h + 2 * pad)));
        int pw = w + 2 * pad;
        for (int y = 0; y < h; y++)
        {
            var row = to.Slice((y + pad) * pw, pw);
            Premultiplied(from.Slice(y * w, w), row.Slice(pad, w));
            row.Slice(0, pad).Fill(row[pad]);
            row.Slice(pad + w, pad).Fill(row[pad + w - 1]);
        }
        var first = to.Slice(pad * pw, pw);
        var last = to.Slice((pad + h - 1) * pw, pw);
        for (int y = 0; y < pad; y++)
        {
            first.CopyTo(to.Slice(y * pw, pw));
            last.CopyTo(to.Slice((pad + h + y) * pw, pw));
        }
    }

    // RGBA pixels (read as little-endian words: red lowest, alpha highest) multiplied by their alpha.
    private static void Premultiplied(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            uint a = p >> 24;
            if (a == 255) dst[i] = p;
            else if (a == 0) dst[i] = 0;
            else
            {
                uint r = ((p & 0xff) * a + 127) / 255;
                uint g = (((p >> 8) & 0xff) * a + 127) / 255;
                uint b = (((p >> 16) & 0xff) * a + 127) / 255;
                dst[i] = r | (g << 8) | (b << 16) | (a << 24);
            }
        }
    }

    // Whether the framed picture of `slot` (its border repeats its edge) has no pixel that is not fully opaque.
    private static bool IsOpaque(byte[] framed, AtlasSlot slot)
    {
        int n = (slot.Width + 2 * Padding) * (slot.Height + 2 * Padding);
        var px = MemoryMarshal.Cast<byte, uint>(framed.AsSpan(0, n * 4));
        for (int i = 0; i < px.Length; i++)
            if (px[i] < 0xff000000u) return false;
        return true;
    }
}

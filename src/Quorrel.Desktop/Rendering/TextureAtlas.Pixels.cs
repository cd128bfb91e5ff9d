using System.Runtime.InteropServices;
using Quorrel.Engine.Graphics;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Desktop.Rendering;

// The atlas's pixel work, done on any thread: a picture framed and premultiplied, and what it holds.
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

    // The picture premultiplied inside its border, ready to copy, with what it holds; null when its pixels cannot be made.
    private static Framing? Framed(EngineTexture t)
    {
        try
        {
            var src = t.Pixels;
            var dst = new byte[(t.Width + 2 * Padding) * (t.Height + 2 * Padding) * 4];
            FillPadded(src, t.Width, t.Height, Padding, dst);
            return new Framing(dst, Look(src, t.Width, t.Height));
        }
        catch (Exception)
        {
            return null;
        }
    }

    private sealed record Framing(byte[] Pixels, PictureLook Look);

    /// <summary>
    /// What a picture (RGBA, <paramref name="w"/> by <paramref name="h"/>) holds: the smallest rectangle
    /// around its pixels that are not fully clear, and whether every pixel is fully opaque.
    /// </summary>
    public static PictureLook Look(byte[] rgba, int w, int h)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, w * h * 4));
        bool opaque = true;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * w, w);
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
            {
                uint a = row[x] >> 24;
                if (a != 255) opaque = false;
                if (a == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            if (y0 == h) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
        }
        var content = x1 < 0 ? new PixelRect(0, 0, 0, 0) : new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        return new PictureLook(content, opaque);
    }
}

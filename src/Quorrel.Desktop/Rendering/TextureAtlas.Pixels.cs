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
    public static void FillPadded(byte[] src, int w, int h, int pad, byte[] dst) => FillPadded(src, w, h, pad, dst, w + 2 * pad);

    /// <summary>
    /// As <see cref="FillPadded(byte[], int, int, int, byte[])"/>, into rows of <paramref name="stride"/>
    /// pixels (the rest of each row, and rows below the border, are left as they are).
    /// </summary>
    public static void FillPadded(byte[] src, int w, int h, int pad, byte[] dst, int stride)
    {
        var from = MemoryMarshal.Cast<byte, uint>(src.AsSpan(0, w * h * 4));
        var to = MemoryMarshal.Cast<byte, uint>(dst.AsSpan());
        int pw = w + 2 * pad;
        for (int y = 0; y < h; y++)
        {
            var row = to.Slice((y + pad) * stride, pw);
            Premultiplied(from.Slice(y * w, w), row.Slice(pad, w));
            row.Slice(0, pad).Fill(row[pad]);
            row.Slice(pad + w, pad).Fill(row[pad + w - 1]);
        }
        var first = to.Slice(pad * stride, pw);
        var last = to.Slice((pad + h - 1) * stride, pw);
        for (int y = 0; y < pad; y++)
        {
            first.CopyTo(to.Slice(y * stride, pw));
            last.CopyTo(to.Slice((pad + h + y) * stride, pw));
        }
    }

    /// <summary>
    /// The next mipmap level of an RGBA block of <paramref name="w"/> by <paramref name="h"/> pixels
    /// (both even): each pixel the rounded mean of the 2 by 2 below it, as the driver makes a level.
    /// </summary>
    public static byte[] HalfLevel(byte[] block, int w, int h)
    {
        int hw = w / 2, hh = h / 2;
        var dst = new byte[hw * hh * 4];
        int row = w * 4;
        for (int y = 0; y < hh; y++)
        {
            int s0 = 2 * y * row, s1 = s0 + row, d = y * hw * 4;
            for (int x = 0; x < hw; x++, s0 += 8, s1 += 8, d += 4)
            {
                for (int c = 0; c < 4; c++)
                    dst[d + c] = (byte)((block[s0 + c] + block[s0 + 4 + c] + block[s1 + c] + block[s1 + 4 + c] + 2) >> 2);
            }
        }
        return dst;
    }

    // The picture framed in its aligned block, and the block's first mipmap levels; null when its pixels cannot be made.
    private static Framing? Framed(EngineTexture t, (int Width, int Height) block, int levels)
    {
        try
        {
            var src = t.Pixels;
            var look = Look(src, t.Width, t.Height);
            var chain = new byte[levels + 1][];
            chain[0] = new byte[block.Width * block.Height * 4];
            FillPadded(src, t.Width, t.Height, Padding, chain[0], block.Width);
            for (int l = 1; l <= levels; l++) chain[l] = HalfLevel(chain[l - 1], block.Width >> (l - 1), block.Height >> (l - 1));
            return new Framing(chain[0], look) { Levels = chain, Block = block };
        }
        catch (Exception)
        {
            return null;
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

    private sealed record Framing(byte[] Pixels, PictureLook Look)
    {
        /// <summary>The block's levels from 0 when its mipmaps were made with it; null for the picture and border alone.</summary>
        public byte[][]? Levels { get; init; }

        /// <summary>The aligned block's size, when <see cref="Levels"/> are given.</summary>
        public (int Width, int Height) Block { get; init; }
    }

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

namespace Quorrel.Engine.Pictures;

/// <summary>What is done to a picture's RGBA pixels (rows from the top) on its way in: shrunk to a size, turned upright.</summary>
public static class PictureTransforms
{
    /// <summary>
    /// The size of a <paramref name="width"/> by <paramref name="height"/> picture whose longer side is at
    /// most <paramref name="maxSide"/>, keeping its proportions (each side at least 1).
    /// </summary>
    public static (int Width, int Height) FitSize(int width, int height, int maxSide)
    {
        int longer = Math.Max(width, height);
        if (longer <= maxSide) return (width, height);
        double k = (double)maxSide / longer;
        return (Math.Max(1, (int)Math.Round(width * k)), Math.Max(1, (int)Math.Round(height * k)));
    }

    /// <summary>
    /// <paramref name="rgba"/> shrunk to <paramref name="toWidth"/> by <paramref name="toHeight"/>: each new
    /// pixel is the average of the source area it covers, weighted by coverage and by alpha (so a clear
    /// pixel lends a neighbour none of its colour). A size no smaller than the source returns the source.
    /// </summary>
    public static byte[] Shrink(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        if (toWidth >= width && toHeight >= height) return rgba;
        var xs = Spans(width, toWidth);
        var ys = Spans(height, toHeight);
        // One new row at a time, from the source rows it covers each shrunk across: a few rows of
        // floats, however large the source.
        var across = new float[toWidth * 4];
        var sum = new float[toWidth * 4];
        var result = new byte[toWidth * toHeight * 4];
        for (int y = 0; y < toHeight; y++)
        {
            Array.Clear(sum);
            var (firstRow, rowWeights) = ys[y];
            for (int k = 0; k < rowWeights.Length; k++)
            {
                Across(rgba, (firstRow + k) * width * 4, xs, across);
                float w = rowWeights[k];
                for (int i = 0; i < sum.Length; i++) sum[i] += w * across[i];
            }
            for (int x = 0, o = y * toWidth * 4; x < toWidth; x++, o += 4)
            {
                float a = sum[x * 4 + 3];
                for (int c = 0; c < 3; c++) result[o + c] = a > 0 ? ToByte(sum[x * 4 + c] / a) : (byte)0;
                result[o + 3] = ToByte(a);
            }
        }
        return result;
    }

    // One source row shrunk across, colour premultiplied by alpha (alpha and colour both 0..255 scaled).
    private static void Across(byte[] rgba, int row, (int First, float[] Weights)[] xs, float[] across)
    {
        for (int x = 0; x < xs.Length; x++)
        {
            var (first, weights) = xs[x];
            float r = 0, g = 0, b = 0, a = 0;
            for (int k = 0, s = row + first * 4; k < weights.Length; k++, s += 4)
            {
                float alpha = rgba[s + 3], wa = weights[k] * alpha;
                r += wa * rgba[s];
                g += wa * rgba[s + 1];
                b += wa * rgba[s + 2];
                a += weights[k] * alpha;
            }
            // Colour is kept as colour times alpha over 255, so dividing by the summed alpha gives 0..255.
            across[x * 4] = r;
            across[x * 4 + 1] = g;
            across[x * 4 + 2] = b;
            across[x * 4 + 3] = a;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    // For each of `to` new pixels, the source pixels it covers with their weights (summing to 1).
    private static (int First, float[] Weights)[] Spans(int from, int to)
    {
        var spans = new (int, float[])[to];
        double scale = (double)from / to;
        for (int i = 0; i < to; i++)
        {
            double start = i * scale, end = (i + 1) * scale;
            int first = (int)Math.Floor(start), last = Math.Min(from - 1, (int)Math.Ceiling(end) - 1);
            var w = new float[last - first + 1];
            for (int s = first; s <= last; s++) w[s - first] = (float)((Math.Min(end, s + 1) - Math.Max(start, s)) / scale);
            spans[i] = (first, w);
        }
        return spans;
    }

    /// <summary>
    /// <paramref name="rgba"/> (<paramref name="width"/> by <paramref name="height"/>, as stored) turned
    /// upright by the Exif <paramref name="orientation"/> (1 to 8): mirrored, turned a half or a quarter,
    /// or both; orientations 5 to 8 swap the width and the height.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Upright(byte[] rgba, int width, int height, int orientation)
    {
        if (orientation is < 2 or > 8) return (rgba, width, height);
        bool swap = orientation >= 5;
        int w = swap ? height : width, h = swap ? width : height;
        var result = new byte[rgba.Length];
        for (int sy = 0; sy < height; sy++)
            for (int sx = 0; sx < width; sx++)
            {
                // Where the stored pixel (sx, sy) is seen: the orientation names what the stored first
                // row and first column show (6: the first row is the right side, the first column the top).
                var (dx, dy) = orientation switch
                {
                    2 => (width - 1 - sx, sy),
                    3 => (width - 1 - sx, height - 1 - sy),
                    4 => (sx, height - 1 - sy),
                    5 => (sy, sx),
                    6 => (height - 1 - sy, sx),
                    7 => (height - 1 - sy, width - 1 - sx),
                    _ => (sy, width - 1 - sx),
                };
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, result, (dy * w + dx) * 4, 4);
            }
        return (result, w, h);
    }
}

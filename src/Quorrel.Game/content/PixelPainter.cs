using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// A small RGBA painter for the pictures drawn in code (backgrounds, card back, UI shapes).
/// Coordinates are pixels, x right and y down, a pixel's centre at +0.5; shapes are
/// anti-aliased over about one pixel and painted over what is there.
/// </summary>
internal sealed class PixelPainter
{
    private readonly float[] _rgba;

    public PixelPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints <paramref name="c"/> at (x, y) with extra coverage <paramref name="cover"/> (0..1).</summary>
    public void Blend(int x, int y, Color c, float cover)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        float a = c.A * Math.Clamp(cover, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = _rgba[i + 3];
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1f - a)) / outA;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1f - a)) / outA;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1f - a)) / outA;
        _rgba[i + 3] = outA;
    }

    /// <summary>Paints every pixel with the colour <paramref name="paint"/> gives for its centre.</summary>
    public void Shade(Func<float, float, Color> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, paint(x + 0.5f, y + 0.5f), 1f);
    }

    /// <summary>
    /// Paints where the signed distance <paramref name="sdf"/> (negative inside) is below zero,
    /// within the box that bounds the shape.
    /// </summary>
    public void FillShape(float left, float top, float right, float bottom, Func<float, float, float> sdf, Color c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(top) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                Blend(x, y, c, 0.5f - sdf(x + 0.5f, y + 0.5f));
    }

    public void FillCircle(float cx, float cy, float r, Color c) =>
        FillShape(cx - r, cy - r, cx + r, cy + r, (x, y) => Dist(x - cx, y - cy) - r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c) =>
        FillShape(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            // Distance scaled by the smaller radius: close enough for soft edges of round shapes.
            float k = Dist((x - cx) / rx, (y - cy) / ry);
            return (k - 1f) * MathF.Min(rx, ry);
        }, c);

    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        FillShape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (x, y) => MathF.Abs(Dist(x - cx, y - cy) - r) - thickness / 2f, c);

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0f, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        FillShape(x, y, x + w, y + h, (px, py) => RoundedRectDistance(px, py, x, y, w, h, radius), c);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide, inside its bounds.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color c) =>
        FillShape(x, y, x + w, y + h, (px, py) =>
        {
            float d = RoundedRectDistance(px, py, x, y, w, h, radius);
            return MathF.Max(d, -d - thickness);
        }, c);

    /// <summary>A line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color c) =>
        FillShape(MathF.Min(ax, bx) - thickness, MathF.Min(ay, by) - thickness, MathF.Max(ax, bx) + thickness, MathF.Max(ay, by) + thickness,
            (x, y) => SegmentDistance(x, y, ax, ay, bx, by) - thickness / 2f, c);

    /// <summary>Paints below the curve y = <paramref name="curve"/>(x), from x0 to x1.</summary>
    public void FillBelow(Func<float, float> curve, Color c, float x0 = 0f, float x1 = float.MaxValue)
    {
        int xa = Math.Max(0, (int)x0), xb = Math.Min(Width, (int)MathF.Ceiling(MathF.Min(x1, Width)));
        for (int x = xa; x < xb; x++)
        {
            float edge = curve(x + 0.5f);
            for (int y = Math.Max(0, (int)edge - 1); y < Height; y++)
                Blend(x, y, c, y + 0.5f - edge + 0.5f);
        }
    }

    /// <summary>Paints left of the curve x = <paramref name="curve"/>(y).</summary>
    public void FillLeftOf(Func<float, float> curve, Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            float edge = curve(y + 0.5f);
            int xb = Math.Min(Width, (int)edge + 2);
            for (int x = 0; x < xb; x++)
                Blend(x, y, c, edge - (x + 0.5f) + 0.5f);
        }
    }

    /// <summary>A five-pointed star, one point straight up.</summary>
    public void FillStar(float cx, float cy, float outer, float inner, Color c)
    {
        var pts = new (float X, float Y)[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = (cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        FillShape(cx - outer, cy - outer, cx + outer, cy + outer, (x, y) => PolygonDistance(x, y, pts), c);
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return bytes;
    }

    public static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float RoundedRectDistance(float px, float py, float x, float y, float w, float h, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        float qx = MathF.Abs(px - (x + w / 2f)) - (w / 2f - radius);
        float qy = MathF.Abs(py - (y + h / 2f)) - (h / 2f - radius);
        float outside = Dist(MathF.Max(qx, 0f), MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        float t = len2 == 0f ? 0f : Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0f, 1f);
        return Dist(px - (ax + t * dx), py - (ay + t * dy));
    }

    private static float PolygonDistance(float px, float py, (float X, float Y)[] pts)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(px, py, pts[j].X, pts[j].Y, pts[i].X, pts[i].Y));
            if ((pts[i].Y > py) != (pts[j].Y > py) &&
                px < (pts[j].X - pts[i].X) * (py - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    }
}

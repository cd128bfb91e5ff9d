using System.Numerics;
using Quorrel.Engine.Ui;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The shapes an image widget draws, in the unit square of its rectangle: s runs left to right and
/// t bottom to top. The renderer maps unit points onto the rectangle's four world corners.
/// </summary>
public static class ImageGeometry
{
    /// <summary>Most points a radial fill needs: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The part of the rectangle a picture of <paramref name="spriteAspect"/> (width over height)
    /// fills when it keeps its aspect: as large as fits, centred.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Fit(Vector2 rectSize, float spriteAspect)
    {
        if (rectSize.X <= 0 || rectSize.Y <= 0 || !(spriteAspect > 0)) return (Vector2.Zero, Vector2.One);
        float rectAspect = rectSize.X / rectSize.Y;
        if (rectAspect > spriteAspect)
        {
            float w = spriteAspect / rectAspect;
            return (new Vector2((1 - w) / 2, 0), new Vector2((1 + w) / 2, 1));
        }
        float h = rectAspect / spriteAspect;
        return (new Vector2(0, (1 - h) / 2), new Vector2(1, (1 + h) / 2));
    }

    /// <summary>
    /// Where the picture of <paramref name="img"/> lies in the unit square of its rectangle of
    /// <paramref name="rectSize"/>: stretched over it, fitted inside it, or covering it.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Placement(ImageWidget img, Vector2 rectSize)
    {
        if (img.Sprite is not { } sprite) return (Vector2.Zero, Vector2.One);
        if (img.Cover) return Cover(rectSize, sprite.Aspect);
        return img.PreserveAspect ? Fit(rectSize, sprite.Aspect) : (Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Where a picture of <paramref name="spriteAspect"/> lies when it covers the rectangle keeping its
    /// aspect: as small as covers it, centred, so that part of it lies outside the unit square.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Cover(Vector2 rectSize, float spriteAspect)
    {
        if (rectSize.X <= 0 || rectSize.Y <= 0 || !(spriteAspect > 0)) return (Vector2.Zero, Vector2.One);
        float rectAspect = rectSize.X / rectSize.Y;
        if (rectAspect < spriteAspect)
        {
            float w = spriteAspect / rectAspect;
            return (new Vector2((1 - w) / 2, 0), new Vector2((1 + w) / 2, 1));
        }
        float h = rectAspect / spriteAspect;
        return (new Vector2(0, (1 - h) / 2), new Vector2(1, (1 + h) / 2));
    }

    /// <summary>
    /// Narrows the part (s0,t0)-(s1,t1) of a picture placed at <paramref name="min"/>-<paramref name="max"/>
    /// of the unit square to what lies inside the square; false when nothing does.
    /// </summary>
    public static bool ClipToUnit(Vector2 min, Vector2 max, ref float s0, ref float t0, ref float s1, ref float t1)
    {
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) return false;
        s0 = MathF.Max(s0, -min.X / size.X);
        s1 = MathF.Min(s1, (1 - min.X) / size.X);
        t0 = MathF.Max(t0, -min.Y / size.Y);
        t1 = MathF.Min(t1, (1 - min.Y) / size.Y);
        return s1 > s0 && t1 > t0;
    }

    /// <summary>
    /// The outline of a radial fill of <paramref name="fill"/> (0 to 1 of a full turn) clockwise from
    /// twelve o'clock, as a fan: <paramref name="points"/>[0] is the centre and each later pair of
    /// neighbours makes one triangle with it. Returns the number of points written (0 when empty).
    /// </summary>
    public static int RadialFan(float fill, Span<Vector2> points)
    {
        if (!(fill > 0)) return 0;
        if (fill > 1) fill = 1;
        var centre = new Vector2(0.5f, 0.5f);
        int n = 0;
        points[n++] = centre;
        points[n++] = new Vector2(0.5f, 1f);
        float end = fill * 360f;
        // The corners lie at 45, 135, 225 and 315 degrees clockwise from the top of the unit square.
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            if (corner >= end) break;
            points[n++] = PointAt(corner);
        }
        points[n++] = PointAt(end);
        return n;
    }

    /// <summary>The point on the unit square's edge at <paramref name="degrees"/> clockwise from the top, seen from the centre.</summary>
    public static Vector2 PointAt(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(r), dy = MathF.Cos(r);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * 0.5f / m, 0.5f + dy * 0.5f / m);
    }

    /// <summary>The world point at unit point (s, t) of a rectangle with corners lower-left, lower-right, upper-right, upper-left.</summary>
    public static Vector2 Map(ReadOnlySpan<Vector2> corners, float s, float t) =>
        corners[0] + (corners[1] - corners[0]) * s + (corners[3] - corners[0]) * t;
}

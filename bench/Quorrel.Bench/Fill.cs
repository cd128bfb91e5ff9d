using System.Numerics;
using Quorrel.Desktop.Rendering;

namespace Quorrel.Bench;

/// <summary>Screens of pixels a frame's quads fill: each quad's area inside the window, summed, over the window's area.</summary>
public static class Fill
{
    /// <summary>The screens <paramref name="quads"/> fill in a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static double Screens(IReadOnlyList<RecordedQuad> quads, int width, int height)
    {
        double sum = 0;
        var a = new List<Vector2>(8);
        var b = new List<Vector2>(8);
        foreach (var q in quads)
        {
            a.Clear();
            a.Add(q.P0);
            a.Add(q.P1);
            a.Add(q.P2);
            a.Add(q.P3);
            Clip(a, b, p => p.X, 0, true);
            Clip(b, a, p => p.X, width, false);
            Clip(a, b, p => p.Y, 0, true);
            Clip(b, a, p => p.Y, height, false);
            sum += Math.Abs(Area(a));
        }
        return sum / ((double)width * height);
    }

    // Sutherland-Hodgman against one edge: keeps the part where coord >= edge (low) or <= edge (high).
    private static void Clip(List<Vector2> from, List<Vector2> to, Func<Vector2, float> coord, float edge, bool low)
    {
        to.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            var p = from[i];
            var n = from[(i + 1) % from.Count];
            bool pin = low ? coord(p) >= edge : coord(p) <= edge;
            bool nin = low ? coord(n) >= edge : coord(n) <= edge;
            if (pin) to.Add(p);
            if (pin != nin)
            {
                float t = (edge - coord(p)) / (coord(n) - coord(p));
                to.Add(p + (n - p) * t);
            }
        }
    }

    private static double Area(List<Vector2> poly)
    {
        double s = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var n = poly[(i + 1) % poly.Count];
            s += (double)p.X * n.Y - (double)n.X * p.Y;
        }
        return s / 2;
    }
}

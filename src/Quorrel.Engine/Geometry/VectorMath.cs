using System.Numerics;

namespace Quorrel.Engine.Geometry;

/// <summary>Vector helpers that the game's motion relies on.</summary>
public static class VectorMath
{
    /// <summary>a + (b - a) * t with t clamped to [0, 1] first, on all three components.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    /// <summary>Whether every component is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

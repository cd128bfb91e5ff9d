namespace Quorrel.Engine.Transitions;

/// <summary>Curves that shape a transition's progress.</summary>
public enum Easing
{
    /// <summary>Even speed.</summary>
    Linear,
    /// <summary>Starts slowly.</summary>
    CubicIn,
    /// <summary>Ends slowly.</summary>
    CubicOut,
    /// <summary>Starts and ends slowly.</summary>
    CubicInOut,
    /// <summary>Overshoots a little, then settles.</summary>
    BackOut,
    /// <summary>Springs past the end and back a few times.</summary>
    ElasticOut,
    /// <summary>Swings around the start and dies away: for shakes and wiggles that end where they began.</summary>
    Wiggle,
}

/// <summary>Evaluates <see cref="Easing"/> curves.</summary>
public static class Ease
{
    /// <summary>The eased value of progress <paramref name="t"/> (0 to 1); 0 at 0 and 1 at 1 for every curve but <see cref="Easing.Wiggle"/>.</summary>
    public static float Evaluate(Easing curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (curve)
        {
            case Easing.CubicIn: return t * t * t;
            case Easing.CubicOut: { float u = 1 - t; return 1 - u * u * u; }
            case Easing.CubicInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Easing.BackOut:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            case Easing.ElasticOut:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Easing.Wiggle:
                // 1 - (three decaying swings); at both ends the value is 1, i.e. the rest state.
                return 1 - MathF.Sin(t * MathF.PI * 6) * (1 - t);
            default: return t;
        }
    }
}

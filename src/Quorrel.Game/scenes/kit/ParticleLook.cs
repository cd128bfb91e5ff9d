using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;

namespace Quorrel;

/// <summary>
/// One particle look as data: everything a preset sets on a <see cref="ParticleEffect"/>. Applying it
/// sets every property, so an effect looks the same whatever was set on it before. A variant of a
/// look is the look <c>with { ... }</c> the values that differ.
/// </summary>
public sealed record ParticleLook
{
    public int Count { get; init; }

    public float SpeedMin { get; init; }

    public float SpeedMax { get; init; }

    /// <summary>Direction of throw in degrees (90 = up).</summary>
    public float Direction { get; init; } = 90;

    /// <summary>Full angle of the throw around <see cref="Direction"/>, in degrees.</summary>
    public float Spread { get; init; }

    public float LifetimeMin { get; init; }

    public float LifetimeMax { get; init; }

    public Vector2 Gravity { get; init; }

    public float Drag { get; init; }

    public float SizeStart { get; init; }

    public float SizeEnd { get; init; }

    public float SizeJitter { get; init; }

    public float SpinMin { get; init; }

    public float SpinMax { get; init; }

    public float EmitRadius { get; init; }

    public Color ColorStart { get; init; } = Color.White;

    public Color ColorEnd { get; init; } = new(1, 1, 1, 0);

    /// <summary>The particles' own colours, one picked per particle; none leaves the pictures' colours.</summary>
    public IReadOnlyList<Color> Colors { get; init; } = [];

    public ParticleSprites Sprites { get; init; } = ParticleSprites.None;

    /// <summary>Sets this look on <paramref name="p"/>, taking its pictures from <paramref name="content"/>.</summary>
    public void ApplyTo(ParticleEffect p, GameContent content)
    {
        p.Count = Count;
        p.SpeedMin = SpeedMin;
        p.SpeedMax = SpeedMax;
        p.Direction = Direction;
        p.Spread = Spread;
        p.LifetimeMin = LifetimeMin;
        p.LifetimeMax = LifetimeMax;
        p.Gravity = Gravity;
        p.Drag = Drag;
        p.SizeStart = SizeStart;
        p.SizeEnd = SizeEnd;
        p.SizeJitter = SizeJitter;
        p.SpinMin = SpinMin;
        p.SpinMax = SpinMax;
        p.EmitRadius = EmitRadius;
        p.ColorStart = ColorStart;
        p.ColorEnd = ColorEnd;
        p.Colors = [.. Colors];
        p.Sprites = Sprites.Resolve(content);
    }
}

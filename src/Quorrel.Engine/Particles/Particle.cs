using System.Numerics;

namespace Quorrel.Engine.Particles;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector2 Position;
    /// <summary>Velocity, units per second.</summary>
    public Vector2 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Size factor drawn for this particle (multiplies the effect's sizes).</summary>
    public float SizeFactor;
    /// <summary>Rotation in degrees.</summary>
    public float Rotation;
    /// <summary>Spin in degrees per second.</summary>
    public float Spin;
    /// <summary>Index into the effect's sprite list.</summary>
    public int SpriteIndex;
    /// <summary>Index into the effect's colour list.</summary>
    public int ColorIndex;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

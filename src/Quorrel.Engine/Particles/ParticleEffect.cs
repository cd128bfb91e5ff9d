using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;

namespace Quorrel.Engine.Particles;

/// <summary>
/// An authored burst: <see cref="Play"/> emits <see cref="Count"/> particles at the object's world
/// position, flying out in a spread of directions, falling with gravity, changing size and colour
/// over their life. Particles are kept in a fixed pool (no allocation per frame) and drawn where the
/// object sits in the tree.
/// </summary>
public sealed class ParticleEffect : Component, IAnimated
{
    private Particle[] _pool = [];
    private int _alive;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 24;
    /// <summary>Lowest launch speed, units per second.</summary>
    public float SpeedMin { get; set; } = 200;
    /// <summary>Highest launch speed, units per second.</summary>
    public float SpeedMax { get; set; } = 500;
    /// <summary>Centre of the launch directions, degrees (0 right, 90 up).</summary>
    public float Direction { get; set; } = 90;
    /// <summary>Width of the spread of directions, degrees (360 all round).</summary>
    public float Spread { get; set; } = 360;
    /// <summary>Shortest life, seconds.</summary>
    public float LifetimeMin { get; set; } = 0.6f;
    /// <summary>Longest life, seconds.</summary>
    public float LifetimeMax { get; set; } = 1.2f;
    /// <summary>Acceleration, units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; } = new(0, -600);
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float Drag { get; set; } = 0.8f;
    /// <summary>Size at birth, canvas units.</summary>
    public float SizeStart { get; set; } = 36;
    /// <summary>Size at death, canvas units.</summary>
    public float SizeEnd { get; set; } = 8;
    /// <summary>Random size factor range (each particle draws one).</summary>
    public float SizeJitter { get; set; } = 0.3f;
    /// <summary>Colour multiplier at birth; the particle's own colour comes from <see cref="Colors"/>.</summary>
    public Color ColorStart { get; set; } = Color.White;
    /// <summary>Colour multiplier at death.</summary>
    public Color ColorEnd { get; set; } = new(1, 1, 1, 0);
    /// <summary>Colours each particle picks one of (white when empty).</summary>
    public Color[] Colors { get; set; } = [];
    /// <summary>Pictures each particle picks one of; a soft disc when empty.</summary>
    public Sprite[] Sprites { get; set; } = [];
    /// <summary>Lowest spin, degrees per second.</summary>
    public float SpinMin { get; set; } = -180;
    /// <summary>Highest spin, degrees per second.</summary>
    public float SpinMax { get; set; } = 180;
    /// <summary>Particles start within this distance of the centre.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Number of times the effect has been played.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    /// <summary>Whether any particle is alive.</summary>
    public bool IsPlaying => _alive > 0;

    /// <summary>Emits one burst at the object's world position.</summary>
    public void Play()
    {
        PlayCount++;
        var at = GameObject.Position;
        Runtime.Log?.Effects.Add(new Platform.EffectPlayed(GameObject.Name, at, GameObject.Scene.SceneTime));
        int n = Math.Max(0, Count);
        EnsureCapacity(Math.Max(n * 3, 16));
        // A full pool drops its oldest particles to make room, all in one move: shifting the pool once
        // per particle emitted would cost the pool's length for every particle of the burst.
        int drop = _alive + n - _pool.Length;
        if (drop > 0)
        {
            Array.Copy(_pool, drop, _pool, 0, _alive - drop);
            _alive -= drop;
        }
        var rnd = Runtime.EffectsRandom;
        for (int i = 0; i < n; i++)
        {
            float ang = (Direction + rnd.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
            float speed = rnd.Range(SpeedMin, SpeedMax);
            float r = EmitRadius > 0 ? rnd.Range(0f, EmitRadius) : 0;
            float ra = rnd.Range(0f, MathF.PI * 2);
            _pool[_alive++] = new Particle
            {
                Position = new Vector2(at.X + MathF.Cos(ra) * r, at.Y + MathF.Sin(ra) * r),
                Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed,
                Lifetime = MathF.Max(0.05f, rnd.Range(LifetimeMin, LifetimeMax)),
                SizeFactor = 1 + rnd.Range(-SizeJitter, SizeJitter),
                Rotation = rnd.Range(0f, 360f),
                Spin = rnd.Range(SpinMin, SpinMax),
                SpriteIndex = Sprites.Length > 0 ? rnd.Range(0, Sprites.Length) : 0,
                ColorIndex = Colors.Length > 0 ? rnd.Range(0, Colors.Length) : 0,
            };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _alive = 0;

    private void EnsureCapacity(int n)
    {
        if (_pool.Length >= n) return;
        Array.Resize(ref _pool, n);
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => (SizeStart + (SizeEnd - SizeStart) * p.Life01) * p.SizeFactor;

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        var baseColor = Colors.Length > 0 ? Colors[p.ColorIndex] : Color.White;
        return baseColor * Color.Lerp(ColorStart, ColorEnd, p.Life01);
    }

    /// <inheritdoc/>
    public void Advance(float dt)
    {
        if (_alive == 0 || dt <= 0) return;
        float damp = MathF.Max(0, 1 - Drag * dt);
        int w = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + Gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _pool[w++] = p;
        }
        _alive = w;
    }
}

using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;

namespace Quorrel;

/// <summary>
/// The particle looks every scene shares, so that a balloon burst or a lock-in puff looks the same
/// in the menu and in each game. Each look is a row of data (a <see cref="ParticleLook"/>); each
/// method gives the setup that sets its look, with its pictures from the scene's content, to pass to
/// <see cref="SceneKit.Burst"/>, for example <c>setup: EffectPresets.Confetti(content)</c>. Sizes and
/// speeds are canvas units (the canvas is 1080 high), angles degrees, times seconds.
/// </summary>
public static class EffectPresets
{
    /// <summary>The colour sets of the small tap bursts; <see cref="TapBurst"/> takes one by index.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Color>> TapColourSets =
    [
        // warm: red, orange, gold
        [Color.FromBytes(255, 87, 87), Color.FromBytes(255, 152, 0), Color.FromBytes(255, 214, 0)],
        // cool: sky, turquoise, violet
        [Color.FromBytes(64, 196, 255), Color.FromBytes(29, 233, 182), Color.FromBytes(179, 136, 255)],
        // meadow: lime, green, yellow
        [Color.FromBytes(174, 234, 0), Color.FromBytes(0, 200, 83), Color.FromBytes(255, 235, 59)],
        // candy: pink, magenta, white
        [Color.FromBytes(255, 128, 171), Color.FromBytes(234, 64, 251), Color.FromBytes(255, 255, 255)],
    ];

    // The looks. Unset values are the look's defaults: thrown up (90), no spin, no gravity, from a
    // point, white fading to clear, the pictures' own colours.

    private static readonly ParticleLook s_balloons = new()
    {
        Count = 4, SpeedMin = 260, SpeedMax = 420, Spread = 50, LifetimeMin = 2.6f, LifetimeMax = 3.6f,
        Gravity = new(0, 60), Drag = 0.15f, SizeStart = 190, SizeEnd = 180, SizeJitter = 0.25f,
        SpinMin = -20, SpinMax = 20, EmitRadius = 120, ColorEnd = new(1, 1, 1, 0.8f),
        Sprites = ParticleSprites.Balloons(0, 200, 50, 120, 280),
    };

    private static readonly ParticleLook s_confetti = new()
    {
        Count = 70, SpeedMin = 650, SpeedMax = 1150, Spread = 70, LifetimeMin = 2.0f, LifetimeMax = 3.2f,
        Gravity = new(0, -650), Drag = 1.3f, SizeStart = 19, SizeEnd = 16, SizeJitter = 0.35f,
        SpinMin = -540, SpinMax = 540, EmitRadius = 30, Colors = Palette.Party,
        Sprites = ParticleSprites.Shapes("square"),
    };

    private static readonly ParticleLook s_stars = new()
    {
        Count = 26, SpeedMin = 180, SpeedMax = 520, Spread = 360, LifetimeMin = 0.9f, LifetimeMax = 1.6f,
        Gravity = new(0, -120), Drag = 1.2f, SizeStart = 64, SizeEnd = 18, SizeJitter = 0.4f,
        SpinMin = -200, SpinMax = 200, EmitRadius = 40,
        Sprites = ParticleSprites.Pictures("star", "sparkles", "glowing_star"),
    };

    private static readonly ParticleLook s_sparkles = s_stars with
    {
        Count = 14, SpeedMin = 120, SpeedMax = 340, SizeStart = 46, SizeEnd = 10, LifetimeMin = 0.6f, LifetimeMax = 1.1f,
        Sprites = ParticleSprites.Pictures("sparkles", "sparkle"),
    };

    private static readonly ParticleLook s_waterSplash = new()
    {
        Count = 30, SpeedMin = 420, SpeedMax = 820, Spread = 80, LifetimeMin = 0.8f, LifetimeMax = 1.4f,
        Gravity = new(0, -1500), Drag = 0.4f, SizeStart = 40, SizeEnd = 22, SizeJitter = 0.4f,
        SpinMin = -30, SpinMax = 30, EmitRadius = 40, ColorEnd = new(1, 1, 1, 0.2f),
        Colors = [Color.White, Color.FromBytes(200, 235, 255), Color.FromBytes(150, 210, 255)],
        Sprites = ParticleSprites.Pictures("droplet"),
    };

    private static readonly ParticleLook s_fireworks = new()
    {
        Count = 90, SpeedMin = 300, SpeedMax = 900, Spread = 360, LifetimeMin = 1.0f, LifetimeMax = 1.9f,
        Gravity = new(0, -260), Drag = 1.6f, SizeStart = 44, SizeEnd = 8, SizeJitter = 0.3f,
        EmitRadius = 10, Colors = Palette.Party,
        Sprites = ParticleSprites.Shapes("spark"),
    };

    // Its colours are one of the tap colour sets, chosen per effect.
    private static readonly ParticleLook s_tapBurst = new()
    {
        Count = 18, SpeedMin = 220, SpeedMax = 560, Spread = 360, LifetimeMin = 0.45f, LifetimeMax = 0.85f,
        Gravity = new(0, -500), Drag = 1.8f, SizeStart = 34, SizeEnd = 6, SizeJitter = 0.3f,
        EmitRadius = 6,
        Sprites = ParticleSprites.Shapes("spark"),
    };

    private static readonly ParticleLook s_tapStars = s_tapBurst with
    {
        Count = 10, SizeStart = 48, SizeEnd = 14, SpinMin = -240, SpinMax = 240,
        Sprites = ParticleSprites.Pictures("star", "sparkle"),
    };

    // The two bursts of the mixed games keep the effect's own spin, drag and size jitter.
    private static readonly ParticleLook s_matchSparkle = new()
    {
        Count = 18, SpeedMin = 180, SpeedMax = 420, Spread = 360, LifetimeMin = 0.5f, LifetimeMax = 0.9f,
        Gravity = new(0, -300), Drag = 0.8f, SizeStart = 44, SizeEnd = 10, SizeJitter = 0.3f,
        SpinMin = -180, SpinMax = 180, Colors = Palette.Party,
        Sprites = ParticleSprites.Join(ParticleSprites.Pictures("star"), ParticleSprites.Shapes("spark")),
    };

    private static readonly ParticleLook s_confettiBurst = s_matchSparkle with
    {
        Count = 46, SpeedMin = 350, SpeedMax = 850, Spread = 150, LifetimeMin = 1.1f, LifetimeMax = 1.8f,
        Gravity = new(0, -700), SizeStart = 40, SizeEnd = 22,
        Sprites = ParticleSprites.Join(ParticleSprites.Shapes("square"), ParticleSprites.Pictures("star"), ParticleSprites.Shapes("spark")),
    };

    private static readonly ParticleLook s_lockInPuff = new()
    {
        Count = 16, SpeedMin = 80, SpeedMax = 220, Spread = 360, LifetimeMin = 0.4f, LifetimeMax = 0.7f,
        Drag = 2.5f, SizeStart = 70, SizeEnd = 110, SizeJitter = 0.3f,
        EmitRadius = 50, ColorStart = new(1, 1, 1, 0.8f),
        Colors = [Color.White, Color.FromBytes(255, 248, 220)],
        Sprites = ParticleSprites.Shapes("spark"),
    };

    /// <summary>Balloons that float up from the effect's place and drift apart.</summary>
    public static Action<ParticleEffect> Balloons(GameContent c) => p => s_balloons.ApplyTo(p, c);

    /// <summary>A shower of paper confetti thrown up that flutters down.</summary>
    public static Action<ParticleEffect> Confetti(GameContent c) => p => s_confetti.ApplyTo(p, c);

    /// <summary>Stars and sparkles that twinkle outwards and fade.</summary>
    public static Action<ParticleEffect> Stars(GameContent c) => p => s_stars.ApplyTo(p, c);

    /// <summary>A smaller glitter of sparkles (a correct drop, a passed gate).</summary>
    public static Action<ParticleEffect> Sparkles(GameContent c) => p => s_sparkles.ApplyTo(p, c);

    /// <summary>A splash of water drops thrown up and falling back.</summary>
    public static Action<ParticleEffect> WaterSplash(GameContent c) => p => s_waterSplash.ApplyTo(p, c);

    /// <summary>A big celebratory firework: glowing sparks flying all round, slowly falling.</summary>
    public static Action<ParticleEffect> Fireworks(GameContent c) => p => s_fireworks.ApplyTo(p, c);

    /// <summary>A small burst at a tap, in colour set <paramref name="colourSet"/> (taken modulo the number of sets).</summary>
    public static Action<ParticleEffect> TapBurst(GameContent c, int colourSet)
    {
        int n = TapColourSets.Count;
        var look = s_tapBurst with { Colors = TapColourSets[((colourSet % n) + n) % n] };
        return p => look.ApplyTo(p, c);
    }

    /// <summary>A tap burst of stars instead of sparks (the rarer second pool of the tap fireworks).</summary>
    public static Action<ParticleEffect> TapStars(GameContent c) => p => s_tapStars.ApplyTo(p, c);

    /// <summary>A soft white puff where a piece locks into its place.</summary>
    public static Action<ParticleEffect> LockInPuff(GameContent c) => p => s_lockInPuff.ApplyTo(p, c);

    /// <summary>A burst of stars and sparks in party colours, <paramref name="count"/> of them, for a correct drop or a found pair.</summary>
    public static Action<ParticleEffect> MatchSparkle(GameContent c, int count = 18)
    {
        var look = s_matchSparkle with { Count = count };
        return p => look.ApplyTo(p, c);
    }

    /// <summary>A big burst of confetti, stars and sparks thrown up at the end of a level of the mixed games.</summary>
    public static Action<ParticleEffect> ConfettiBurst(GameContent c) => p => s_confettiBurst.ApplyTo(p, c);
}

using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;

namespace Quorrel;

/// <summary>
/// The particle looks every scene shares, so that a balloon burst or a lock-in puff looks the same
/// in the menu and in each game. Each method configures an effect in place; pass one to
/// <see cref="SceneKit.Burst"/> as its setup, for example <c>setup: EffectPresets.Confetti</c>.
/// Sizes and speeds are canvas units (the canvas is 1080 high).
/// </summary>
public static class EffectPresets
{
    /// <summary>Bright party colours for confetti and balloons.</summary>
    public static readonly Color[] PartyColours =
    [
        Color.FromBytes(255, 82, 82), Color.FromBytes(255, 193, 7), Color.FromBytes(76, 175, 80),
        Color.FromBytes(33, 150, 243), Color.FromBytes(156, 39, 176), Color.FromBytes(255, 128, 171),
        Color.FromBytes(0, 188, 212),
    ];

    /// <summary>The colour sets of the small tap bursts; <see cref="TapBurst"/> takes one by index.</summary>
    public static readonly Color[][] TapColourSets =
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

    private static GameContent Content => GameContent.Default;

    /// <summary>Balloons that float up from the effect's place and drift apart.</summary>
    public static void Balloons(ParticleEffect p)
    {
        p.Count = 4;
        p.SpeedMin = 260;
        p.SpeedMax = 420;
        p.Direction = 90;
        p.Spread = 50;
        p.LifetimeMin = 2.6f;
        p.LifetimeMax = 3.6f;
        p.Gravity = new Vector2(0, 60);
        p.Drag = 0.15f;
        p.SizeStart = 190;
        p.SizeEnd = 180;
        p.SizeJitter = 0.25f;
        p.SpinMin = -20;
        p.SpinMax = 20;
        p.EmitRadius = 120;
        p.ColorStart = Color.White;
        p.ColorEnd = new Color(1, 1, 1, 0.8f);
        p.Colors = [];
        p.Sprites = [MenuArt.Balloon(0), MenuArt.Balloon(200), MenuArt.Balloon(50), MenuArt.Balloon(120), MenuArt.Balloon(280)];
    }

    /// <summary>A shower of paper confetti thrown up that flutters down.</summary>
    public static void Confetti(ParticleEffect p)
    {
        p.Count = 70;
        p.SpeedMin = 650;
        p.SpeedMax = 1150;
        p.Direction = 90;
        p.Spread = 70;
        p.LifetimeMin = 2.0f;
        p.LifetimeMax = 3.2f;
        p.Gravity = new Vector2(0, -650);
        p.Drag = 1.3f;
        p.SizeStart = 19;
        p.SizeEnd = 16;
        p.SizeJitter = 0.35f;
        p.SpinMin = -540;
        p.SpinMax = 540;
        p.EmitRadius = 30;
        p.ColorStart = Color.White;
        p.ColorEnd = new Color(1, 1, 1, 0);
        p.Colors = PartyColours;
        p.Sprites = [Content.Rounded("square")];
    }

    /// <summary>Stars and sparkles that twinkle outwards and fade.</summary>
    public static void Stars(ParticleEffect p)
    {
        p.Count = 26;
        p.SpeedMin = 180;
        p.SpeedMax = 520;
        p.Direction = 90;
        p.Spread = 360;
        p.LifetimeMin = 0.9f;
        p.LifetimeMax = 1.6f;
        p.Gravity = new Vector2(0, -120);
        p.Drag = 1.2f;
        p.SizeStart = 64;
        p.SizeEnd = 18;
        p.SizeJitter = 0.4f;
        p.SpinMin = -200;
        p.SpinMax = 200;
        p.EmitRadius = 40;
        p.ColorStart = Color.White;
        p.ColorEnd = new Color(1, 1, 1, 0);
        p.Colors = [];
        p.Sprites = [Content.Picture("star"), Content.Picture("sparkles"), Content.Picture("glowing_star")];
    }

    /// <summary>A smaller glitter of sparkles (a correct drop, a passed gate).</summary>
    public static void Sparkles(ParticleEffect p)
    {
        Stars(p);
        p.Count = 14;
        p.SpeedMin = 120;
        p.SpeedMax = 340;
        p.SizeStart = 46;
        p.SizeEnd = 10;
        p.LifetimeMin = 0.6f;
        p.LifetimeMax = 1.1f;
        p.Sprites = [Content.Picture("sparkles"), Content.Picture("sparkle")];
    }

    /// <summary>A splash of water drops thrown up and falling back.</summary>
    public static void WaterSplash(ParticleEffect p)
    {
        p.Count = 30;
        p.SpeedMin = 420;
        p.SpeedMax = 820;
        p.Direction = 90;
        p.Spread = 80;
        p.LifetimeMin = 0.8f;
        p.LifetimeMax = 1.4f;
        p.Gravity = new Vector2(0, -1500);
        p.Drag = 0.4f;
        p.SizeStart = 40;
        p.SizeEnd = 22;
        p.SizeJitter = 0.4f;
        p.SpinMin = -30;
        p.SpinMax = 30;
        p.EmitRadius = 40;
        p.ColorStart = Color.White;
        p.ColorEnd = new Color(1, 1, 1, 0.2f);
        p.Colors = [Color.White, Color.FromBytes(200, 235, 255), Color.FromBytes(150, 210, 255)];
        p.Sprites = [Content.Picture("droplet")];
    }

    /// <summary>A big celebratory firework: glowing sparks flying all round, slowly falling.</summary>
    public static void Fireworks(ParticleEffect p)
    {
        p.Count = 90;
        p.SpeedMin = 300;
        p.SpeedMax = 900;
        p.Direction = 90;
        p.Spread = 360;
        p.LifetimeMin = 1.0f;
        p.LifetimeMax = 1.9f;
        p.Gravity = new Vector2(0, -260);
        p.Drag = 1.6f;
        p.SizeStart = 44;
        p.SizeEnd = 8;
        p.SizeJitter = 0.3f;
        p.SpinMin = 0;
        p.SpinMax = 0;
        p.EmitRadius = 10;
        p.ColorStart = Color.White;
        p.ColorEnd = new Color(1, 1, 1, 0);
        p.Colors = PartyColours;
        p.Sprites = [Content.Rounded("spark")];
    }

    /// <summary>A small burst at a tap, in colour set <paramref name="colourSet"/> (taken modulo the number of sets).</summary>
    public static void TapBurst(ParticleEffect p, int colourSet)
    {
        int n = TapColourSets.Length;
        p.Count = 18;
        p.SpeedMin = 220;
        p.SpeedMax = 560;
        p.Direction = 90;
        p.Spread = 360;
        p.LifetimeMin = 0.45f;
        p.LifetimeMax = 0.85f;
        p.Gravity = new Vector2(0, -500);
        p.Drag = 1.8f;
        p.SizeStart = 34;
        p.SizeEnd = 6;
        p.SizeJitter = 0.3f;
        p.SpinMin = 0;
        p.SpinMax = 0;
        p.EmitRadius = 6;
        p.ColorStart = Color.White;
        p.ColorEnd = new Color(1, 1, 1, 0);
        p.Colors = TapColourSets[((colourSet % n) + n) % n];
        p.Sprites = [Content.Rounded("spark")];
    }

    /// <summary>The setup of a tap burst in colour set <paramref name="colourSet"/>, for <see cref="SceneKit.Burst"/>.</summary>
    public static Action<ParticleEffect> TapBurstSet(int colourSet) => p => TapBurst(p, colourSet);

    /// <summary>A tap burst of stars instead of sparks (the rarer second pool of the tap fireworks).</summary>
    public static void TapStars(ParticleEffect p)
    {
        TapBurst(p, 0);
        p.Count = 10;
        p.SizeStart = 48;
        p.SizeEnd = 14;
        p.SpinMin = -240;
        p.SpinMax = 240;
        p.Colors = [];
        p.Sprites = [Content.Picture("star"), Content.Picture("sparkle")];
    }

    /// <summary>A soft white puff where a piece locks into its place.</summary>
    public static void LockInPuff(ParticleEffect p)
    {
        p.Count = 16;
        p.SpeedMin = 80;
        p.SpeedMax = 220;
        p.Direction = 90;
        p.Spread = 360;
        p.LifetimeMin = 0.4f;
        p.LifetimeMax = 0.7f;
        p.Gravity = Vector2.Zero;
        p.Drag = 2.5f;
        p.SizeStart = 70;
        p.SizeEnd = 110;
        p.SizeJitter = 0.3f;
        p.SpinMin = 0;
        p.SpinMax = 0;
        p.EmitRadius = 50;
        p.ColorStart = new Color(1, 1, 1, 0.8f);
        p.ColorEnd = new Color(1, 1, 1, 0);
        p.Colors = [Color.White, Color.FromBytes(255, 248, 220)];
        p.Sprites = [Content.Rounded("spark")];
    }
}

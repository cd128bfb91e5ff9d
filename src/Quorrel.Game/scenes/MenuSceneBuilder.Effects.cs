/*
 * Builds the layers that give the menu scene its scenery and movement. Most things are placed by
 * an anchor, a fraction from 0 to 1 of the parent's width and height, and an offset from it with y
 * growing upward. The builders share no fields; what must be reached later is returned, as the
 * balloon images and the MenuEffects record are. One link ties two of them: BuildTapLayer makes
 * the ZobTapFireworks component without bursts and BuildEffects fills its two pools, so the layer
 * has to be built first.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

// The menu's background, decorations, bobbing balloons, tap fireworks and bursts.
internal static partial class MenuSceneBuilder
{
    /// <summary>
    /// The plants are anchored to the two lower corners (ax 0 or 1, ay 0), so they keep to the
    /// edges at any canvas width. On the right the x offsets are negative, which points them
    /// inward.
    /// </summary>
    private static void BuildBackground(Scene scene, GameContent content)
    {
        SceneKit.Backdrop(scene, null, content.Background("menu"));
        var decor = SceneKit.Fill(scene, "Decorations", null);
        Decoration(scene, content, decor, "tulip", 130, 0f, 0f, new Vector2(80, 70));
        Decoration(scene, content, decor, "sunflower", 170, 0f, 0f, new Vector2(190, 95));
        Decoration(scene, content, decor, "four_leaf_clover", 90, 0f, 0f, new Vector2(300, 50));
        Decoration(scene, content, decor, "blossom", 110, 1f, 0f, new Vector2(-300, 60));
        Decoration(scene, content, decor, "tulip", 150, 1f, 0f, new Vector2(-190, 85));
        Decoration(scene, content, decor, "herb", 120, 1f, 0f, new Vector2(-80, 65));
    }

    private static void Decoration(Scene scene, GameContent content, SceneObject parent, string picture, float size, float ax, float ay, Vector2 pos) =>
        SceneKit.Image(scene, picture, parent, content.Picture(picture), new Vector2(size, size), ax, ay, pos);

    /// <summary>The balloons bobbing at the menu's sides, and what bobs them.</summary>
    private static (BounceObject Bounce, ImageWidget[] Images) BuildBalloons(Scene scene, GameContent content)
    {
        var balloonLayer = SceneKit.Fill(scene, "Balloons", null);
        var bounce = balloonLayer.AddComponent<BounceObject>();
        (float hue, float size, float ax, Vector2 pos, float range, float speed)[] balloonSpots =
        [
            (0, 230, 0f, new Vector2(130, 860), 26, 1.1f),
            (200, 185, 0f, new Vector2(270, 760), 20, 1.5f),
            (50, 160, 0f, new Vector2(105, 665), 16, 1.3f),
            (120, 215, 1f, new Vector2(-150, 790), 24, 1.2f),
            (280, 175, 1f, new Vector2(-300, 880), 18, 1.6f),
        ];
        // Both lists are filled in the order of balloonSpots, so one index means the same balloon
        // in the returned images and in the component's objArray.
        var balloonImages = new List<ImageWidget>();
        var moving = new List<MovingObject>();
        for (int i = 0; i < balloonSpots.Length; i++)
        {
            var b = balloonSpots[i];
            var img = SceneKit.Image(scene, "Balloon" + (i + 1), balloonLayer, content.MenuArt.Balloon(b.hue), new Vector2(b.size, b.size), b.ax, 0f, b.pos);
            balloonImages.Add(img);
            // The direction is straight up, so range and speed concern the vertical alone. Each
            // balloon has its own pair of them, which keeps the five out of step.
            moving.Add(new MovingObject { direction = new Vector3(0, 1, 0), MoveRange = b.range, MoveSpeed = b.speed, objTransform = img.GameObject });
        }
        bounce.objArray = [.. moving];
        return (bounce, [.. balloonImages]);
    }

    /// <summary>The tap fireworks' layer: behind the controls, over the whole menu.</summary>
    private static ZobTapFireworks BuildTapLayer(Scene scene)
    {
        var tapLayer = SceneKit.Fill(scene, "TapFireworks", null);
        // The layer holds no button, so it must take the pointer itself for a tap on it to be
        // noticed.
        tapLayer.Rect!.TakesPointer = true;
        return tapLayer.AddComponent<ZobTapFireworks>();
    }

    /// <summary>The small lock in the top-right corner that opens the parents' area.</summary>
    private static void BuildParentsButton(Scene scene, GameContent content, ZobMenuManager menu)
    {
        // The round shape fills its box but for a thin rim, so the lock is seen as large as it answers.
        var parentsButton = SceneKit.Button(scene, "BUT_Parents", null, content.Rounded("button"), new Vector2(158, 158), menu.parentsShowValidationPanel, 1f, 1f, new Vector2(-89, -89));
        var parentsImage = parentsButton.GameObject.GetComponent<ImageWidget>()!;
        parentsImage.Color = new Color(1, 1, 1, 0.55f);
        SceneKit.Image(scene, "Lock", parentsButton.GameObject, content.Picture("locked"), new Vector2(84, 84), 0.5f, 0.5f, new Vector2(0, 3));
    }

    /// <summary>
    /// Bursts grouped by kind; each array runs from left to right across the menu.
    /// </summary>
    private sealed record MenuEffects(ParticleEffect[] Balloons, ParticleEffect[] Water, ParticleEffect Stars, ParticleEffect[] Confetti);

    /// <summary>The bursts over the menu, and the tap bursts <paramref name="tapFx"/> plays.</summary>
    private static MenuEffects BuildEffects(Scene scene, GameContent content, ZobTapFireworks tapFx)
    {
        var fx = SceneKit.Fill(scene, "Effects", null);
        // The negative y puts both starting points 40 below the bottom edge, out of sight.
        var balloonBursts = new[]
        {
            Burst(scene, "PS_Ballons1", fx, 0.15f, 0f, new Vector2(0, -40), EffectPresets.Balloons(content)),
            Burst(scene, "PS_Ballons2", fx, 0.85f, 0f, new Vector2(0, -40), EffectPresets.Balloons(content)),
        };
        var water = new[]
        {
            Burst(scene, "PS_Water1", fx, 0.2f, 0f, new Vector2(0, 60), EffectPresets.WaterSplash(content)),
            Burst(scene, "PS_Water2", fx, 0.5f, 0f, new Vector2(0, 40), EffectPresets.WaterSplash(content)),
            Burst(scene, "PS_Water3", fx, 0.8f, 0f, new Vector2(0, 60), EffectPresets.WaterSplash(content)),
        };
        var stars = Burst(scene, "PS_Stars", fx, 0.5f, 1f, new Vector2(0, -165), EffectPresets.Stars(content));
        var confettiLeft = Burst(scene, "PS_Confetti1", fx, 0f, 0f, new Vector2(80, -20), EffectPresets.Confetti(content));
        // 68 and 112 lie 22 to either side of 90, so the two confetti bursts mirror each other
        // from opposite edges. Change one and the other has to follow.
        confettiLeft.Direction = 68;
        var confettiRight = Burst(scene, "PS_Confetti2", fx, 1f, 0f, new Vector2(-80, -20), EffectPresets.Confetti(content));
        confettiRight.Direction = 112;

        // Tap bursts: four colour sets in turn, now and then a burst of stars instead.
        var firstPool = new List<ParticleObj>();
        // The pitch repeats every three bursts: 1, 1.06, 1.12, then 1 again for the fourth. The
        // preset gets the plain index, so colour and pitch run in cycles of different length.
        for (int i = 0; i < 6; i++)
            firstPool.Add(TapEffect(scene, fx, "TapBurst" + (i + 1), EffectPresets.TapBurst(content, i), content.Sound("pop"), 1f + 0.06f * (i % 3)));
        var secondPool = new List<ParticleObj>();
        // The star bursts share one pitch and pass a volume of 0.6, below the default of 0.8 that
        // the pops use.
        for (int i = 0; i < 3; i++)
            secondPool.Add(TapEffect(scene, fx, "TapStars" + (i + 1), EffectPresets.TapStars(content), content.Sound("twinkle"), 1.2f, 0.6f));
        tapFx.particleArray = [.. firstPool];
        tapFx.secondArray = true;
        tapFx.rate = 2;
        tapFx.particle2Array = [.. secondPool];

        return new MenuEffects(balloonBursts, water, stars, [confettiLeft, confettiRight]);
    }

    /// <summary>
    /// Takes the anchor before the offset, while SceneKit.Burst wants the offset first; mind the
    /// order when moving a call from one to the other.
    /// </summary>
    private static ParticleEffect Burst(Scene scene, string name, SceneObject parent, float ax, float ay, Vector2 pos, Action<ParticleEffect> setup) =>
        SceneKit.Burst(scene, name, parent, pos, ax, ay, setup);

    /// <summary>
    /// Packs a burst and its own sound for one slot of a pool. The sound is a child of the burst's
    /// object, and the burst starts at the layer's lower left corner with no offset.
    /// </summary>
    private static ParticleObj TapEffect(Scene scene, SceneObject parent, string name, Action<ParticleEffect> setup, AudioClip clip, float pitch, float volume = 0.8f)
    {
        var ps = SceneKit.Burst(scene, name, parent, Vector2.Zero, 0f, 0f, setup);
        var sound = SceneKit.Sound(scene, "Sound", ps.GameObject, clip, volume);
        sound.Pitch = pitch;
        return new ParticleObj { GO = ps.GameObject, PS = ps, AS = sound };
    }
}

using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;
using static Quorrel.SceneKit;

namespace Quorrel;

/// <summary>
/// "EngineDemo": one screen that shows every kind of thing the window draws and plays — a picture,
/// text with an outline, a slide-in and a pop-in, a radial and a horizontal fill, a card turning
/// about its vertical axis, particle bursts and sounds. Tapping the picture bursts and pops. It also
/// stands in for the menu until the menu scene is registered.
/// </summary>
internal static class EngineDemoScene
{
    public const string Name = "EngineDemo";

    public static void Register(SceneManager scenes, GameContent content)
    {
        scenes.Register(Name, s => Build(s, content));
        if (!scenes.Has(GameScenes.Menu)) scenes.Register(GameScenes.Menu, s => Build(s, content));
    }

    private static void Build(Scene scene, GameContent content)
    {
        var root = scene.Root;

        Backdrop(scene, root, content.Background("menu"));

        var title = Label(scene, "Title", root, "Quorrel", 140, new Vector2(1200, 170), 0.5f, 1f, new Vector2(0, -130),
            Color.White, content.Font);
        title.Outline = Color.FromBytes(40, 70, 120);
        var slide = title.GameObject.AddComponent<MoveTransition>();
        slide.InOffset = new Vector2(0, 400);
        slide.Duration = 0.9f;
        slide.Delay = 0.1f;
        slide.InCurve = Easing.BackOut;

        var subtitle = Label(scene, "Subtitle", root, "Tap the cow!", 56, new Vector2(1000, 80), 0.5f, 1f, new Vector2(0, -250),
            Color.FromBytes(40, 70, 120), content.Font);
        var fade = subtitle.GameObject.AddComponent<FadeTransition>();
        fade.Delay = 0.6f;
        fade.Duration = 0.8f;

        // The picture, in a soft panel; a press on it bursts.
        var panel = Image(scene, "Panel", root, content.Rounded("panel"), new Vector2(520, 520), pos: new Vector2(0, -60), preserveAspect: false);
        panel.Color = new Color(1, 1, 1, 0.85f);
        var pop = panel.GameObject.AddComponent<ScaleTransition>();
        pop.Duration = 0.7f;
        pop.Delay = 0.3f;
        pop.InCurve = Easing.BackOut;
        var cow = Catalogue.Animals.FirstOrDefault(a => a.Picture == "cow") ?? Catalogue.Animals[0];
        var picture = Image(scene, "Picture", panel.GameObject, content.Picture(cow.Picture), new Vector2(440, 440));

        var burst = Burst(scene, "Burst", root, new Vector2(0, -60), setup: p =>
        {
            p.Count = 40;
            p.SpeedMin = 350;
            p.SpeedMax = 900;
            p.SizeStart = 70;
            p.SizeEnd = 20;
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.4f;
            p.Sprites = [content.Picture("star"), content.Picture("glowing_star")];
            p.Colors = [Color.White, Color.FromBytes(255, 230, 120), Color.FromBytes(255, 170, 200)];
        });
        var sparks = Burst(scene, "Sparks", root, new Vector2(0, -60), setup: p =>
        {
            p.Count = 60;
            p.SpeedMin = 150;
            p.SpeedMax = 650;
            p.SizeStart = 36;
            p.SizeEnd = 4;
            p.Gravity = new Vector2(0, -300);
            p.Colors = [Color.FromBytes(255, 240, 150), Color.FromBytes(140, 220, 255), Color.FromBytes(255, 150, 150)];
        });

        // Left: a clock face that fills round clockwise from twelve o'clock.
        var clockBack = Image(scene, "ClockBack", root, content.Rounded("spark"), new Vector2(300, 300), 0f, 0.5f, new Vector2(300, -60));
        clockBack.Color = new Color(0, 0, 0, 0.25f);
        var clock = Image(scene, "Clock", root, content.Picture("stopwatch"), new Vector2(260, 260), 0f, 0.5f, new Vector2(300, -60));
        clock.Fill = FillMethod.Radial;

        // Right: a card turning about its vertical axis (seen edge-on halfway).
        var card = Image(scene, "Card", root, content.CardBack, new Vector2(260, 260), 1f, 0.5f, new Vector2(-300, -60));

        // Bottom: a bar that fills from the left.
        var track = Image(scene, "BarTrack", root, content.Rounded("bar_track"), new Vector2(900, 70), 0.5f, 0f, new Vector2(0, 120), preserveAspect: false);
        track.Color = Color.FromBytes(60, 90, 140, 160);
        var fill = Image(scene, "BarFill", track.GameObject, content.Rounded("bar_fill"), Vector2.Zero, preserveAspect: false);
        fill.GameObject.Rect!.Stretch();
        fill.Color = Color.FromBytes(120, 220, 120);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillImage = fill;

        var popSound = Sound(scene, "PopSound", root, content.Sound("pop"));
        var twinkle = Sound(scene, "TwinkleSound", root, content.Sound("twinkle"), 0.8f);

        var driver = scene.CreateObject("EngineDemo", root).AddComponent<EngineDemoDriver>();
        driver.PS_Burst = burst;
        driver.PS_Sparks = sparks;
        driver.AS_Pop = popSound;
        driver.AS_Twinkle = twinkle;
        driver.IMG_Clock = clock;
        driver.SLD_Bar = slider;
        driver.GO_Card = card.GameObject;
        driver.Entrances = [slide, fade, pop];

        picture.GameObject.Rect!.TakesPointer = true;
        picture.GameObject.AddComponent<Button>().OnClick(driver.tapped);
    }
}

/// <summary>Plays the demo screen: brings its parts in, keeps the fills and the card moving, and bursts now and then.</summary>
internal sealed class EngineDemoDriver : Component
{
    public ParticleEffect PS_Burst;
    public ParticleEffect PS_Sparks;
    public AudioSource AS_Pop;
    public AudioSource AS_Twinkle;
    public ImageWidget IMG_Clock;
    public Slider SLD_Bar;
    public SceneObject GO_Card;
    public Transition[] Entrances = [];
    public float ClockSeconds = 4f;
    public float BarSeconds = 6f;
    public float CardTurnSeconds = 3f;
    public float BurstEvery = 2.5f;

    protected override void OnStart()
    {
        foreach (var t in Entrances) t.TransitionIn();
        AS_Twinkle.Play();
        Invoke(nameof(burst), 1.2f);
    }

    protected override void OnFrame()
    {
        float t = Time.TimeSinceSceneLoad;
        IMG_Clock.FillAmount = t % ClockSeconds / ClockSeconds;
        SLD_Bar.Value = 0.5f - 0.5f * MathF.Cos(t * 2 * MathF.PI / BarSeconds);
        GO_Card.LocalRotation = new Vector3(0, t / CardTurnSeconds * 360f % 360f, 0);
    }

    public void burst()
    {
        PS_Sparks.Play();
        Invoke(nameof(burst), BurstEvery);
    }

    public void tapped()
    {
        PS_Burst.Play();
        AS_Pop.Pitch = Random.Range(0.9f, 1.2f);
        AS_Pop.Play();
    }
}

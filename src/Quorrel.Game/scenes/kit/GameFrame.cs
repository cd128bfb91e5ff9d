using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// How a game scene's frame looks and restarts: the background set (<c>"farm"</c>, <c>"wild"</c>,
/// <c>"sea"</c>, <c>"mixed"</c>, <c>"wildfarm"</c>, <c>"landwater"</c>) and the scene being played,
/// which the popup's restart button loads again.
/// </summary>
public sealed record FrameStyle(string Background, string SceneName);

/// <summary>
/// The frame every game scene is built on, so that all twelve look and behave alike. From the back:
/// the background with its bouncing and pulsing decorations, the tap-fireworks layer, the
/// <see cref="Board"/> for the game's content, the progress bar, the <see cref="Front"/> layer for
/// picked-up pieces (the home button lies under it), the end-of-level popup with its clock, and the screen fade. The game music plays
/// from hidden track objects.
/// </summary>
public sealed partial class GameFrame
{
    /// <summary>Height of the strip at the top of the screen that the progress bar takes.</summary>
    public const float TopStrip = 130;

    /// <summary>Side of the popup's round buttons.</summary>
    public const float ButtonSize = 200;

    private static readonly Color s_cardRim = Color.FromBytes(255, 204, 102);

    private GameFrame(Scene scene, FrameStyle style)
    {
        Scene = scene;
        Style = style;
    }

    /// <summary>The scene the frame was built in.</summary>
    public Scene Scene { get; }

    /// <summary>The style it was built with.</summary>
    public FrameStyle Style { get; }

    /// <summary>Full-canvas layer above the background where the game puts its content.</summary>
    public SceneObject Board { get; private set; } = null!;

    /// <summary>Layer above the board (and the progress bar) that picked-up pieces move under.</summary>
    public SceneObject Front { get; private set; } = null!;

    /// <summary>The progress bar.</summary>
    public ZobProgressScript Progress { get; private set; } = null!;

    /// <summary>The end-of-level popup.</summary>
    public ZobEndMenu EndMenu { get; private set; } = null!;

    /// <summary>The popup's countdown clock.</summary>
    public ZobClock Clock { get; private set; } = null!;

    /// <summary>The scene loader the popup's buttons and the end of the clock use.</summary>
    public SceneLoader Loader { get; private set; } = null!;

    /// <summary>The game music.</summary>
    public ZobGameMusic Music { get; private set; } = null!;

    /// <summary>Says the animals' names and plays their own sounds; the game tells it each moment (<see cref="ZobNameVoice.sayName"/>) and the sounds it must not overlap (<see cref="SayNamesAfter"/>).</summary>
    public ZobNameVoice Voice { get; private set; } = null!;

    /// <summary>
    /// The step the game is played at: 1 (the game as it always was) unless the game has grown with the child.
    /// The game's builder reads it to author its levels, and tells <see cref="Growth"/> their size.
    /// </summary>
    public int Step => Growth.step;

    /// <summary>Watches the game for the step rule and keeps the game's next step.</summary>
    public ZobGrowth Growth { get; private set; } = null!;

    /// <summary>The tap fireworks, on a full-canvas layer behind the board.</summary>
    public ZobTapFireworks TapFx { get; private set; } = null!;

    /// <summary>The bouncing decorations of the background (all switched on when the scene starts).</summary>
    public BounceObject Decorations { get; private set; } = null!;

    /// <summary>The pulsing decorations of the background.</summary>
    public ZoomSinLoop Pulse { get; private set; } = null!;

    /// <summary>The full-screen fade that ends the game when the clock runs out.</summary>
    public ScreenFadeTransition ScreenFade { get; private set; } = null!;

    /// <summary>The popup's menu button.</summary>
    public Button MenuButton { get; private set; } = null!;

    /// <summary>The popup's restart button.</summary>
    public Button RestartButton { get; private set; } = null!;

    /// <summary>
    /// Builds the frame into <paramref name="scene"/> with the pictures and sounds of <paramref name="c"/>;
    /// the game then fills <see cref="Board"/>. The animals' names are said in the language of
    /// <paramref name="words"/> (English without them).
    /// </summary>
    public static GameFrame Build(Scene scene, GameContent c, FrameStyle style, GameWords? words = null)
    {
        var f = new GameFrame(scene, style);
        var root = scene.Root;

        f.Loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();

        SceneKit.Backdrop(scene, root, c.Background(style.Background));
        f.BuildDecorations(c, SceneKit.Fill(scene, "Decorations", root));

        var tapLayer = SceneKit.Fill(scene, "TapLayer", root);
        tapLayer.Rect!.TakesPointer = true;
        f.TapFx = BuildTapFireworks(scene, c, tapLayer);

        f.Board = SceneKit.Fill(scene, "Board", root);
        f.Progress = f.BuildProgressBar(c, root);
        f.BuildHomeButton(c, root);
        f.Front = SceneKit.Fill(scene, "Front", root);
        f.BuildPlayAids(c, root);
        f.BuildPopup(c, root);
        f.BuildMusic(c, root);
        f.BuildVoice(c, root, words);
        f.BuildGrowth(root);
        f.BuildGate(c, root, words);
        f.Wire();
        f.WirePlayAids();
        return f;
    }

    // ---- progress bar ----

    private ZobProgressScript BuildProgressBar(GameContent c, SceneObject root)
    {
        var track = SceneKit.Image(Scene, "ProgressBar", root, c.Rounded("bar_track"), new Vector2(760, 58), 0.5f, 1f, new Vector2(0, -66), preserveAspect: false);
        var fill = SceneKit.Image(Scene, "ProgressFill", track.GameObject, c.Rounded("bar_fill"), Vector2.Zero, preserveAspect: false);
        fill.GameObject.Rect!.Stretch(6, 6, 6, 6);
        fill.Color = Color.FromBytes(124, 209, 84);
        var handle = SceneKit.Ui(Scene, "ProgressHandle", track.GameObject, new Vector2(104, 104), 0f, 0.5f);
        var glow = SceneKit.Image(Scene, "ProgressHandleGlow", handle, c.Rounded("button"), new Vector2(104, 104), preserveAspect: false);
        glow.Color = Color.FromBytes(255, 236, 170);
        var picture = SceneKit.Image(Scene, "ProgressHandlePicture", handle, null, new Vector2(84, 84));
        var sparkle = SceneKit.Burst(Scene, "ProgressHandleSparkle", handle, setup: p =>
        {
            EffectPresets.Stars(c)(p);
            p.Count = 12;
            p.SpeedMax = 320;
            p.SizeStart = 40;
            p.SizeEnd = 10;
            p.Sprites = [c.Picture("star"), c.Picture("glowing_star")];
        });

        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.FillImage = fill;
        slider.Handle = handle;
        slider.Value = 0;

        var bar = track.GameObject.AddComponent<ZobProgressScript>();
        bar.slider = slider;
        bar.handlePS = sparkle;
        bar.IMG_Handle = picture;
        bar.SPR_HandleArray = HandlePictures(Style).Select(c.Picture).ToArray();
        return bar;
    }

    /// <summary>
    /// The pictures the progress bar's handle may wear: stars, and what the game is about, a few animals
    /// of the scene's set or, in the games of the family's pictures (played on the mixed set's
    /// background), their heart.
    /// </summary>
    internal static string[] HandlePictures(FrameStyle style)
    {
        if (style.SceneName is PhotoGameScenes.SixPart or PhotoGameScenes.Jigsaw) return ["glowing_star", "star", PhotoGameScenes.Emblem];
        IEnumerable<Animal> animals = style.Background switch
        {
            "farm" => Catalogue.Of(AnimalCategory.Farm),
            "wild" => Catalogue.Of(AnimalCategory.Wild),
            "sea" => Catalogue.Of(AnimalCategory.Sea),
            _ => Catalogue.Animals.Where((_, i) => i % 7 == 0),
        };
        return ["glowing_star", "star", .. animals.Take(4).Select(a => a.Picture)];
    }

    // ---- music ----

    private void BuildMusic(GameContent c, SceneObject root)
    {
        var holder = Scene.CreateObject("GameMusic", root);
        string[] tracks = ["game_music1", "game_music2", "game_music3"];
        var objects = new SceneObject[tracks.Length];
        var sources = new AudioSource[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var s = SceneKit.Music(Scene, $"GameTrack{i + 1}", holder, c.Music(tracks[i]), 0.8f);
            s.PlayWhenShown = true;
            s.GameObject.Hide();
            objects[i] = s.GameObject;
            sources[i] = s;
        }
        Music = holder.AddComponent<ZobGameMusic>();
        Music.gameTracks = objects;
        Music.audioSources = sources;
    }

    // ---- the animals' names ----

    private void BuildVoice(GameContent c, SceneObject root, GameWords? words)
    {
        var o = Scene.CreateObject("NameVoice", root);
        Voice = o.AddComponent<ZobNameVoice>();
        Voice.AS_name = Scene.CreateObject("NameSound", o).AddComponent<AudioSource>();
        Voice.AS_call = Scene.CreateObject("AnimalSound", o).AddComponent<AudioSource>();
        Voice.voices = c.Voices;
        Voice.animalSounds = c.AnimalSounds;
        Voice.words = words;
        Voice.gameMusic = Music;
        // A name said at the end of a level never talks over the popup's fanfare.
        Voice.AS_waitFor = [EndMenu.AS_Tada, EndMenu.AS_fireworks];
    }

    /// <summary>Adds <paramref name="sounds"/> to the sounds a name waits for: the game's success sounds.</summary>
    public void SayNamesAfter(params AudioSource[] sounds) => Voice.AS_waitFor = [.. Voice.AS_waitFor, .. sounds];

    // ---- the step ----

    private void BuildGrowth(SceneObject root)
    {
        Growth = Scene.CreateObject("Growth", root).AddComponent<ZobGrowth>();
        Growth.sceneName = Style.SceneName;
        Growth.growing = GameSteps.Growing(Scene.Runtime);
        Growth.step = GameSteps.StepFor(Scene.Runtime, Style.SceneName);
    }

    // ---- wiring of what the popup leaves to the scene ----

    private void Wire()
    {
        MenuButton.OnClick(Loader.LoadMenu);
        HomeButton.OnClick(Loader.LoadMenu);
        RestartButton.OnClick(RestartOperation(Loader, Style.SceneName));

        // The game music makes room for the fanfare and the fireworks.
        EndMenu.Opened += Music.decreaseVolumeTo01;
        // How the game went decides its next step: played to its end, or left by the home button.
        EndMenu.Opened += Growth.gameFinished;
        HomeButton.OnClick(Growth.gameLeftByHome);

        // After the celebration the controls come on screen; the clock starts once it is shown; when
        // its screen fade has ended the game goes back to the menu.
        EndMenu.Popup_Ts_Congrats.OutCompleted += () =>
        {
            EndMenu.GO_ButMenu.Show();
            EndMenu.GO_Restart.Show();
            EndMenu.GO_ImgClock.Show();
        };
        ScreenFade.OutCompleted += Loader.LoadMenu;
    }

    /// <summary>The loader operation that plays <paramref name="sceneName"/> again (the <c>Reload_</c> operation for the farm games).</summary>
    public static Action RestartOperation(SceneLoader loader, string sceneName) => sceneName switch
    {
        "Pzl_1_Farm" => loader.Reload_Puzzle_1_Farm,
        "Pzl_2_Farm" => loader.Reload_Puzzle_2_Farm,
        "Pzl_3_Farm" => loader.Reload_Puzzle_3_Farm,
        "Pzl_1_Wild" => loader.Load_Puzzle_1_Wild,
        "Pzl_2_Wild" => loader.Load_Puzzle_2_Wild,
        "Pzl_3_Wild" => loader.Load_Puzzle_3_Wild,
        "Pzl_1_Marine" => loader.Load_Puzzle_1_Marine,
        "Pzl_2_Marine" => loader.Load_Puzzle_2_Marine,
        "Pzl_3_Marine" => loader.Load_Puzzle_3_Marine,
        "Pzl_WildFarm" => loader.Load_Puzzle_WildFarm,
        "Pzl_LandWater" => loader.Load_Puzzle_LandWater,
        "Pzl_Matcher" => loader.Load_Puzzle_Matcher,
        PhotoGameScenes.SixPart => loader.Load_Puzzle_2_Photos,
        PhotoGameScenes.Jigsaw => loader.Load_Puzzle_3_Photos,
        // A scene outside the twelve (a demonstration) restarts itself after the loader's usual wait.
        _ => () => loader.LoadOther(sceneName),
    };

    // ---- tap fireworks ----

    private static ZobTapFireworks BuildTapFireworks(Scene scene, GameContent c, SceneObject layer)
    {
        var fx = layer.AddComponent<ZobTapFireworks>();
        var sounds = scene.CreateObject("TapSounds", layer);
        var pop = SceneKit.Sound(scene, "TapPop", sounds, c.Sound("pop"), volume: 0.7f);
        var twinkle = SceneKit.Sound(scene, "TapTwinkle", sounds, c.Sound("twinkle"), volume: 0.5f);
        fx.particleArray = Enumerable.Range(0, 4).Select(i => TapEffect(scene, layer, $"TapBurst{i}", EffectPresets.TapBurst(c, i), pop)).ToArray();
        fx.secondArray = true;
        fx.rate = 2;
        fx.particle2Array = [TapEffect(scene, layer, "TapStars0", EffectPresets.TapStars(c), twinkle), TapEffect(scene, layer, "TapStars1", EffectPresets.TapStars(c), twinkle)];
        return fx;
    }

    private static ParticleObj TapEffect(Scene scene, SceneObject layer, string name, Action<ParticleEffect> setup, AudioSource sound)
    {
        var ps = SceneKit.Burst(scene, name, layer, setup: setup);
        return new ParticleObj { GO = ps.GameObject, PS = ps, AS = sound };
    }
}

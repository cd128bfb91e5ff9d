using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The game-scene frame: its layers, what it wires of the popup (controls after the celebration,
/// the clock's start, the music lowered, back to the menu when the fade ends), its buttons, music and
/// decorations. The frame is built alone under a game scene's name, with the real menu scene beside it.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class GameFrameTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no case starts with the
    /// statics of the one before.
    /// </summary>
    public GameFrameTests() => GameStatics.Reset();

    /// <summary>
    /// Build fills Frame and Piece each time it runs, so a test that reloads the scene should take
    /// the references it needs beforehand.
    /// </summary>
    private sealed class Framed
    {
        public HeadlessHost Host = null!;
        public GameFrame Frame = null!;
        public SceneObject Piece = null!;
    }

    private static Framed Load(string sceneName = "Pzl_2_Wild", string background = "wild", int? endLevelFx = null, int music = 1)
    {
        var f = new Framed();
        void Build(Scene scene)
        {
            if (endLevelFx != null) scene.CreateObject("Settings").AddComponent<ZobSettingsManager>();
            f.Frame = GameFrame.Build(scene, TestContent.Content, new FrameStyle(background, sceneName));
            f.Piece = SceneKit.Ui(scene, "Piece", f.Frame.Board, new Vector2(200, 200), 0.3f, 0.5f);
            f.Piece.Rect!.TakesPointer = true;
        }
        f.Host = new HeadlessHost(runtime =>
        {
            TestContent.AllScenes(runtime);
            runtime.Scenes.Register(sceneName, Build);
        }, 1, endLevelFx is { } fx ? SceneFixture.Prefs(fx, music) : null) { FrameTime = 0.025f };
        f.Host.Load(sceneName);
        f.Host.StepFrames(1);
        return f;
    }

    [Fact]
    public void The_layers_lie_background_taps_board_front_popup_fade()
    {
        var f = Load();
        var root = f.Host.Scene.Root;
        int IndexOf(string name) => root.Children.ToList().FindIndex(o => o.Name == name);
        // Only the relative order of these names counts; other children may lie between them.
        int[] order = [IndexOf("Background"), IndexOf("Decorations"), IndexOf("TapLayer"), IndexOf("Board"),
            IndexOf("ProgressBar"), IndexOf("Front"), IndexOf("PopupPanel"), IndexOf("ScreenFade")];
        // FindIndex gives -1 for a missing name. A missing Background would still sort first and
        // pass the order check, so presence is tested on its own.
        Assert.All(order, i => Assert.True(i >= 0));
        Assert.Equal(order.Order(), order);
        Assert.Same(f.Frame.Board, root.Children[IndexOf("Board")]);
        Assert.Same(f.Frame.Front, root.Children[IndexOf("Front")]);

        // A piece on the board takes presses; an empty spot gives them to the tap fireworks.
        var pointers = f.Host.Runtime.Pointers;
        Assert.Same(f.Piece, pointers.HitTest(HeadlessHost.CentreOf(f.Piece)));
        Assert.Same(f.Frame.TapFx.GameObject, pointers.HitTest(new Vector2(1500, 400)));
    }

    /// <summary>
    /// Every scene plays one of the three game tracks, with or without a settings object and whatever
    /// the music switch says (that switch is the menu's own); the decorations swing and pulse from the start.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 0)]
    public void The_frame_plays_one_track_and_its_decorations_move(int? endLevelFx, int music)
    {
        var f = Load(endLevelFx: endLevelFx, music: music);
        // Confirms that the switch really is off in the second case; otherwise the playing track
        // would say nothing about it.
        if (endLevelFx != null) Assert.Equal(music, ZobSettingsManager.instance!.musicFlag);
        var voice = Assert.Single(f.Host.Audio.Voices.Values);
        Assert.StartsWith("game_music", voice.Clip.Name);
        Assert.True(voice.Loop);

        var swinging = f.Frame.Decorations.objArray;
        Assert.NotEmpty(swinging);
        Assert.All(Enumerable.Range(0, swinging.Length), i => Assert.True(f.Frame.Decorations.IsAnimated(i)));
        // ToArray copies the positions now. A lazy query would be read after the 1.5 s and compare
        // each position with itself.
        var before = swinging.Select(m => m.objTransform.Position).ToArray();
        f.Host.StepSeconds(1.5f);
        Assert.All(Enumerable.Range(0, swinging.Length), i => Assert.NotEqual(before[i], swinging[i].objTransform.Position));
        Assert.All(f.Frame.Pulse.trArray, o => Assert.NotEqual(Vector3.One, o.LocalScale));
        Assert.Contains(f.Frame.Progress.IMG_Handle.Sprite, f.Frame.Progress.SPR_HandleArray);
    }

    [Fact]
    public void After_the_celebration_the_controls_come_the_clock_runs_and_its_fade_returns_to_the_menu()
    {
        var f = Load();
        var menu = f.Frame.EndMenu;
        var music = f.Frame.Music.audioSources[f.Frame.Music.CurrentTrack];
        // The volume is read before the popup call, because the first lowering step happens inside
        // that call.
        float full = music.Volume;
        menu.showEndPopupWithCelebration();
        Assert.True(music.Volume < full, "the music makes room at once");

        f.Host.StepSeconds(6.0f);
        // The negated "or" demands that none of the three controls is showing yet, 6 s into the
        // celebration.
        Assert.False(menu.GO_ButMenu.ActiveSelf || menu.GO_Restart.ActiveSelf || menu.GO_ImgClock.ActiveSelf);
        Assert.InRange(music.Volume, 0f, 0.1f);
        Assert.False(f.Frame.Clock.HasStarted);

        // The congratulation picture scales out; then the controls pop in and the clock starts.
        f.Host.StepSeconds(1.2f);
        Assert.True(menu.GO_ButMenu.ActiveInScene && menu.GO_Restart.ActiveInScene && menu.GO_ImgClock.ActiveInScene);
        Assert.True(f.Frame.Clock.HasStarted);
        Assert.Contains(f.Host.Log.Sounds, s => s.Clip == "clock_tick");
        // The clock has started but must not have left the game yet.
        Assert.Equal("Pzl_2_Wild", f.Host.Scene.Name);

        // These 6.1 s have to cover the rest of the clock's run and the fade after it, since it is
        // the end of the fade that loads the menu.
        f.Host.StepSeconds(5.1f + 0.8f + 0.2f);
        Assert.Equal(GameScenes.Menu, f.Host.Scene.Name);
    }

    [Fact]
    public void With_the_effects_off_the_controls_and_the_clock_come_at_once()
    {
        var f = Load(endLevelFx: 0);
        var menu = f.Frame.EndMenu;
        menu.showEndPopupWithCelebration();
        // No frame is stepped after the call, so the controls must be shown by the call itself;
        // the clock's start is checked 0.6 s later.
        Assert.True(menu.GO_ButMenu.ActiveInScene && menu.GO_Restart.ActiveInScene && menu.GO_ImgClock.ActiveInScene);
        Assert.Equal("tada", f.Host.Log.Sounds[^1].Clip);
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Frame.Clock.HasStarted);
        Assert.DoesNotContain(f.Host.Log.Effects, e => e.Effect.StartsWith("Fireworks", StringComparison.Ordinal));
        f.Host.StepSeconds(5.1f + 0.8f + 0.2f);
        Assert.Equal(GameScenes.Menu, f.Host.Scene.Name);
    }

    /// <summary>
    /// The restart button plays the same game again, a tenth of a second later; the menu button goes to
    /// the menu. A scene outside the twelve (a demonstration) restarts itself after the same wait.
    /// </summary>
    [Theory]
    [InlineData("ShowFrame", "mixed", "RestartButton")]
    [InlineData("Pzl_1_Farm", "farm", "RestartButton")]
    [InlineData("Pzl_1_Wild", "wild", "MenuButton")]
    public void The_popup_buttons_restart_the_game_or_go_to_the_menu(string sceneName, string background, string button)
    {
        // With the effects off the controls are up at once, so the buttons can be tapped without
        // waiting out the celebration.
        var f = Load(sceneName, background, endLevelFx: 0);
        f.Frame.EndMenu.showEndPopupWithCelebration();
        f.Host.StepSeconds(0.6f);
        // A restart keeps the scene's name, so only comparing the scene object with this one can
        // tell a new game from the old one still running.
        var before = f.Host.Scene;
        var target = button == "RestartButton" ? f.Frame.RestartButton : f.Frame.MenuButton;
        f.Host.Tap(target.GameObject);
        // The tap alone must not switch scenes; the change is due 0.1 s later, within the 0.15 s
        // stepped next.
        Assert.Same(before, f.Host.Scene);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(button == "RestartButton" ? sceneName : GameScenes.Menu, f.Host.Scene.Name);
        Assert.NotSame(before, f.Host.Scene);
    }

    /// <summary>
    /// Each of the twelve real game scenes, entered from the menu with the end-of-level effects off:
    /// its popup's restart button loads that same scene afresh, and its menu button the menu.
    /// </summary>
    [Theory]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_2_Farm")]
    [InlineData("Pzl_3_Farm")]
    [InlineData("Pzl_1_Wild")]
    [InlineData("Pzl_2_Wild")]
    [InlineData("Pzl_3_Wild")]
    [InlineData("Pzl_1_Marine")]
    [InlineData("Pzl_2_Marine")]
    [InlineData("Pzl_3_Marine")]
    [InlineData("Pzl_WildFarm")]
    [InlineData("Pzl_LandWater")]
    [InlineData("Pzl_Matcher")]
    public void Every_game_scenes_popup_restarts_that_game_and_goes_home_to_the_menu(string sceneName)
    {
        foreach (var button in new[] { "PopupRestartButton", "PopupMenuButton" })
        {
            GameStatics.Reset();
            var h = new HeadlessHost(TestContent.AllScenes, 1, SceneFixture.Prefs(endLevelFx: 0));
            h.Load(GameScenes.Menu);
            h.StepFrames(2);
            h.Load(sceneName);
            h.StepFrames(2);
            h.Scene.FindComponent<ZobEndMenu>()!.showEndPopupWithCelebration();
            h.StepSeconds(0.6f);
            var before = h.Scene;
            h.Tap(button);
            h.StepSeconds(0.15f);
            Assert.NotSame(before, h.Scene);
            Assert.Equal(button == "PopupRestartButton" ? sceneName : GameScenes.Menu, h.Scene.Name);
        }
    }

    /// <summary>
    /// The same point hits the piece while no popup is up, as the layer test shows. With the popup
    /// up, the press must reach neither the piece nor the tap fireworks beneath it.
    /// </summary>
    [Fact]
    public void The_popup_keeps_presses_off_the_board()
    {
        var f = Load(endLevelFx: 0);
        f.Frame.EndMenu.showEndPopupWithCelebration();
        f.Host.StepSeconds(0.6f);
        var hit = f.Host.Runtime.Pointers.HitTest(HeadlessHost.CentreOf(f.Piece));
        Assert.NotSame(f.Piece, hit);
        Assert.NotSame(f.Frame.TapFx.GameObject, hit);
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    public void The_popup_and_bar_fit_the_screen_from_wide_to_four_by_three(float aspect)
    {
        var f = Load(endLevelFx: 0);
        // The aspect is set before the popup opens, and the canvas size is read afterwards because
        // the limits below depend on it.
        f.Host.Runtime.SetAspect(aspect);
        f.Frame.EndMenu.showEndPopupWithCelebration();
        f.Host.StepSeconds(1f);
        var size = f.Host.Runtime.CanvasSize;
        // One buffer serves all the rectangles; stack memory taken inside the loop would not be
        // released until the method returns.
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var name in new[] { "PopupCard", "ProgressBar", "PopupMenuButton", "PopupRestartButton", "PopupClock" })
        {
            f.Host.Find(name).Rect!.WorldCorners(c);
            foreach (var p in c)
            {
                // The limits are inclusive, so a corner may touch the screen's edge but not pass
                // it.
                Assert.InRange(p.X, 0, size.X);
                Assert.InRange(p.Y, 0, size.Y);
            }
        }
        // Fitting the screen must not be bought by shrinking: the menu button keeps a width of at
        // least 150.
        Assert.True(f.Frame.MenuButton.GameObject.Rect!.Size.X >= 150);
    }
}

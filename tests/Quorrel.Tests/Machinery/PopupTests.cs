/*
 * Builds the end-of-level popup and the countdown clock from bare parts in an otherwise empty
 * scene, then reads what they did from the host's log of sounds, effects and transitions. Build
 * and BuildClock wire the components by hand and step one frame, so each test begins with a scene
 * that has started. Both use frames of 0.025 s, which puts the checked times on whole frames: 0.1
 * s is 4 frames, 0.4 s is 16 and 6.0 s is 240. Times are measured from the scene time read just
 * before the popup or clock is set going.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Machinery;

/// <summary>The end-of-level popup's two paths and its celebration timeline, and the countdown clock.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class PopupTests
{
    /// <summary>
    /// The settings object is reached through a static instance, so one left by an earlier case
    /// would decide which path the popup takes.
    /// </summary>
    public PopupTests() => GameStatics.Reset();

    /// <summary>
    /// The fields start as null and are filled by Build: the scene objects inside the loading
    /// callback, the host when loading returns. None may be read before Build is done.
    /// </summary>
    private sealed class Popup
    {
        public HeadlessHost Host = null!;
        public ZobEndMenu Menu = null!;
        public SceneObject Panel = null!, Congrats = null!, ButMenu = null!, Restart = null!, Clock = null!;

        /// <summary>
        /// Built afresh from the log at each read, in the order played, so a list taken earlier
        /// does not grow with later sounds.
        /// </summary>
        public List<string> Sounds => Host.Log.Sounds.Select(s => s.Clip).ToList();
    }

    /// <summary>
    /// A popup with <paramref name="effects"/> celebration effects; with <paramref name="endLevelFx"/>
    /// a settings object reads that switch from the store, without it there is none.
    /// </summary>
    private static Popup Build(int? endLevelFx, int effects = 3, int seed = 1, int pictures = 3)
    {
        var p = new Popup();
        var c = TestContent.Content;
        p.Host = SceneFixture.Load(scene =>
        {
            // Added only when a switch value is given, so null stands for a game with no settings
            // object and not for a switch left at its default.
            if (endLevelFx != null) scene.CreateObject("Settings").AddComponent<ZobSettingsManager>();
            var panel = SceneKit.Fill(scene, "Panel", null);
            var congrats = SceneKit.Image(scene, "Congrats", panel, null, new Vector2(400, 400));
            var scale = congrats.GameObject.AddComponent<ScaleTransition>();
            AudioSource Sound(string name)
            {
                var s = scene.CreateObject(name).AddComponent<AudioSource>();
                // The clips are told apart by name alone; the checks read the log, so no real
                // audio file is needed.
                s.Clip = new AudioClip(name, "/dev/null", 1);
                return s;
            }
            var m = panel.AddComponent<ZobEndMenu>();
            m.Popup_GO_MainPanel = panel;
            m.Popup_Img_Congrats = congrats;
            m.Popup_Ts_Congrats = scale;
            // Cut from the front of the list, so a count of 1 leaves only the trophy.
            m.Popup_SPR_Congrats = new[] { "trophy", "medal_1st", "party_popper" }.Take(pictures).Select(c.Picture).ToArray();
            m.AS_fireworks = Sound("fireworks");
            m.AS_Tada = Sound("tada");
            m.celebrateAnimations = Enumerable.Range(0, effects).Select(i => SceneKit.Burst(scene, $"fx{i}", panel)).ToArray();
            m.GO_ButMenu = SceneKit.Ui(scene, "ButMenu", panel, new Vector2(200, 200));
            m.GO_Restart = SceneKit.Ui(scene, "Restart", panel, new Vector2(200, 200));
            m.GO_ImgClock = SceneKit.Ui(scene, "Clock", panel, new Vector2(200, 200));
            // Hidden beforehand, so that a control found active later was shown by the popup.
            foreach (var o in new[] { m.GO_ButMenu, m.GO_Restart, m.GO_ImgClock }) o.Hide();
            (p.Menu, p.Panel, p.Congrats, p.ButMenu, p.Restart, p.Clock) = (m, panel, congrats.GameObject, m.GO_ButMenu, m.GO_Restart, m.GO_ImgClock);
        }, seed, endLevelFx is { } fx ? SceneFixture.Prefs(fx) : null, frameTime: 0.025f);
        // The popup closes itself and picks its picture by the end of this frame; tests may rely
        // on both as soon as Build returns.
        p.Host.StepFrames(1);
        return p;
    }

    [Fact]
    public void The_popup_is_closed_until_it_is_opened()
    {
        var p = Build(endLevelFx: null);
        Assert.False(p.Panel.ActiveSelf);
        Assert.False(p.Congrats.ActiveSelf);
        // Two seconds would take in the fireworks due at 0.4 s, had the timeline started without
        // being asked.
        p.Host.StepSeconds(2);
        Assert.Empty(p.Host.Log.Effects);
        Assert.Empty(p.Sounds);
    }

    /// <summary>Only the switch's value 1 celebrates; a game opened without the menu has no settings object and celebrates.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_end_of_level_switch_chooses_the_celebration_or_the_direct_path(int? endLevelFx, bool celebrates)
    {
        var p = Build(endLevelFx);
        Assert.Equal(endLevelFx != null, ZobSettingsManager.instance != null);
        p.Menu.showEndPopupWithCelebration();

        // No frame has been stepped since the call, so these checks show what opening does at
        // once: the direct path shows all three controls and plays its sound, while the
        // celebration shows the picture and is still silent.
        Assert.True(p.Panel.ActiveSelf);
        Assert.Equal(celebrates, p.Congrats.ActiveSelf);
        Assert.Equal(!celebrates, p.ButMenu.ActiveSelf && p.Restart.ActiveSelf && p.Clock.ActiveSelf);
        Assert.Equal(celebrates ? [] : ["tada"], p.Sounds);

        p.Host.StepSeconds(8);
        // Three effects play in the first round and two in the second; 8 s is past the last event
        // at 6.0 s, so the count is final.
        Assert.Equal(celebrates ? 3 + 2 : 0, p.Host.Log.Effects.Count);
        Assert.Equal(celebrates ? ["fireworks"] : ["tada"], p.Sounds);
        Assert.Equal(celebrates, p.Host.Log.Transitions.Any(t => t.Target == "Congrats" && !t.In));
        // The popup itself never shows the controls on the celebration path: the scene does that.
        if (celebrates) Assert.False(p.ButMenu.ActiveSelf || p.Restart.ActiveSelf || p.Clock.ActiveSelf);
    }

    /// <summary>Fireworks with their sound at 0.4 s, every effect but the last again at 3.4 s, the picture out at 6.0 s.</summary>
    [Theory]
    [InlineData(3, new[] { "fx0", "fx1", "fx2" }, new[] { "fx0", "fx1" })]
    [InlineData(1, new[] { "fx0" }, new string[0])]
    [InlineData(0, new string[0], new string[0])]
    public void The_celebration_runs_on_its_timeline(int effects, string[] first, string[] second)
    {
        var p = Build(endLevelFx: null, effects: effects);
        double t0 = p.Host.Scene.SceneTime;
        p.Menu.showEndPopupWithCelebration();
        p.Host.StepSeconds(8);

        var log = p.Host.Log;
        double At(double t) => t - t0;
        var fireworks = Assert.Single(log.Sounds);
        Assert.Equal("fireworks", fireworks.Clip);
        Assert.Equal(0.4, At(fireworks.SceneTime), 3);
        // The window of 0.01 s is narrower than one frame, so an effect a frame early or late is
        // missed. The lists are compared in order, too.
        Assert.Equal(first, log.Effects.Where(e => Math.Abs(At(e.SceneTime) - 0.4) < 0.01).Select(e => e.Effect));
        Assert.Equal(second, log.Effects.Where(e => Math.Abs(At(e.SceneTime) - 3.4) < 0.01).Select(e => e.Effect));
        // The two windows above ignore effects at other times; the total proves there were none.
        // With one effect the second round is empty, and with none the fireworks sound still plays
        // once.
        Assert.Equal(first.Length + second.Length, log.Effects.Count);
        var scaleOut = Assert.Single(log.Transitions, t => t.Target == "Congrats" && !t.In);
        Assert.Equal(6.0, At(scaleOut.SceneTime), 3);
    }

    /// <summary>
    /// The picture depends on the seed, so thirty fixed seeds give the same draws on every run. It
    /// is read straight after Build, without opening the popup, because the choice is already made
    /// by then.
    /// </summary>
    [Fact]
    public void The_congratulation_picture_is_drawn_from_all_of_them()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
            seen.Add(Build(endLevelFx: null, seed: seed).Menu.Popup_Img_Congrats.Sprite!.Name);
        Assert.Equal(["medal_1st", "party_popper", "trophy"], seen.Order());
        Assert.Equal("trophy", Build(endLevelFx: null, pictures: 1).Menu.Popup_Img_Congrats.Sprite!.Name);
    }

    [Fact]
    public void Opening_the_popup_is_announced_once_on_either_path()
    {
        // Null has no settings object and takes the celebration path; 0 takes the direct one.
        foreach (int? fx in new int?[] { null, 0 })
        {
            // Both popups are built in one test, so the constructor's reset covers only the first.
            GameStatics.Reset();
            var p = Build(fx);
            int opened = 0;
            p.Menu.Opened += () => opened++;
            Assert.False(p.Menu.IsOpen);
            p.Menu.showEndPopupWithCelebration();
            // Read before any frame is stepped: the event must be raised within the call itself.
            Assert.Equal(1, opened);
            Assert.True(p.Menu.IsOpen);
        }
    }

    // ---- the clock ----

    private static (HeadlessHost Host, ZobClock Clock, ImageWidget Face) BuildClock(float fill)
    {
        // Assigned inside the loading callback, which has to run before Load returns for the tuple
        // below to be filled.
        ZobClock clock = null!;
        ImageWidget face = null!;
        var host = SceneFixture.Load(scene =>
        {
            var o = SceneKit.Ui(scene, "Clock", null, new Vector2(200, 200));
            face = o.AddComponent<ImageWidget>();
            face.Fill = FillMethod.Radial;
            face.FillAmount = fill;
            clock = o.AddComponent<ZobClock>();
            clock.IMG_Clock = face;
            clock.AS_Clock = scene.CreateObject("Tick").AddComponent<AudioSource>();
            clock.AS_Clock.Clip = new AudioClip("tick", "/dev/null", 2);
            // A looping clip is started once and goes on by itself, which is why the tests expect
            // a single entry in the sound log for a whole run.
            clock.AS_Clock.Loop = true;
            clock.fadeScreenTr = scene.CreateUi("Fade").AddComponent<ScreenFadeTransition>();
        }, frameTime: 0.025f);
        host.StepFrames(1);
        return (host, clock, face);
    }

    /// <summary>From full, 51 decrements of 0.02 empty the face (single precision) and the 52nd step fades the screen, 5.1 s after the first.</summary>
    [Fact]
    public void A_full_clock_runs_down_in_51_steps_and_fades_on_the_52nd()
    {
        var (host, clock, face) = BuildClock(1f);
        double t0 = host.Scene.SceneTime;
        clock.clockCountDown();
        // The first decrement happens inside the call, so its time is entered by hand and the
        // comparison starts from the face as the call left it. The loop then has 50 more changes
        // to find.
        var changes = new List<double> { t0 };
        float last = face.FillAmount;
        // 300 frames are 7.5 s, well past the fade at 5.1 s, so a further step or a second fade
        // would be noticed.
        for (int i = 0; i < 300; i++)
        {
            host.StepFrames(1);
            if (face.FillAmount != last) changes.Add(host.Scene.SceneTime);
            last = face.FillAmount;
        }

        // Fifty steps of 0.02 would empty the face in exact arithmetic, but a small rest remains
        // and takes one more. Step 1 falls at 0 s, step 51 at 5.0 s and step 52, which finds the
        // face empty, at 5.1 s.
        Assert.Equal(51, changes.Count);
        Assert.Equal(0f, face.FillAmount);
        var fade = Assert.Single(host.Log.Transitions);
        Assert.Equal(("screen-fade", false), (fade.Kind, fade.In));
        Assert.Equal(5.1, fade.SceneTime - t0, 6);
        for (int i = 1; i < changes.Count; i++) Assert.Equal(0.1, changes[i] - changes[i - 1], 6);
        var tick = Assert.Single(host.Log.Sounds);
        Assert.Equal(t0, tick.SceneTime);
        Assert.True(clock.HasStarted);
    }

    [Fact]
    public void An_empty_clock_sounds_once_and_fades_in_its_first_step()
    {
        var (host, clock, _) = BuildClock(0f);
        clock.clockCountDown();
        // No frame has passed since the call, so both the sound and the fade come from the first
        // step itself.
        Assert.Single(host.Log.Sounds);
        Assert.Single(host.Log.Transitions, t => t.Kind == "screen-fade" && !t.In);
        // Two seconds would hold twenty more steps; the unchanged counts show that the countdown
        // stops once it has faded.
        host.StepSeconds(2);
        Assert.Single(host.Log.Sounds);
        Assert.Single(host.Log.Transitions);
    }
}

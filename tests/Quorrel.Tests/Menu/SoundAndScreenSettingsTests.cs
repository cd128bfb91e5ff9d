using System.Numerics;
using Quorrel.Desktop;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Menu;

/// <summary>
/// What the settings panel adds to the parents' three switches: the volume over everything the game
/// plays, the game-music switch, full screen, the rest of the added settings kept by leaving the panel
/// and cleared by Reset with its notice, and a kiosk's window that opens the gate instead of closing.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SoundAndScreenSettingsTests
{
    private static PreferenceStore Store(params (string Key, int Value)[] values)
    {
        var p = PreferenceStore.InMemory();
        foreach (var (k, v) in values) p.SetInt(k, v);
        return p;
    }

    // Every source of the scene plays once, on top of whatever already sounds.
    private static void PlayEverySource(MenuRig rig)
    {
        foreach (var source in rig.Scene.FindComponents<AudioSource>().ToList())
            if (source.Clip != null) source.Play();
    }

    private static void AssertEveryVoiceHeardAt(MenuRig rig, float level)
    {
        var audio = rig.Host.Audio;
        Assert.Equal(level, audio.MasterVolume, 3);
        Assert.NotEmpty(audio.Sounding);
        foreach (var v in audio.Sounding) Assert.Equal(v.Volume * level, audio.Heard(v), 3);
    }

    /// <summary>
    /// The volume set in the panel reaches every sound of the menu at once (the music already playing
    /// too), is kept when the panel is left, holds in the games, and the next start begins with it.
    /// </summary>
    [Fact]
    public void The_volume_reaches_every_sound_of_the_menu_and_the_games_and_the_next_start()
    {
        var prefs = PreferenceStore.InMemory();
        var rig = new MenuRig(prefs);
        Assert.Equal(1f, rig.Host.Audio.MasterVolume);
        rig.OpenSettingsPanel();
        for (int i = 0; i < 7; i++) rig.Tap("BUT_VolumeDown");
        Assert.Equal(30, MenuRig.Settings.volume);
        Assert.Equal("30", rig.Menu.TXT_Volume!.Text);
        Assert.Equal(30f, rig.Menu.SLD_Volume!.Value);
        Assert.True(rig.Music.IsPlaying);
        PlayEverySource(rig);
        AssertEveryVoiceHeardAt(rig, 0.3f);

        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.Equal(30, prefs.GetInt(ZOBConstants.PP_VOLUME));
        rig.Host.Load("Pzl_1_Farm");
        rig.Host.StepSeconds(1f);
        PlayEverySource(rig);
        AssertEveryVoiceHeardAt(rig, 0.3f);

        var next = new MenuRig(prefs);
        Assert.Equal(0.3f, next.Host.Audio.MasterVolume, 3);
    }

    /// <summary>The bar takes a finger anywhere along it: the left end is silence, the right end full, in steps of 10; the round keys stop at the ends.</summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(0.74f, 70)]
    [InlineData(1.0f, 100)]
    public void The_volume_bar_follows_a_finger_along_it(float along, int want)
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        var bar = rig.Obj("SLD_Volume");
        Span<Vector2> c = stackalloc Vector2[4];
        bar.Rect!.WorldCorners(c);
        var centre = HeadlessHost.CentreOf(bar);
        var at = new Vector2(c[0].X + along * (c[1].X - c[0].X), centre.Y);

        rig.Host.DragMouse(centre, at, frames: 10);

        Assert.Equal(want, MenuRig.Settings.volume);
        Assert.Equal(want / 100f, rig.Host.Audio.MasterVolume, 3);
        for (int i = 0; i < 12; i++) rig.Tap(want < 50 ? "BUT_VolumeDown" : "BUT_VolumeUp");
        Assert.Equal(want < 50 ? 0 : 100, MenuRig.Settings.volume);
    }

    /// <summary>A game opened straight from the command line, with no menu before it, plays at the stored volume from its first sound.</summary>
    [Fact]
    public void A_game_started_without_the_menu_plays_at_the_stored_volume()
    {
        GameStatics.Reset();
        var audio = new HeadlessAudio(() => 0);
        GameSession.Start("Pzl_2_Farm", 1, TestContent.Content, Store((ZOBConstants.PP_VOLUME, 20)), audio, new RecordingUrlOpener());
        Assert.Equal(0.2f, audio.MasterVolume, 3);
    }

    /// <summary>
    /// The game-music switch: on, a game scene plays one of its tracks; off, none, whether the game
    /// was reached from the menu or opened on its own; the menu music switch has no say in it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, true, true)]
    [InlineData(1, 1, false, true)]
    [InlineData(0, 1, false, false)]
    public void The_game_music_switch_decides_whether_a_game_plays_its_music(int gameMusic, int menuMusic, bool fromMenu, bool plays)
    {
        var prefs = Store(("MUSC", menuMusic), ("TPFX", 0), ("ENFX", 1), (ZOBConstants.PP_GAME_MUSIC, gameMusic));
        HeadlessHost host;
        if (fromMenu)
        {
            var rig = new MenuRig(prefs);
            host = rig.Host;
        }
        else
        {
            GameStatics.Reset();
            host = new HeadlessHost(TestContent.AllScenes, 1, prefs);
        }
        host.Load("Pzl_3_Wild");
        host.StepSeconds(1f);

        bool tracks = host.Audio.Sounding.Any(v => v.Loop && v.Clip.Name.StartsWith("game_music", StringComparison.Ordinal));
        Assert.Equal(plays, tracks);
    }

    [Fact]
    public void Turning_game_music_off_in_the_panel_silences_the_next_game()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        rig.Tap("BUT_GameMusic");
        Assert.Same(rig.Menu.SPR_ChkOff, rig.Menu.IMG_GameMusicCHK!.Sprite);
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Music.IsPlaying); // the menu's own music is the other switch
        rig.Host.Load("Pzl_1_Marine");
        rig.Host.StepSeconds(1f);
        Assert.DoesNotContain(rig.Host.Audio.Sounding, v => v.Clip.Name.StartsWith("game_music", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each control the panel adds flips or steps its own setting and shows it; leaving by the cross
    /// keeps it, the next start reads it, and Reset erases it with the rest and says what will happen.
    /// </summary>
    [Theory]
    [InlineData("BUT_GameMusic", "GMUS", 0)]
    [InlineData("BUT_Voice", "VOIC", 0)]
    [InlineData("BUT_TapToPlace", "TAPP", 1)]
    [InlineData("BUT_Hints", "HINT", 0)]
    [InlineData("BUT_FullScreen", "FULL", 1)]
    [InlineData("BUT_VolumeDown", "VOLM", 90)]
    [InlineData("BUT_LanguageNext", "LANG", 0)]
    [InlineData("BUT_LanguagePrev", "LANG", 9)]
    public void Each_added_control_is_kept_when_the_panel_is_left_and_erased_by_reset(string control, string key, int want)
    {
        var prefs = PreferenceStore.InMemory();
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();

        rig.Tap(control);
        Assert.Equal(want, MenuRig.Settings.getSetting(key));
        Assert.False(prefs.HasKey(key));
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.Equal(want, prefs.GetInt(key));

        rig = new MenuRig(prefs);
        Assert.Equal(want, MenuRig.Settings.getSetting(key));
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Erase");
        Assert.Empty(prefs.Snapshot());
        Assert.True(rig.Obj("GO_ResetNotice").ActiveInScene);

        // The panel left after the reset writes nothing back: the next start is a first start.
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.Empty(prefs.Snapshot());
        new MenuRig(prefs);
        Assert.Equal(SettingsTable.Read(PreferenceStore.InMemory(), key), MenuRig.Settings.getSetting(key));
    }

    [Fact]
    public void The_reset_notice_goes_by_itself_or_at_a_tap_and_a_change_after_it_is_kept()
    {
        var prefs = Store(("MUSC", 1), ("TPFX", 1), ("ENFX", 1));
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Erase");
        var notice = rig.Obj("GO_ResetNotice");
        Assert.True(notice.ActiveInScene);
        rig.Host.StepSeconds(ZobMenuManager.ResetNoticeSeconds + 0.1f);
        Assert.False(notice.ActiveInScene);

        rig.Tap("BUT_Erase");
        rig.Tap("GO_ResetNotice");
        Assert.False(notice.ActiveInScene);

        rig.Tap("BUT_Music");
        rig.Tap("BUT_Save");
        Assert.Equal(new Dictionary<string, int> { ["MUSC"] = 0 }, prefs.Snapshot());
    }

    /// <summary>The full-screen box puts the window in full screen at once, and back; on and off again leaves the store as it was.</summary>
    [Fact]
    public void Full_screen_follows_the_box()
    {
        var prefs = PreferenceStore.InMemory();
        var rig = new MenuRig(prefs);
        var window = (WindowRequests)rig.Host.Runtime.Window;
        rig.OpenSettingsPanel();
        rig.Tap("BUT_FullScreen");
        Assert.True(window.IsFullScreen);
        rig.Tap("BUT_FullScreen");
        Assert.False(window.IsFullScreen);
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.False(prefs.HasKey(ZOBConstants.PP_FULLSCREEN)); // on and off again: nothing changed
    }

    /// <summary>
    /// The box shows the window, not the stored choice: a kiosk and a run given --fullscreen fill the
    /// screen whatever the store says, a run given --windowed does not. A kiosk's box is ticked, greyed,
    /// says why, and a tap changes nothing; elsewhere a tap switches the window at once and the box and
    /// the choice follow it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0)]   // --kiosk
    [InlineData(false, true, 0)]  // --fullscreen, the parents chose a window
    [InlineData(false, false, 1)] // --windowed, the parents chose full screen
    public void The_full_screen_box_shows_the_window_and_a_kiosk_keeps_it_full_screen(bool kiosk, bool startsFull, int stored)
    {
        var prefs = Store((ZOBConstants.PP_FULLSCREEN, stored));
        var rig = new MenuRig(prefs);
        var window = new WindowRequests(startsFull, kiosk);
        rig.Host.Runtime.Window = window;
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Tab3");
        var box = rig.Menu.IMG_FullScreenCHK!;
        var why = rig.Obj("TXT_FullScreenWhy");
        Assert.Same(startsFull ? rig.Menu.SPR_ChkOn : rig.Menu.SPR_ChkOff, box.Sprite);
        Assert.Equal(kiosk, why.ActiveInScene);
        Assert.Equal(kiosk, box.Color.A < 1);

        rig.Tap("BUT_FullScreen");
        bool full = kiosk || !startsFull;
        Assert.Equal(full, window.IsFullScreen);
        Assert.Same(full ? rig.Menu.SPR_ChkOn : rig.Menu.SPR_ChkOff, box.Sprite);
        Assert.Equal(kiosk ? stored : full ? 1 : 0, MenuRig.Settings.fullScreenFlag);
        rig.Tap("BUT_Save");
        Assert.Equal(kiosk ? stored : full ? 1 : 0, SettingsTable.Read(prefs, ZOBConstants.PP_FULLSCREEN));
    }

    /// <summary>
    /// F11 switches the window; the open panel's box follows at once, and the new state (leaving full
    /// screen too) is the choice the store keeps for the next start. A kiosk ignores the key.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void F11_switches_the_window_the_box_follows_and_the_choice_is_kept(bool startsFull, bool kiosk)
    {
        var prefs = Store((ZOBConstants.PP_FULLSCREEN, startsFull ? 1 : 0));
        var rig = new MenuRig(prefs);
        var window = new WindowRequests(startsFull, kiosk);
        rig.Host.Runtime.Window = window;
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Tab3");

        ZobSettingsManager.toggleFullScreenByKey(rig.Host.Runtime);
        rig.Host.StepFrames(1);
        bool full = kiosk || !startsFull;
        Assert.Equal(full, window.IsFullScreen);
        Assert.Same(full ? rig.Menu.SPR_ChkOn : rig.Menu.SPR_ChkOff, rig.Menu.IMG_FullScreenCHK!.Sprite);
        Assert.Equal(full ? 1 : 0, prefs.GetInt(ZOBConstants.PP_FULLSCREEN));

        // The panel's cross keeps what the box shows: the key's choice stands.
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.Equal(full ? 1 : 0, prefs.GetInt(ZOBConstants.PP_FULLSCREEN));
    }

    [Theory]
    [InlineData(new string[0], 1, true)]
    [InlineData(new[] { "--windowed" }, 1, false)]
    [InlineData(new[] { "--fullscreen" }, 0, true)]
    [InlineData(new[] { "--kiosk" }, 0, true)]
    [InlineData(new string[0], 0, false)]
    public void The_window_starts_full_screen_as_the_command_line_or_else_the_parents_chose(string[] args, int stored, bool full)
    {
        var o = CommandLine.Parse(args).Options!;
        Assert.Equal(full, DesktopScreen.StartsFullScreen(o, Store((ZOBConstants.PP_FULLSCREEN, stored))));
    }

    /// <summary>
    /// A kiosk's window asked to close in the menu opens the parents' gate; passing it shows the page
    /// with "Quit the game", which quits. A refused year closes the gate and the menu plays on.
    /// </summary>
    [Theory]
    [InlineData("1984", true)]
    [InlineData("2024", false)]
    public void Closing_a_kiosk_window_opens_the_gate_and_passing_it_offers_quitting(string year, bool passes)
    {
        var rig = new MenuRig();
        var window = (WindowRequests)rig.Host.Runtime.Window;

        Assert.True(rig.Host.Runtime.RequestClose());
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
        Assert.True(rig.Obj("PNL_ParentsValidation").ActiveInScene);
        Assert.False(window.QuitAsked);

        rig.TypeOnKeypad(year);
        rig.Host.StepSeconds(1.4f);
        Assert.Equal(passes, rig.Obj("PNL_ParentsSettings").ActiveInScene);
        if (!passes)
        {
            Assert.False(MenuRig.Settings.closeAsked);
            Assert.False(window.QuitAsked);
            return;
        }
        Assert.Equal(ZobMenuManager.ScreenPage, rig.Menu.SettingsPage);
        Assert.True(rig.Obj("BUT_Quit").ActiveInScene);
        rig.Host.Tap("BUT_Quit");
        Assert.True(window.QuitAsked);
    }

    /// <summary>
    /// In a game (entered from the menu, or started in it with no menu before), a kiosk's close request
    /// opens the gate over the game, which stays as it was: a refused year or the cross closes the
    /// gate and the child plays on in the same game; passing it leads to the menu's page with "Quit
    /// the game". While the gate is open a tap reaches nothing of the game.
    /// </summary>
    [Theory]
    [InlineData(true, "1984")]
    [InlineData(true, "2024")]
    [InlineData(true, "cross")]
    [InlineData(false, "1984")]
    [InlineData(false, "2024")]
    public void Closing_a_kiosk_window_in_a_game_opens_the_gate_over_the_game_and_leaving_it_keeps_the_game(bool fromMenu, string answer)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes, 3, PreferenceStore.InMemory());
        if (fromMenu)
        {
            host.Load(GameScenes.Menu);
            host.StepSeconds(1f);
        }
        host.Load("Pzl_3_Farm");
        host.StepSeconds(2f);
        var game = host.Scene;
        var piece = game.FindComponents<ZobDragBase>().First(p => p.IsActiveAndEnabled && p.GameObject.ActiveInScene);
        var at = piece.GameObject.Position;

        Assert.True(host.Runtime.RequestClose());
        host.StepSeconds(0.5f);
        var gate = game.FindComponent<ZobGameGate>()!;
        Assert.Same(game, host.Scene);
        Assert.True(gate.IsOpen);
        host.Tap(piece.GameObject);
        Assert.False(piece.IsHeld);
        Assert.Equal(at, piece.GameObject.Position);

        if (answer == "cross") host.Tap("BUT_CloseGate");
        else foreach (char c in answer) host.Tap("BUT_Digit" + c);
        host.StepSeconds(1.5f);
        if (answer == "1984")
        {
            Assert.Equal(GameScenes.Menu, host.Scene.Name);
            var menu = host.Scene.FindComponent<ZobMenuManager>()!;
            Assert.True(menu.IsSettingsShown);
            Assert.Equal(ZobMenuManager.ScreenPage, menu.SettingsPage);
            host.Tap("BUT_Quit");
            Assert.True(((WindowRequests)host.Runtime.Window).QuitAsked);
            return;
        }
        Assert.Same(game, host.Scene);
        Assert.False(gate.IsOpen);
        Assert.False(host.Find("PNL_GateBackdrop").ActiveInScene);
        host.MouseDown(HeadlessHost.CentreOf(piece.GameObject));
        host.StepFrames(1);
        Assert.True(piece.IsHeld);
        host.MouseUp();
    }

    /// <summary>
    /// The end of the run (the window closing) keeps what the open panel's boxes show, as its cross
    /// does; a second close writes nothing more, and a run whose panel was never opened keeps the store as it was.
    /// </summary>
    [Fact]
    public void Closing_the_run_with_the_panel_open_keeps_what_its_boxes_show()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        rig.Tap("BUT_TapFx");
        rig.Tap("BUT_Hints");
        Assert.Equal(0, rig.Prefs.GetInt("TPFX"));

        rig.Host.Runtime.Close();
        Assert.Equal((1, 0), (rig.Prefs.GetInt("TPFX"), rig.Prefs.GetInt(ZOBConstants.PP_HINTS)));

        MenuRig.Settings.toggleTapFxFlag();
        rig.Host.Runtime.Close();
        Assert.Equal(1, rig.Prefs.GetInt("TPFX"));

        var untouched = Store(("MUSC", 0), ("TPFX", 1), ("ENFX", 0));
        new MenuRig(untouched).Host.Runtime.Close();
        Assert.Equal(new Dictionary<string, int> { ["MUSC"] = 0, ["TPFX"] = 1, ["ENFX"] = 0, ["ANIM"] = 1 }, untouched.Snapshot());
    }

    /// <summary>A parent already in the settings panel who closes the kiosk's window is shown the page with quitting, not the gate again.</summary>
    [Fact]
    public void Closing_a_kiosk_window_with_the_panel_open_shows_its_quitting_page()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        rig.Tap("BUT_TapFx");
        Assert.True(rig.Host.Runtime.RequestClose());
        rig.Host.StepSeconds(0.5f);

        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);
        Assert.False(rig.Obj("PNL_ParentsValidation").ActiveInScene);
        Assert.Equal(ZobMenuManager.ScreenPage, rig.Menu.SettingsPage);
        Assert.Equal(1, MenuRig.Settings.tapFxFlag);
        rig.Host.Tap("BUT_Quit");
        Assert.True(((WindowRequests)rig.Host.Runtime.Window).QuitAsked);
        Assert.Equal(1, rig.Prefs.GetInt("TPFX"));
    }

    /// <summary>
    /// A run started as the game starts, in the menu or straight in a game with no settings yet
    /// (a kiosk opened with --scene): a close request opens the gate where the run is, over the game
    /// in a game, and the window is not quit.
    /// </summary>
    [Theory]
    [InlineData("MenuScene")]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_Matcher")]
    public void Closing_a_kiosk_window_opens_the_gate_from_whatever_scene_the_run_started_in(string scene)
    {
        GameStatics.Reset();
        var runtime = GameSession.Start(scene, 1, TestContent.Content, PreferenceStore.InMemory(), new HeadlessAudio(() => 0), new RecordingUrlOpener());
        for (int i = 0; i < 30; i++) runtime.Frame(GameSession.FixedStep);

        Assert.True(runtime.RequestClose());
        for (int i = 0; i < 90; i++) runtime.Frame(GameSession.FixedStep);
        Assert.Equal(scene, runtime.Scenes.Current!.Name);
        Assert.True(runtime.Scenes.Current.Root.Find("PNL_ParentsValidation")!.ActiveInScene);
        Assert.False(((WindowRequests)runtime.Window).QuitAsked);
    }

    /// <summary>
    /// Only the game's start answers a close request: scenes registered without it (a host that builds
    /// scenes alone), opened in a game without the menu, leave the request to the window.
    /// </summary>
    [Fact]
    public void A_game_opened_without_the_menu_or_the_start_leaves_a_close_request_to_the_window()
    {
        GameStatics.Reset();
        var content = TestContent.Content;
        var host = new HeadlessHost(s => GameScenes.RegisterAll(s, content, new Quorrel.Content.GameWords(content.Text, Quorrel.Content.GameText.ReferenceCode)), 1);
        host.Load("Pzl_1_Farm");
        host.StepFrames(2);
        Assert.False(host.Runtime.RequestClose());
    }
}

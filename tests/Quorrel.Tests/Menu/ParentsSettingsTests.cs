using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Menu;

/// <summary>The parents' settings panel: its switches, the music and tap fireworks following them, saving and rating.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class ParentsSettingsTests
{
    /// <summary>
    /// Each switch row flips its own switch and box and nothing else, and every way out of the panel
    /// (Save, the cross, quitting) keeps what the boxes show: the store holds it, the next start reads it.
    /// </summary>
    [Theory]
    [InlineData("BUT_Music", 0, "BUT_CloseSettings")]
    [InlineData("BUT_TapFx", 1, "BUT_CloseSettings")]
    [InlineData("BUT_EndFx", 2, "BUT_CloseSettings")]
    [InlineData("BUT_Music", 0, "BUT_Save")]
    [InlineData("BUT_TapFx", 1, "BUT_Quit")]
    public void Each_switch_flips_only_its_own_box_and_every_way_out_keeps_it(string control, int which, string exit)
    {
        var prefs = SettingsStoreTests.Store(("MUSC", 1), ("TPFX", 0), ("ENFX", 1));
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        var m = rig.Menu;
        int[] Flags() => [MenuRig.Settings.musicFlag, MenuRig.Settings.tapFxFlag, MenuRig.Settings.endLevelFxFlag];
        int[] expected = [1, 0, 1];
        expected[which] = 1 - expected[which];

        rig.Tap(control);

        Assert.Equal(expected, Flags());
        var boxes = new[] { m.IMG_MusicCHK!, m.IMG_TapFxCHK!, m.IMG_EndFxCHK! };
        for (int i = 0; i < 3; i++) Assert.Same(expected[i] != 0 ? m.SPR_ChkOn : m.SPR_ChkOff, boxes[i].Sprite);

        rig.Tap(exit);
        rig.Host.StepSeconds(1f);
        Assert.Equal(exit == "BUT_Quit", ((WindowRequests)rig.Host.Runtime.Window).QuitAsked);
        Assert.Equal(new Dictionary<string, int> { ["MUSC"] = expected[0], ["TPFX"] = expected[1], ["ENFX"] = expected[2], ["ANIM"] = 1 }, prefs.Snapshot());

        new MenuRig(prefs); // the next start of the game
        Assert.Equal(expected, Flags());
    }

    /// <summary>
    /// The path a parent takes: switches flipped, the panel left by its cross, opened again and saved.
    /// The flips live in the menu until a save, and the reopened panel starts from them, not from the
    /// store: Save writes all three and the next start shows them.
    /// </summary>
    [Fact]
    public void Switches_left_by_the_cross_survive_a_reopen_a_save_and_a_restart()
    {
        var prefs = SettingsStoreTests.Store(("MUSC", 1), ("TPFX", 0), ("ENFX", 1));
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Music");
        rig.Tap("BUT_TapFx");
        rig.Tap("BUT_EndFx");
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);

        rig.OpenSettingsPanel();
        rig.Tap("BUT_Save");
        rig.Host.StepSeconds(1f);
        Assert.Equal((0, 1, 0), (prefs.GetInt("MUSC"), prefs.GetInt("TPFX"), prefs.GetInt("ENFX")));

        rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        var m = rig.Menu;
        Assert.Equal([m.SPR_ChkOff, m.SPR_ChkOn, m.SPR_ChkOff], new[] { m.IMG_MusicCHK!.Sprite, m.IMG_TapFxCHK!.Sprite, m.IMG_EndFxCHK!.Sprite });
    }

    [Fact]
    public void Music_toggles_stop_at_once_and_restart_from_the_beginning()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        var m = rig.Menu;
        Assert.True(rig.Music.IsPlaying);
        int plays = rig.Music.PlayCount;

        rig.Tap("BUT_Music");
        Assert.False(rig.Music.IsPlaying);
        Assert.Equal(0, MenuRig.Settings.musicFlag);
        Assert.Same(m.SPR_ChkOff, m.IMG_MusicCHK!.Sprite);

        rig.Tap("BUT_Music");
        Assert.True(rig.Music.IsPlaying);
        Assert.Equal(plays + 1, rig.Music.PlayCount);
        Assert.Equal(1, MenuRig.Settings.musicFlag);
        Assert.Same(m.SPR_ChkOn, m.IMG_MusicCHK.Sprite);
        // Toggles live in memory until the parents save.
        Assert.Equal(1, rig.Prefs.GetInt("MUSC"));
    }

    [Fact]
    public void Turning_tap_fireworks_on_makes_the_very_next_tap_throw_one_and_off_stops_them()
    {
        var rig = new MenuRig();
        rig.Host.TapAt(MenuRig.EmptySpot);
        Assert.DoesNotContain(rig.Effects(), e => e.StartsWith("Tap", StringComparison.Ordinal));

        rig.OpenSettingsPanel();
        rig.Tap("BUT_TapFx");
        Assert.Same(rig.Menu.SPR_ChkOn, rig.Menu.IMG_TapFxCHK!.Sprite);
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        rig.Host.Log.Clear();

        rig.Host.TapAt(MenuRig.EmptySpot);
        var burst = Assert.Single(rig.Host.Log.Effects);
        Assert.StartsWith("Tap", burst.Effect);
        Assert.Equal(new System.Numerics.Vector3(MenuRig.EmptySpot, 0), burst.Position);
        Assert.True(rig.Menu.zobTapFireworks!.AllowsTapFx);

        rig.Menu.parentsSettingsToggleTapFx();
        rig.Host.Log.Clear();
        rig.Host.TapAt(MenuRig.EmptySpot);
        Assert.Empty(rig.Host.Log.Effects);
    }

    [Fact]
    public void Save_writes_the_changed_switches_and_closes_the_area()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Music");
        rig.Tap("BUT_EndFx");

        rig.Tap("BUT_Save");
        rig.Host.StepSeconds(1f);

        Assert.Equal(new Dictionary<string, int> { ["MUSC"] = 0, ["TPFX"] = 0, ["ENFX"] = 0, ["ANIM"] = 1 }, rig.Prefs.Snapshot());
        Assert.False(rig.Obj("PNL_MainParents").ActiveSelf);
        Assert.False(rig.Obj("PNL_ParentsSettings").ActiveSelf);
    }

    [Fact]
    public void The_rating_control_opens_the_store_page_and_the_menu_runs_on()
    {
        var rig = new MenuRig();
        MenuRig.Settings.storeEnvironment = ZOBConstants.ZOB_ANDROID_LIVE;
        rig.OpenSettingsPanel();

        rig.Tap("BUT_Rate");
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(["market://details?id=" + BuildSettings.AndroidPackageId], rig.Host.Log.Urls);
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);
    }

    /// <summary>
    /// The rating link of each store: on an Apple build the App Store page (scheme itms-apps, the
    /// store's host, "/app/id" and the game's numeric identifier), otherwise the Android details link.
    /// </summary>
    [Theory]
    [InlineData(true, @"^itms-apps://apps\.apple\.com/app/id[0-9]+$")]
    [InlineData(false, @"^market://details\?id=[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$")]
    public void The_rating_link_is_the_store_page_of_the_platform(bool apple, string pattern)
    {
        var rig = new MenuRig();
        MenuRig.Settings.storeEnvironment = apple ? ZOBConstants.ZOB_APPLE_LIVE : ZOBConstants.ZOB_ANDROID_LIVE;
        MenuRig.Settings.isOnApplePlatform = apple;
        rig.OpenSettingsPanel();

        rig.Tap("BUT_Rate");

        Assert.Matches(pattern, Assert.Single(rig.Host.Log.Urls));
    }

    /// <summary>
    /// On a desktop build the rating control opens the game's web page from its one https setting; with
    /// no page set (or one that is not an https address) the control is not in the panel at all. A page
    /// that fails to open changes nothing the child sees.
    /// </summary>
    [Theory]
    [InlineData("https://quorrel.invalid/", true)]
    [InlineData("https://example.org/games/quorrel?from=game", true)]
    [InlineData("", false)]
    [InlineData("http://quorrel.invalid/", false)]
    [InlineData("market://details?id=com.quorrel.puzzles", false)]
    public void A_desktop_build_rates_on_the_games_web_page_or_shows_no_rating_control(string page, bool shown)
    {
        var rig = new MenuRig();
        MenuRig.Settings.storeEnvironment = ZOBConstants.ZOB_DESKTOP_LIVE;
        MenuRig.Settings.webPageUrl = page;
        rig.Host.Urls.Succeeds = false;
        rig.OpenSettingsPanel();

        Assert.Equal(shown, rig.Obj("BUT_Rate").ActiveInScene);
        rig.Menu.zRateTheGame();
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(shown ? [page] : [], rig.Host.Log.Urls);
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
    }

    /// <summary>
    /// Settings that cannot be saved (no lock beside them, a settings file that is a folder or cannot be
    /// read) are told on screen once a run, as the panel opens, and not only in the log; a tap takes the
    /// notice away. Settings that save never show it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_that_cannot_be_saved_are_told_once_a_run_when_the_panel_opens(bool held)
    {
        using var scratch = new Quorrel.Tests.Robustness.Scratch();
        var prefs = held ? PreferenceStore.OpenReadOnly(scratch["prefs.json"], TextWriter.Null) : PreferenceStore.InMemory();
        var rig = new MenuRig(prefs);

        rig.OpenSettingsPanel();
        Assert.Equal(held, rig.Obj("GO_SavesHeldNotice").ActiveInScene);
        if (!held) return;
        Assert.Contains("cannot be saved", rig.Obj("GO_SavesHeldNotice").Find("TXT_Notice")!.Require<TextLabel>().Text);

        rig.Tap("GO_SavesHeldNotice");
        Assert.False(rig.Obj("GO_SavesHeldNotice").ActiveInScene);
        rig.Tap("BUT_Music"); // the panel works as ever; the change lives until the game closes
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        rig.OpenSettingsPanel();
        Assert.False(rig.Obj("GO_SavesHeldNotice").ActiveInScene);
        Assert.Equal(0, MenuRig.Settings.musicFlag);
    }

    /// <summary>
    /// The page is the build's, set when a release is made: a build without one (the default) has no
    /// rating control, never a placeholder page that does not load.
    /// </summary>
    [Fact]
    public void This_build_is_a_desktop_build_whose_rating_control_opens_the_builds_page_or_is_not_there()
    {
        Assert.Equal(ZOBConstants.ZOB_DESKTOP_LIVE, ZOBConstants.ZOB_ENV);
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        Assert.Equal(BuildSettings.WebPageUrl != "", rig.Obj("BUT_Rate").ActiveInScene);
        Assert.DoesNotContain(".invalid", BuildSettings.WebPageUrl);
        if (BuildSettings.WebPageUrl == "") return;
        rig.Tap("BUT_Rate");
        Assert.Equal(BuildSettings.WebPageUrl, Assert.Single(rig.Host.Log.Urls));
    }

    /// <summary>
    /// Every page of the panel on a 4:3 screen and a wide one: each control (the tabs, the rows, the
    /// round keys, the volume bar, the footer and the cross) is at least 150 units each way, lies
    /// inside the panel, and overlaps no other control shown with it.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f)]
    [InlineData(16f / 9f)]
    public void Every_page_of_the_panel_has_controls_big_enough_inside_it_and_apart(float aspect)
    {
        // Seven of the family's pictures: the pictures' page shows a full view of them and its arrows.
        using var scratch = new Quorrel.Tests.Robustness.Scratch();
        var album = Quorrel.Content.FamilyAlbum.Open(scratch["kept"], TextWriter.Null);
        File.WriteAllBytes(scratch["p.png"], Quorrel.Tests.Pictures.PictureFiles.Halves(60, 40));
        for (int i = 0; i < 7; i++) album.Add(scratch["p.png"]);
        var rig = new MenuRig(aspect: aspect, album: album);
        rig.OpenSettingsPanel();
        var panel = Box(rig.Obj("PNL_ParentsSettings"));
        Assert.True(panel.Min.Y >= 0 && panel.Max.Y <= 1080 && panel.Min.X >= 0 && panel.Max.X <= rig.Host.Runtime.CanvasSize.X, $"{panel}");
        for (int page = 0; page < rig.Menu.PNL_SettingsPages.Length; page++)
        {
            rig.Menu.parentsShowSettingsPage(page);
            var controls = rig.Obj("PNL_ParentsSettings").Children.SelectMany(Controls).Where(o => o.ActiveInScene).ToList();
            // The rows hold round keys and the bar: a control inside a row is compared with the row's other controls only.
            Assert.True(controls.Count >= 8, $"page {page}: {controls.Count} controls");
            foreach (var o in controls)
            {
                var b = Box(o);
                Assert.True(b.Max.X - b.Min.X >= 150 && b.Max.Y - b.Min.Y >= 150, $"{o.Name} on page {page} is {b.Max - b.Min}");
                Assert.True(b.Min.X >= panel.Min.X && b.Max.X <= panel.Max.X && b.Min.Y >= panel.Min.Y && b.Max.Y <= panel.Max.Y, $"{o.Name} leaves the panel");
            }
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                {
                    var (a, b) = (Box(controls[i]), Box(controls[j]));
                    bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                    Assert.False(overlap, $"{controls[i].Name} overlaps {controls[j].Name} on page {page}");
                }
        }
    }

    // The controls under o: buttons, and the volume bar; the notice is left out (it covers the page on purpose, for a moment).
    private static IEnumerable<Quorrel.Engine.Scenes.SceneObject> Controls(Quorrel.Engine.Scenes.SceneObject o)
    {
        if (o.Name is "GO_ResetNotice" or "GO_PictureNotice") yield break;
        if (o.GetComponent<Quorrel.Engine.Ui.Button>() != null || o.GetComponent<ParentsVolumeSlider>() != null) yield return o;
        else foreach (var c in o.Children)
            foreach (var x in Controls(c)) yield return x;
    }

    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Box(Quorrel.Engine.Scenes.SceneObject o)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        o.Rect!.WorldCorners(c);
        return (System.Numerics.Vector2.Min(c[0], c[2]), System.Numerics.Vector2.Max(c[0], c[2]));
    }
}

namespace Quorrel.Tests.Menu;

/// <summary>The category carousel, turned with taps on its arrows, and the game buttons that start the twelve games.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class CarouselTests
{
    private static readonly string[] s_captions = ["Farm", "Wild", "Sea", "Mixed"];

    [Theory]
    [InlineData("N", 1)]
    [InlineData("NNN", 3)]
    [InlineData("NNNN", 0)]
    [InlineData("P", 3)]
    [InlineData("PP", 2)]
    [InlineData("PPPP", 0)]
    [InlineData("NPPN", 0)]
    [InlineData("PNNNNN", 0)]
    public void The_arrows_turn_the_carousel_and_wrap_both_ways(string presses, int expected)
    {
        var rig = new MenuRig();
        foreach (char p in presses) rig.Tap(p == 'N' ? "BUT_Next" : "BUT_Prev");

        Assert.Equal(expected, MenuRig.Settings.curMenuCatIdx);
        Assert.Equal(s_captions[expected], rig.Caption);
        var m = rig.Menu;
        var cat = m.catArray[expected];
        Assert.Same(cat.SprCatName, m.catImgLabel!.Sprite);
        Assert.Equal(
            new[] { cat.Pzl1BkgImg, cat.Pzl2BkgImg, cat.Pzl3BkgImg, cat.Pzl1FgImg, cat.Pzl2FgImg, cat.Pzl3FgImg },
            new[] { m.IMG_Pzl_Bkg_1!.Sprite, m.IMG_Pzl_Bkg_2!.Sprite, m.IMG_Pzl_Bkg_3!.Sprite, m.IMG_Pzl_Fg_1!.Sprite, m.IMG_Pzl_Fg_2!.Sprite, m.IMG_Pzl_Fg_3!.Sprite });
        Assert.All(m.GuiBallons, b => Assert.Equal(ZOBConstants.WHITE, b.Color));
    }

    /// <summary>Each turn, either way, tints every balloon white again, whatever colour it had.</summary>
    [Theory]
    [InlineData("BUT_Next")]
    [InlineData("BUT_Prev")]
    public void Each_turn_tints_every_balloon_white(string arrow)
    {
        var rig = new MenuRig();
        var m = rig.Menu;
        Assert.NotEmpty(m.GuiBallons);
        foreach (var b in m.GuiBallons) b.Color = ZOBConstants.BLUE;

        rig.Tap(arrow);

        Assert.All(m.GuiBallons, b => Assert.Equal(ZOBConstants.WHITE, b.Color));
    }

    [Fact]
    public void The_menu_shows_four_distinct_categories_each_with_its_own_pictures()
    {
        var cats = new MenuRig().Menu.catArray;
        Assert.Equal(4, cats.Length);
        var all = cats.SelectMany(c => new[] { c.SprCatName, c.Pzl1FgImg, c.Pzl2FgImg, c.Pzl3FgImg }).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    /// <summary>Arriving at the sea plays the splash and three water effects, at the mixed category the stars; every turn the click and the balloons.</summary>
    [Theory]
    [InlineData("N", "click", "PS_Ballons1 PS_Ballons2")]
    [InlineData("NN", "click splash", "PS_Water1 PS_Water2 PS_Water3 PS_Ballons1 PS_Ballons2")]
    [InlineData("NNN", "click", "PS_Stars PS_Ballons1 PS_Ballons2")]
    [InlineData("NNNN", "click", "PS_Ballons1 PS_Ballons2")]
    [InlineData("P", "click", "PS_Stars PS_Ballons1 PS_Ballons2")]
    [InlineData("PP", "click splash", "PS_Water1 PS_Water2 PS_Water3 PS_Ballons1 PS_Ballons2")]
    public void Each_arrival_plays_its_own_effects(string presses, string sounds, string effects)
    {
        var rig = new MenuRig();
        foreach (char p in presses[..^1]) rig.Tap(p == 'N' ? "BUT_Next" : "BUT_Prev");
        rig.Host.Log.Clear();

        rig.Tap(presses[^1] == 'N' ? "BUT_Next" : "BUT_Prev");

        Assert.Equal(sounds.Split(' '), rig.Sounds());
        Assert.Equal(effects.Split(' '), rig.Effects());
    }

    /// <summary>The confetti flies, left then right, with its sound, once the banner has dropped into place, and not before.</summary>
    [Fact]
    public void The_confetti_flies_in_order_when_the_banner_lands()
    {
        GameStatics.Reset();
        var host = new Quorrel.Engine.Testing.HeadlessHost(TestContent.AllScenes, 7, Quorrel.Engine.Prefs.PreferenceStore.InMemory());
        host.Load(GameScenes.Menu);
        List<string> Confetti() => host.Log.Effects.Select(e => e.Effect).Where(e => e.StartsWith("PS_Confetti", StringComparison.Ordinal)).ToList();

        host.StepSeconds(0.8f); // the banner is still dropping
        Assert.Empty(Confetti());
        Assert.DoesNotContain(host.Log.Sounds, s => s.Clip == "confetti");

        host.StepSeconds(0.2f);
        Assert.Equal(["PS_Confetti1", "PS_Confetti2"], Confetti());
        Assert.Single(host.Log.Sounds, s => s.Clip == "confetti");
    }

    [Fact]
    public void The_click_takes_a_new_pitch_in_range_at_every_turn()
    {
        var rig = new MenuRig(seed: 3);
        for (int i = 0; i < 40; i++) rig.Tap(i % 3 == 0 ? "BUT_Prev" : "BUT_Next");

        var pitches = rig.Host.Log.Sounds.Where(s => s.Clip == "click").Select(s => s.Pitch).ToList();
        Assert.Equal(40, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 0.7f, 1.2f));
        Assert.True(pitches.Distinct().Count() > 30, "the pitch is drawn anew at each turn");
        Assert.True(pitches.Min() < 0.8f && pitches.Max() > 1.1f, "the draws cover the range");
    }

    /// <summary>
    /// Each game button starts its category's game 0.1 s after the tap and not before; the settings
    /// survive, and the menu shows the same category again when the child comes back.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Pzl_1_Farm")]
    [InlineData(0, 2, "Pzl_2_Farm")]
    [InlineData(0, 3, "Pzl_3_Farm")]
    [InlineData(1, 1, "Pzl_1_Wild")]
    [InlineData(1, 2, "Pzl_2_Wild")]
    [InlineData(1, 3, "Pzl_3_Wild")]
    [InlineData(2, 1, "Pzl_1_Marine")]
    [InlineData(2, 2, "Pzl_2_Marine")]
    [InlineData(2, 3, "Pzl_3_Marine")]
    [InlineData(3, 1, "Pzl_WildFarm")]
    [InlineData(3, 2, "Pzl_LandWater")]
    [InlineData(3, 3, "Pzl_Matcher")]
    public void Each_game_button_opens_its_game_after_a_tenth_of_a_second_and_the_menu_comes_back_at_that_category(int category, int button, string scene)
    {
        var rig = new MenuRig();
        for (int i = 0; i < category; i++) rig.Tap("BUT_Next");
        var settings = MenuRig.Settings;
        rig.Host.Log.Clear();

        rig.Tap("BUT_Game" + button); // the click comes with the second of the tap's two frames
        rig.Host.StepFrames(4);       // 5/60 s after the click
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
        Assert.Empty(rig.Sounds());   // a launch plays nothing of its own
        Assert.Empty(rig.Effects());
        rig.Host.StepFrames(2);       // 7/60 s
        Assert.Equal(scene, rig.Scene.Name);
        Assert.Equal([scene], rig.Host.Log.Scenes);
        Assert.Same(settings, ZobSettingsManager.instance);

        rig.Host.StepSeconds(0.5f);
        rig.Host.Load(GameScenes.Menu);
        rig.Host.StepSeconds(1f);
        Assert.Equal(category, settings.curMenuCatIdx);
        Assert.Equal(s_captions[category], rig.Caption);
        Assert.Same(rig.Menu.catArray[category].Pzl1FgImg, rig.Menu.IMG_Pzl_Fg_1!.Sprite);
    }

    [Fact]
    public void The_menu_loader_waits_a_tenth_of_a_second_and_every_request_runs_its_own_wait()
    {
        var rig = new MenuRig();
        var loader = rig.Menu.sceneLoader!;
        loader.Load_Puzzle_2_Farm();
        rig.Host.StepFrames(3);
        loader.Reload_Puzzle_2_Farm();
        rig.Host.StepFrames(2);
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
        rig.Host.StepFrames(2);
        Assert.Equal("Pzl_2_Farm", rig.Scene.Name);
        // The second request ended with the menu it was made in: no second load follows.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(["Pzl_2_Farm"], rig.Host.Log.Scenes.Skip(1));
    }
}

using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;
using Quorrel.Tests.Menu;
using Quorrel.Tests.Pictures;
using Quorrel.Tests.Robustness;
using Bot = Quorrel.Autoplay.Autoplay;

namespace Quorrel.Tests.Growth;

/// <summary>
/// Where each game's step is kept and what moves it, as a family meets it: a game played from the
/// menu comes back a step up, a struggle takes it down, the home button twice in a row back to the
/// first step; the switch off plays the first step's game and moves nothing; the parents' controls and
/// Reset; the monkey never moves a step; and the command line's runs in a row on one settings file.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class StepKeepingTests
{
    private const string Jigsaw = "Pzl_3_Farm";

    public StepKeepingTests() => GameStatics.Reset();

    private static int Stored(PreferenceStore prefs, string scene) => prefs.HasKey(GameSteps.Key(scene)) ? prefs.GetInt(GameSteps.Key(scene)) : 1;

    private static ZobGrowth Growth(MenuRig rig) => rig.Scene.FindComponent<ZobGrowth>()!;

    // From the menu to a game, as a child gets there.
    private static void Enter(MenuRig rig, string scene)
    {
        rig.Host.Load(scene);
        rig.Host.StepFrames(2);
    }

    [Fact]
    public void A_clean_game_played_from_the_menu_comes_back_a_step_up_and_the_other_games_stay()
    {
        var rig = new MenuRig();
        Enter(rig, Jigsaw);
        Assert.Equal(1, Growth(rig).step);
        Assert.True(Bot.PlayToEnd(rig.Host, Jigsaw).Completed);

        Assert.Equal(2, Stored(rig.Prefs, Jigsaw));
        Assert.Equal(2, MenuRig.Settings.getSetting(GameSteps.Key(Jigsaw)));
        Assert.Equal(1, Stored(rig.Prefs, "Pzl_3_Wild"));
        rig.Host.Load(GameScenes.Menu);
        rig.Host.StepFrames(2);
        Enter(rig, Jigsaw);
        Assert.Equal(2, Growth(rig).step);
        Assert.Equal(6, rig.Scene.FindComponent<Puzzle3Script>()!.PieceCount);
    }

    /// <summary>Nine wrong drops in a game of four levels (more than two a level) take it a step down.</summary>
    [Fact]
    public void A_game_of_many_wrong_drops_goes_a_step_down()
    {
        const string scene = "Pzl_LandWater";
        var prefs = StepRig.At(scene, 2);
        var host = new HeadlessHost(TestContent.AllScenes, 3, prefs);
        host.Load(scene);
        host.StepSeconds(1f);
        var bot = new AutoplayBot(host);
        var land = host.Scene.FindComponent<PuzzleWLScript>()!.diScripts[0];
        // The first piece belongs on land; let go in the water, it wiggles and comes home.
        var water = (land.UpLeftBoundry.Position + land.DownRightBoundry.Position) / 2 + new Vector3(host.Runtime.CanvasSize.X / 2, 0, 0);
        for (int i = 0; i < 9; i++)
        {
            bot.DragTo(land.GameObject, water);
            host.StepSeconds(2.5f);
        }
        Assert.Equal(9, land.WrongDropsInGame);
        Assert.True(Bot.PlayToEnd(host, scene).Completed);

        Assert.True(GrowthRule.IsMessy(host.Scene.FindComponent<ZobGrowth>()!.Outcome!.Value));
        Assert.Equal(1, Stored(prefs, scene));
    }

    [Fact]
    public void Leaving_by_the_home_button_twice_in_a_row_above_the_first_step_goes_back_to_it()
    {
        var prefs = StepRig.At(Jigsaw, 3);
        var rig = new MenuRig(prefs);
        void LeaveByHome()
        {
            Enter(rig, Jigsaw);
            Assert.Equal(3, Growth(rig).step);
            rig.Host.Tap("HomeButton");
            rig.Host.StepSeconds(1f);
            Assert.Equal(GameScenes.Menu, rig.Scene.Name);
        }

        LeaveByHome();
        Assert.Equal(13, Stored(prefs, Jigsaw)); // step 3, left once
        LeaveByHome();
        Assert.Equal(1, StepState.Decode(Stored(prefs, Jigsaw)).Step);
        Enter(rig, Jigsaw);
        Assert.Equal(1, Growth(rig).step);
    }

    [Fact]
    public void A_finished_game_forgets_one_leaving_by_the_home_button()
    {
        var prefs = StepRig.At(Jigsaw, 2);
        prefs.SetInt(GameSteps.Key(Jigsaw), 12);
        var host = new HeadlessHost(TestContent.AllScenes, 3, prefs);

        Assert.True(Bot.PlayToEnd(host, Jigsaw).Completed);
        Assert.Equal(3, Stored(prefs, Jigsaw));
    }

    /// <summary>
    /// With the switch off a game kept at the top step is built exactly as the first step's game, plays as
    /// it does, and its step is kept, untouched, for when the switch is on again.
    /// </summary>
    [Theory]
    [InlineData("Pzl_1_Marine")]
    [InlineData("Pzl_2_Wild")]
    [InlineData(Jigsaw)]
    [InlineData("Pzl_WildFarm")]
    [InlineData("Pzl_LandWater")]
    [InlineData("Pzl_Matcher")]
    public void With_the_switch_off_every_game_is_the_designs_and_no_step_moves(string scene)
    {
        var off = StepRig.At(scene, 3);
        off.SetInt(ZOBConstants.PP_GROW, 0);
        var design = PreferenceStore.InMemory();
        var results = new List<string>();
        foreach (var prefs in new[] { off, design })
        {
            GameStatics.Reset();
            var host = new HeadlessHost(TestContent.AllScenes, 5, prefs);
            host.Load(scene);
            string built = Tree(host.Scene.Root);
            var r = Bot.PlayToEnd(host, scene);
            Assert.True(r.Completed, r.Reason);
            Assert.Equal(1, host.Scene.FindComponent<ZobGrowth>()!.step);
            results.Add($"{built} {r.Seconds} {r.Moves} {Tree(host.Scene.Root)} {string.Join(',', host.Log.Sounds.Select(s => s.Clip))}");
        }

        Assert.Equal(results[1], results[0]);
        Assert.Equal(3, Stored(off, scene));
        Assert.Equal(2, Stored(design, scene));
    }

    // Every object of the scene with its place, size, scale and whether it is shown; the game's own
    // watcher of its step is left out, as the one thing the switch may change.
    private static string Tree(Quorrel.Engine.Scenes.SceneObject o) =>
        o.Name == "Growth" ? "" :
        $"{o.Name}:{o.ActiveSelf}:{o.Position}:{o.LocalScale}:{o.Rect?.Size}[{string.Concat(o.Children.Select(Tree))}]";

    [Fact]
    public void The_parents_switch_and_start_again_control_keep_their_choice_and_reset_forgets_every_step()
    {
        var prefs = StepRig.At(Jigsaw, 3);
        prefs.SetInt(GameSteps.Key("Pzl_Matcher"), 12);
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Grow");
        Assert.Same(rig.Menu.SPR_ChkOff, rig.Menu.IMG_GrowCHK!.Sprite);
        rig.Tap("BUT_StartEasiest");
        Assert.Same(rig.Menu.SPR_ChkOn, rig.Menu.IMG_StartEasiest!.Sprite);
        Assert.Equal(3, Stored(prefs, Jigsaw)); // kept once the panel is left, as every choice there
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);

        Assert.Equal(0, prefs.GetInt(ZOBConstants.PP_GROW));
        Assert.All(GameSteps.Games, g => Assert.Equal(1, Stored(prefs, g)));
        rig.OpenSettingsPanel();
        Assert.Same(rig.Menu.SPR_StartEasiest, rig.Menu.IMG_StartEasiest.Sprite);

        prefs.SetInt(GameSteps.Key(Jigsaw), 3);
        MenuRig.Settings.gameSteps[GameSteps.Games.ToList().IndexOf(Jigsaw)] = 3;
        rig.Tap("BUT_Erase");
        Assert.False(prefs.HasKey(GameSteps.Key(Jigsaw)));
        Assert.Equal(1, MenuRig.Settings.getSetting(GameSteps.Key(Jigsaw)));
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.False(prefs.HasKey(GameSteps.Key(Jigsaw)));
    }

    /// <summary>The games of the family's pictures stay at their first step however well they go: a photo's proportions decide what fits.</summary>
    [Theory]
    [InlineData("Pzl_2_Photos")]
    [InlineData("Pzl_3_Photos")]
    public void The_games_of_the_familys_pictures_stay_at_the_first_step(string scene)
    {
        using var scratch = new Scratch();
        var prefs = PreferenceStore.InMemory();
        var host = new HeadlessHost(GameScenes.All(TestContent.Content, PhotoGameTests.ThreePictures(scratch)), 3, prefs);

        Assert.True(Bot.PlayToEnd(host, scene).Completed);
        var growth = host.Scene.FindComponent<ZobGrowth>()!;
        Assert.Equal(1, growth.step);
        Assert.True(GrowthRule.IsClean(growth.Outcome!.Value));
        Assert.Null(growth.Next);
        Assert.False(prefs.HasKey(GameSteps.Key(scene)));
    }

    [Fact]
    public void The_monkey_plays_every_game_at_its_kept_step_and_moves_none()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(GameSteps.Key(Jigsaw), 2);
        var steps = new List<int>();
        var result = Monkey.Play(new MonkeyOptions
        {
            Events = 400,
            Seed = 4,
            Scenes = [Jigsaw, "Pzl_Matcher"],
            Start = TestContent.AllScenes,
            Prefs = prefs,
            HostCreated = h => h.Runtime.Scenes.SceneLoaded += s => { if (s.FindComponent<ZobGrowth>() is { } g) steps.Add(g.step); },
        });

        Assert.True(result.Passed, result.Reason);
        Assert.True(result.BotRuns >= 2);
        Assert.Contains(2, steps);
        Assert.Equal(2, Stored(prefs, Jigsaw));
        Assert.Equal(1, Stored(prefs, "Pzl_Matcher"));
    }

    /// <summary>
    /// The command line's runs on one settings file climb, a step a run, up to the top, and report the
    /// step each was played at; only the step is written (tap to place, which a run by taps turns on,
    /// never reaches the file).
    /// </summary>
    [Fact]
    public void Runs_in_a_row_keep_the_step_reached_and_nothing_else()
    {
        string key = GameSteps.Key("Pzl_WildFarm");
        var kept = PreferenceStore.InMemory();
        var lines = new List<string>();
        for (int run = 0; run < 4; run++)
        {
            GameStatics.Reset();
            // Each run reads the file as the one before left it.
            var played = PreferenceStore.InMemory();
            if (kept.HasKey(key)) played.SetInt(key, kept.GetInt(key));
            var output = new StringWriter();
            Assert.Equal(0, AutoplayRunner.Run("Pzl_WildFarm", 1, TestContent.Content.Root, output, played, taps: run == 1, keepSteps: kept));
            var said = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Matches("^state [0-9a-f]{16}$", said[^1]);
            lines.Add(said[0]);
        }

        Assert.Equal(
        [
            "completed Pzl_WildFarm at step 1 with 4 pieces",
            "completed Pzl_WildFarm at step 2 with 6 pieces",
            "completed Pzl_WildFarm at step 3 with 8 pieces",
            "completed Pzl_WildFarm at step 3 with 8 pieces",
        ], lines);
        Assert.Equal(3, kept.GetInt(key));
        Assert.All(SettingsTable.Rows.Where(r => r.Key != key), r => Assert.False(kept.HasKey(r.Key), r.Key));
    }
}

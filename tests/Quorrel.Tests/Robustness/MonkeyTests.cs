using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// Short monkey runs over each family of scenes, so a change that lets a child crash, jam or strand
/// a game shows up in the test run; the same seed plays the same run; and a fault is reported with
/// its seed, its last events and its reason.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MonkeyTests
{
    private static readonly string[] s_menuAndFarm = [GameScenes.Menu, "Pzl_1_Farm", "Pzl_2_Farm", "Pzl_3_Farm"];
    private static readonly string[] s_wildAndSea = ["Pzl_1_Wild", "Pzl_2_Wild", "Pzl_3_Wild", "Pzl_1_Marine", "Pzl_2_Marine", "Pzl_3_Marine"];
    private static readonly string[] s_mixed = ["Pzl_WildFarm", "Pzl_LandWater", "Pzl_Matcher"];

    // Each family also once with tap to place and hints on: taps then place pieces and hands glide.
    public static TheoryData<string, int, bool> Families() => new()
    {
        { "menu and farm", 1, false }, { "menu and farm", 2, false }, { "menu and farm", 3, true },
        { "wild and sea", 1, false }, { "wild and sea", 2, false }, { "wild and sea", 3, true },
        { "mixed", 1, false }, { "mixed", 2, false }, { "mixed", 3, true },
    };

    private static string[] Family(string name) => name switch
    {
        "menu and farm" => s_menuAndFarm,
        "wild and sea" => s_wildAndSea,
        _ => s_mixed,
    };

    private static string Report(MonkeyResult r)
    {
        var w = new StringWriter();
        MonkeyRunner.Report(r, w);
        return w.ToString();
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_short_run_over_a_family_of_scenes_finds_nothing_wrong(string family, int seed, bool aids)
    {
        var scenes = Family(family);
        var prefs = Quorrel.Engine.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, aids ? 1 : 0);
        prefs.SetInt(ZOBConstants.PP_HINTS, aids ? 1 : 0);
        var r = Monkey.Play(new MonkeyOptions { Events = 1500, Seed = seed, Scenes = scenes, Start = TestContent.AllScenes, Prefs = prefs });

        Assert.True(r.Passed, Report(r));
        Assert.Equal(1500, r.Events);
        Assert.All(scenes, s => Assert.Contains(s, r.Visited));
        // Every game of the family was checked by the bot after the monkey had played it.
        Assert.True(r.BotRuns >= scenes.Count(s => s != GameScenes.Menu), $"{r.BotRuns} bot runs");
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_and_another_seed_another()
    {
        MonkeyResult Run(int seed, int events) => Monkey.Play(new MonkeyOptions { Events = events, Seed = seed, KeepLog = true, Start = TestContent.AllScenes });
        var first = Run(7, 1300);
        var again = Run(7, 1300);
        var other = Run(8, 60);

        Assert.True(first.Passed, Report(first));
        Assert.Equal(13, first.Visited.Count);
        Assert.Equal(first.Log.Select(e => e.ToString()), again.Log.Select(e => e.ToString()));
        Assert.Equal(first.Seconds, again.Seconds);
        Assert.Equal(first.Visited, again.Visited);
        Assert.NotEqual(first.Log.Take(50).Select(e => e.ToString()), other.Log.Take(50).Select(e => e.ToString()));
    }

    [Fact]
    public void The_command_line_run_prints_one_line_then_the_state_and_exits_0()
    {
        var output = new StringWriter();
        int code = Quorrel.Desktop.Program.Run(["--headless", "--monkey", "400", "--seed", "3"], output, new StringWriter());

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("monkey: passed 400 events, 13 scenes visited, ", lines[0]);
        Assert.Matches("^state [0-9a-f]{16}$", lines[1]);
    }

    // ---- faults are reported ----

    // A game the bot cannot finish: the frame of a game with nothing on its board, so its popup never opens.
    private static void GameWithoutEnd(Runtime runtime)
    {
        TestContent.AllScenes(runtime);
        runtime.Scenes.Register("Pzl_1_Farm", s => GameFrame.Build(s, TestContent.Content, new FrameStyle("farm", "Pzl_1_Farm")));
    }

    // A menu with a button over the whole screen that throws at its tenth click.
    private static void MenuThatThrows(Runtime runtime)
    {
        TestContent.AllScenes(runtime);
        runtime.Scenes.Register(GameScenes.Menu, s =>
        {
            int clicks = 0;
            var b = SceneKit.Button(s, "Trap", null, null, Vector2.Zero, () =>
            {
                if (++clicks == 10) throw new InvalidOperationException("the trap was clicked");
            });
            b.GameObject.Rect!.Stretch();
            b.GameObject.GetComponent<Quorrel.Engine.Ui.ImageWidget>()!.Color = Color.White;
        });
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "game without end", "reason: the bot could not finish Pzl_1_Farm after the monkey's play: popup of Pzl_1_Farm not open after 30 s" },
        { "menu that throws", "reason: exception System.InvalidOperationException: the trap was clicked" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_stops_the_run_with_the_seed_the_last_twenty_events_and_the_reason(string fixture, string reason)
    {
        var options = fixture == "game without end"
            ? new MonkeyOptions { Events = 300, Seed = 5, Scenes = ["Pzl_1_Farm"], Start = GameWithoutEnd, BotTimeLimit = 30 }
            : new MonkeyOptions { Events = 300, Seed = 5, Scenes = [GameScenes.Menu], Start = MenuThatThrows };
        var r = Monkey.Play(options);
        var text = Report(r);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.False(r.Passed);
        Assert.StartsWith("monkey: FAILED with seed 5 at event ", lines[0]);
        Assert.Equal("monkey: last 20 events:", lines[1]);
        Assert.All(lines[2..22], l => Assert.Matches(@"^\s+(#\d+|-)\s+t=\s*\d+\.\d{3}s \S+\s+\S+\s+\S+", l));
        Assert.Contains(lines, l => l.Contains(reason, StringComparison.Ordinal));
        Assert.EndsWith("monkey: repeat with --headless --monkey 300 --seed 5", lines[^1].TrimEnd());
    }

    /// <summary>
    /// A failed run writes its recording beside its report (the working folder, unless a file was
    /// named) and names it; the recording replays to the fault: the game's own exception at the same
    /// frame, or the moment the bot gave up, with the state line the run ended with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_run_writes_its_recording_names_it_and_the_recording_replays_to_the_fault(string fixture, string reason)
    {
        using var scratch = new Scratch();
        Action<Runtime> start = fixture == "game without end" ? GameWithoutEnd : MenuThatThrows;
        var options = fixture == "game without end"
            ? new MonkeyOptions { Events = 300, Seed = 5, Scenes = ["Pzl_1_Farm"], Start = start, BotTimeLimit = 30 }
            : new MonkeyOptions { Events = 300, Seed = 5, Scenes = [GameScenes.Menu], Start = start };
        var output = new StringWriter();

        Assert.Equal(1, MonkeyRunner.Run(options, output, failureFolder: scratch.Dir));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains(reason, StringComparison.Ordinal));
        string path = scratch["monkey-seed5-300.qrec"];
        Assert.Equal($"monkey: the run's recording is in {path}; replay it with --replay {path} --headless (or in a window without --headless)", lines[^2]);
        var recording = Quorrel.Engine.Replay.Recording.Load(path);
        var replayer = Quorrel.Tests.Recordings.ReplayRig.Begin(recording, start);
        Exception? fault = null;
        try
        {
            while (replayer.Step()) { }
        }
        catch (InvalidOperationException e)
        {
            fault = e;
        }
        Assert.Equal(fixture == "menu that throws", fault != null);
        Assert.Equal(fixture == "menu that throws" ? Quorrel.Engine.Replay.RunEnding.Fault : Quorrel.Engine.Replay.RunEnding.Open, recording.End.How);
        Assert.True(replayer.Done);
        Assert.Equal(lines[^1], Quorrel.Engine.Replay.StateDigest.Line(replayer.Runtime));
    }
}

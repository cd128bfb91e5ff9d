using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Growth;

/// <summary>
/// Every game at every step of its ladder, played by the bot to its popup by drags on a 16:9 and a
/// 4:3 screen and by taps alone: it ends, every target stays a child's target on the screen and
/// clear of the home button throughout, each level is the size its step says, and the bot's quick, clean game would take it
/// up a step (within its par).
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class StepPlayTests
{
    public StepPlayTests() => GameStatics.Reset();

    // The size of a level at each step: pieces, cards or animals, fewest and most.
    private static readonly Dictionary<string, (int Fewest, int Most)[]> s_sizes = new(StringComparer.Ordinal)
    {
        ["Pzl_1"] = [(3, 5), (4, 6), (6, 6)],
        ["Pzl_2"] = [(6, 6), (9, 9), (12, 12)],
        ["Pzl_3"] = [(4, 4), (6, 6), (9, 9)],
        ["Pzl_WildFarm"] = [(4, 4), (6, 6), (8, 8)],
        ["Pzl_LandWater"] = [(4, 4), (6, 6), (8, 8)],
        ["Pzl_Matcher"] = [(6, 6), (8, 8), (12, 12)],
    };

    public static TheoryData<string, int, string> Plays()
    {
        var rows = new TheoryData<string, int, string>();
        foreach (var scene in GameScenes.Games)
            for (int step = 1; step <= GrowthRule.TopStep; step++)
                foreach (var how in new[] { "drags 16:9", "drags 4:3", "taps 16:9" })
                    rows.Add(scene, step, how);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_bot_finishes_the_game_and_every_target_stays_a_childs_target(string scene, int step, string how)
    {
        bool taps = how.StartsWith("taps", StringComparison.Ordinal);
        float aspect = how.EndsWith("4:3", StringComparison.Ordinal) ? 4f / 3f : 16f / 9f;
        var host = new HeadlessHost(TestContent.AllScenes, 3, StepRig.At(scene, step, taps), aspect);
        var small = new List<string>();
        var result = StepRig.Play(host, scene, taps, s =>
        {
            if (small.Count < 5) small.AddRange(StepRig.SmallTargets(s, host.Runtime.CanvasSize).Concat(StepRig.UnderHome(s)));
        });

        Assert.True(result.Completed, result.Reason);
        Assert.Empty(small);
        if (taps) Assert.Equal(0, result.Drags);
        var growth = host.Scene.FindComponent<ZobGrowth>()!;
        Assert.Equal(step, growth.step);
        string kind = scene.StartsWith("Pzl_Wild", StringComparison.Ordinal) || scene.StartsWith("Pzl_Land", StringComparison.Ordinal) || scene == "Pzl_Matcher"
            ? scene : scene[..5];
        Assert.Equal(s_sizes[kind][step - 1], (growth.piecesFewest, growth.piecesMost));
        var outcome = growth.Outcome!.Value;
        Assert.True(GrowthRule.IsClean(outcome), $"the bot's game is not clean: {outcome}");
        // The par is the bot's own time, rounded up to ten seconds: a stale one shows here.
        if (!taps) Assert.InRange(outcome.Seconds, outcome.Par - 15, outcome.Par);
        Assert.Equal(Math.Min(step + 1, GrowthRule.TopStep), growth.Next!.Value.Step);
    }
}

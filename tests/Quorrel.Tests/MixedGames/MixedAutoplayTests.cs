/*
 * Plays the three mixed games from start to popup, once through the bot on a host the test can
 * inspect and once through the command-line runner, where only the exit code and the printed
 * report are checked.
 */
using Quorrel.Autoplay;
using static Quorrel.Tests.MixedGames.MixedPlay;

namespace Quorrel.Tests.MixedGames;

/// <summary>The bot plays each mixed game to its end-of-level popup through pointer input, on wide and on squarer screens.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class MixedAutoplayTests
{
    [Theory]
    [InlineData(WildFarm, 16f / 9f)]
    [InlineData(WildFarm, 4f / 3f)]
    [InlineData(LandWater, 16f / 9f)]
    [InlineData(LandWater, 4f / 3f)]
    [InlineData(Matcher, 16f / 9f)]
    [InlineData(Matcher, 4f / 3f)]
    public void The_bot_plays_the_game_to_its_popup_with_the_bar_full(string scene, float aspect)
    {
        var h = Open(scene, aspect: aspect);
        // The counter is attached before play starts, since it counts only openings raised after
        // it subscribes.
        var openings = CountOpenings(h.Scene.FindComponent<ZobEndMenu>()!);

        var result = Autoplay.Autoplay.PlayToEnd(h, scene, timeLimit: 600);

        Assert.True(result.Completed, result.Reason);
        Assert.Equal(1, openings());
        Assert.Equal(1f, h.Bar());
        // Three more seconds give a delayed second opening time to show up in the count.
        h.StepSeconds(3);
        Assert.Equal(1, openings());
    }

    [Theory]
    [InlineData(WildFarm, "4 pieces")]
    [InlineData(LandWater, "4 pieces")]
    [InlineData(Matcher, "6 pieces")]
    public void The_command_line_run_reports_the_game_completed(string scene, string pieces)
    {
        GameStatics.Reset();
        var output = new StringWriter();
        Assert.Equal(0, AutoplayRunner.Run(scene, 1, TestContent.Content.Root, output));
        // The state is matched by shape only, sixteen lower-case hex digits, and either line
        // ending is accepted.
        Assert.Matches($@"^completed {scene} at step 1 with {pieces}\r?\nstate [0-9a-f]{{16}}$", output.ToString().Trim());
    }
}

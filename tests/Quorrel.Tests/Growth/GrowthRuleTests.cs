namespace Quorrel.Tests.Growth;

/// <summary>
/// The step rule on its own: a clean game goes up one step, a messy one down one, leaving by the home
/// button twice in a row above step 1 goes back to 1, and the boundaries of each. The fixture is a
/// game of 7 levels with a par of 60 s; a row changes one thing of it.
/// </summary>
public sealed class GrowthRuleTests
{
    private const int Levels = 7;
    private const double Par = 60;

    public static TheoryData<string, int, bool, GameEnd, int, int, double, int, bool> Rows => new()
    {
        // what                                   step left  end                 wrongs hints seconds  next left
        { "a clean game goes up",                    1, false, GameEnd.Finished,    0,    0,   70,     2, false },
        { "one wrong move a level is still clean",   2, false, GameEnd.Finished,    7,    0,   70,     3, false },
        { "one more is not: the step stays",         2, false, GameEnd.Finished,    8,    0,   70,     2, false },
        { "a single hint keeps it where it is",      2, false, GameEnd.Finished,    0,    1,   70,     2, false },
        { "twice the par is still quick",            1, false, GameEnd.Finished,    0,    0,  120,     2, false },
        { "a little more is not",                    1, false, GameEnd.Finished,    0,    0,  120.5,   1, false },
        { "the top step is the most",                3, false, GameEnd.Finished,    0,    0,   70,     3, false },
        { "two wrong moves a level is not messy",    3, false, GameEnd.Finished,   14,    0,   70,     3, false },
        { "more than two a level goes down",         3, false, GameEnd.Finished,   15,    0,   70,     2, false },
        { "hints in half the levels go down",        2, false, GameEnd.Finished,    0,    4,   70,     1, false },
        { "hints in fewer than half do not",         2, false, GameEnd.Finished,    0,    3,   70,     2, false },
        { "never below the first step",              1, false, GameEnd.Finished,   30,    7,  900,     1, false },
        { "a slow but clean game stays",             2, false, GameEnd.Finished,    0,    0,  400,     2, false },
        { "leaving once above 1 is remembered",      3, false, GameEnd.LeftByHome,  0,    0,   10,     3, true },
        { "leaving twice in a row goes back to 1",   3, true,  GameEnd.LeftByHome,  0,    0,   10,     1, false },
        { "leaving at step 1 changes nothing",       1, false, GameEnd.LeftByHome,  0,    0,   10,     1, false },
        { "a finished game forgets the leaving",     2, true,  GameEnd.Finished,    8,    0,   70,     2, false },
        { "and still goes up when clean",            2, true,  GameEnd.Finished,    0,    0,   70,     3, false },
        { "a game not ended changes nothing",        2, true,  GameEnd.Abandoned,   0,    0,   70,     2, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_rule_moves_a_game_one_step_at_most_and_home_twice_back_to_the_first(string what, int step, bool left, GameEnd end, int wrongs, int hints, double seconds, int next, bool leftAfter)
    {
        var after = GrowthRule.Next(new StepState(step, left), new GameOutcome(end, Levels, wrongs, hints, seconds, Par));

        Assert.True(new StepState(next, leftAfter) == after, $"{what}: {after}");
    }

    [Fact]
    public void A_game_with_no_levels_is_neither_clean_nor_messy()
    {
        var none = new GameOutcome(GameEnd.Finished, 0, 0, 0, 1, Par);

        Assert.False(GrowthRule.IsClean(none));
        Assert.False(GrowthRule.IsMessy(none));
        Assert.Equal(new StepState(2, false), GrowthRule.Next(new StepState(2, false), none));
    }

    /// <summary>A stored step is brought into range as a setting is: a hand-written 7 reads as the top step, never as a step the game lacks.</summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(-4, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    [InlineData(7, 3, false)]
    [InlineData(12, 2, true)]
    [InlineData(11, 1, false)] // leaving is only remembered above step 1
    [InlineData(25, 3, true)]
    [InlineData(int.MaxValue, 3, true)]
    [InlineData(int.MinValue, 1, false)]
    public void A_stored_step_reads_in_range_and_round_trips(int stored, int step, bool left)
    {
        var state = StepState.Decode(stored);

        Assert.Equal(new StepState(step, left), state);
        Assert.Equal(state, StepState.Decode(state.Encode()));
        Assert.Equal(state.Encode(), SettingsTable.Of(GameSteps.Key("Pzl_1_Farm")).Normalise(stored));
    }
}

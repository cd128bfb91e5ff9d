namespace Quorrel;

/// <summary>How a game of one scene ended, as far as its step is concerned.</summary>
public enum GameEnd
{
    /// <summary>The end-of-level popup opened: every level was played.</summary>
    Finished,

    /// <summary>The child went back to the menu by the home button before the popup.</summary>
    LeftByHome,

    /// <summary>Any other way out (the window closed mid-game): the step stays as it was.</summary>
    Abandoned,
}

/// <summary>
/// One game as the step rule sees it: how it ended, how many levels it had, the wrong moves (wrong
/// drops and wrong taps, or in the memory game pairs that did not match), the hints shown, and the
/// seconds from the scene's start to its popup against the par of the game at its step.
/// </summary>
public readonly record struct GameOutcome(GameEnd End, int Levels, int Wrongs, int Hints, double Seconds, double Par);

/// <summary>
/// Where a game stands on its ladder: its step (1 is the game as it always was) and whether the child's last
/// game of it was left by the home button at a step above 1. Kept in the settings as one whole number,
/// the step plus 10 for a game left once (<see cref="Encode"/>).
/// </summary>
public readonly record struct StepState(int Step, bool LeftOnce)
{
    /// <summary>A game that has never been played: step 1.</summary>
    public static readonly StepState First = new(1, false);

    /// <summary>The stored whole number: the step, plus 10 when the last game was left by the home button.</summary>
    public int Encode() => Step + (LeftOnce ? 10 : 0);

    /// <summary>
    /// The state a stored number holds, in range: the step is its last digit, at least 1 and at most
    /// <paramref name="top"/>; 10 or more means left once, which a game at step 1 cannot be. Anything
    /// below 1 is a game never played.
    /// </summary>
    public static StepState Decode(int value, int top = GrowthRule.TopStep)
    {
        if (value < 1) return First;
        int step = Math.Clamp(value % 10, 1, top);
        return new StepState(step, step > 1 && value >= 10);
    }
}

/// <summary>
/// The rule that moves a game up and down its ladder, decided once per game played:
/// <list type="bullet">
/// <item>Up one step after a clean game: finished with at most one wrong move for each level, no hint
/// shown, in at most twice the game's par time (a quick, steady player's time at that step).</item>
/// <item>Down one step after a messy game: finished with more than two wrong moves for each level, or
/// with hints shown in as many as half its levels.</item>
/// <item>Back to step 1 when the child leaves a game by the home button twice in a row above step 1;
/// leaving once is remembered, and a finished game forgets it.</item>
/// </list>
/// Never more than one step a game, never below step 1 or above the top.
/// </summary>
public static class GrowthRule
{
    /// <summary>The highest step of every game.</summary>
    public const int TopStep = 3;

    /// <summary>A clean game: at most one wrong move a level, no hint, within twice the par time.</summary>
    public static bool IsClean(GameOutcome o) =>
        o.End == GameEnd.Finished && o.Levels > 0 && o.Wrongs <= o.Levels && o.Hints == 0 && o.Seconds <= 2 * o.Par;

    /// <summary>A messy game: more than two wrong moves a level, or hints in at least half of the levels.</summary>
    public static bool IsMessy(GameOutcome o) =>
        o.End == GameEnd.Finished && o.Levels > 0 && (o.Wrongs > 2 * o.Levels || 2 * o.Hints >= o.Levels);

    /// <summary>Where a game at <paramref name="state"/> stands after a game that went as <paramref name="outcome"/>.</summary>
    public static StepState Next(StepState state, GameOutcome outcome, int top = TopStep)
    {
        int step = Math.Clamp(state.Step, 1, top);
        switch (outcome.End)
        {
            case GameEnd.LeftByHome:
                if (step == 1) return StepState.First;
                return state.LeftOnce ? StepState.First : new StepState(step, true);
            case GameEnd.Finished:
                if (IsClean(outcome)) return new StepState(Math.Min(step + 1, top), false);
                if (IsMessy(outcome)) return new StepState(Math.Max(step - 1, 1), false);
                return new StepState(step, false);
            default:
                return state with { Step = step };
        }
    }
}

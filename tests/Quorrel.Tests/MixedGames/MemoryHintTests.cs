using Quorrel.Engine.Testing;

namespace Quorrel.Tests.MixedGames;

/// <summary>
/// When the memory game's pair wiggles: fifteen seconds after the last match, never twice within
/// fifteen seconds, and never while a card is face up, turning, or about to turn down.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MemoryHintTests
{
    private static readonly (int, int) s_still = (-1, -1);

    private static ZobHints HintsOf(HeadlessHost h) => h.Scene.FindComponent<ZobHints>()!;

    // Runs frames until the seconds without a match reach idle; no pair wiggles on the way.
    private static void StepToIdle(HeadlessHost h, float idle)
    {
        var hints = HintsOf(h);
        while (hints.IdleSeconds < idle)
        {
            Assert.Equal(s_still, hints.WigglingCards);
            h.StepFrames(1);
        }
    }

    // Runs frames until a pair wiggles, at most until the scene clock reaches latest; returns when it began.
    private static double StepUntilWiggle(HeadlessHost h, double latest)
    {
        var hints = HintsOf(h);
        while (hints.WigglingCards == s_still)
        {
            Assert.True(h.Now() <= latest, $"no pair wiggled by {latest:0.00} s");
            h.StepFrames(1);
        }
        return h.Now();
    }

    private static void AssertStillUntil(HeadlessHost h, double from, double until)
    {
        while (h.Now() < until)
        {
            if (h.Now() > from) Assert.True(HintsOf(h).WigglingCards == s_still, $"a pair wiggles at {h.Now():0.00} s");
            h.StepFrames(1);
        }
    }

    [Fact]
    public void A_match_starts_the_wait_over_and_a_wiggle_is_not_followed_by_another_for_fifteen_seconds()
    {
        var g = new MatcherGameTests.Game();
        var h = g.Host;
        g.WaitUntilAllDown();
        StepToIdle(h, 13.7f);

        g.TurnUp(0);
        double matched = g.TurnUp(g.PartnerOf(0));
        Assert.Equal(1, g.M.MatchesThisPanel);

        AssertStillUntil(h, matched, matched + 14.9);
        double wiggled = StepUntilWiggle(h, matched + 15.1);
        // The wiggle lasts under a second; the next one is fifteen seconds after it began.
        AssertStillUntil(h, wiggled + ZobHints.WiggleSeconds + 0.05, wiggled + 14.9);
        StepUntilWiggle(h, wiggled + 15.1);
    }

    /// <summary>
    /// Each row keeps a card in one state across the moment the wiggle falls due (fifteen seconds
    /// without a match): face up and alone; turning up; or, after a wrong pair, about to turn down
    /// and then turning down (first its face turns away, then its back turns in). No pair wiggles
    /// while that lasts.
    /// </summary>
    [Theory]
    [InlineData("face up")]
    [InlineData("turning up")]
    [InlineData("turning down")]
    public void No_pair_wiggles_while_a_card_is_face_up_turning_or_about_to_turn_down(string state)
    {
        var g = new MatcherGameTests.Game();
        var h = g.Host;
        var m = g.M;
        var hints = HintsOf(h);
        g.WaitUntilAllDown();
        int a = 0, b = g.OtherThan(0);
        Func<bool> holds;
        switch (state)
        {
            case "face up":
                StepToIdle(h, 13);
                g.TurnUp(a);
                holds = () => m.CardState(a) == ZobMatcherScript.Revealed;
                break;
            case "turning up":
                StepToIdle(h, 14.9f);
                h.Tap(m.BgGOs[a]);
                holds = () => m.BgRotates[a].IsRunning || m.FgRotates[a].IsRunning;
                break;
            default:
                StepToIdle(h, 13);
                g.TurnUp(a);
                StepToIdle(h, 14.45f);
                g.TurnUp(b);
                Assert.Equal(ZobMatcherScript.Hidden, m.CardState(b));
                bool Turns(int i) => m.IsTurningDown(i) || m.FgRotates[i].IsRunning || m.BgRotates[i].IsRunning;
                holds = () => Turns(a) || Turns(b);
                break;
        }

        bool due = false;
        for (int i = 0; i < 60 * 3 && holds(); i++)
        {
            Assert.Equal(s_still, hints.WigglingCards);
            due |= hints.IdleSeconds >= hints.memoryHintAfter;
            h.StepFrames(1);
        }
        Assert.True(due, $"the card was no longer {state} when the wiggle fell due");
    }
}

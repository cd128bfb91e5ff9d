using Quorrel.Autoplay;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.MixedGames.MixedPlay;

namespace Quorrel.Tests.MixedGames;

/// <summary>The memory game on its real scene: dealing, turning, pairs, the hiding sequence and the panels.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class MatcherGameTests
{
    internal sealed class Game
    {
        public Game(int seed = 1)
        {
            Host = Open(Matcher, seed);
            M = Host.Scene.FindComponent<ZobMatcherScript>()!;
        }

        public HeadlessHost Host { get; }
        public ZobMatcherScript M { get; }

        /// <summary>
        /// Codes as the tests see them: 0 is face down, 1 face up and undecided, 2 matched.
        /// </summary>
        public int State(int i) => M.CardState(i);
        /// <summary>
        /// One digit per card, card 0 first: 221000 means cards 0 and 1 are matched and the other
        /// four are down.
        /// </summary>
        public string States => string.Concat(Enumerable.Range(0, 6).Select(i => M.CardState(i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        public Sprite Face(int i) => M.FgIMGs[i].Sprite!;
        /// <summary>
        /// Single throws unless precisely one other card has the same picture, so a deal that is
        /// not in pairs fails here.
        /// </summary>
        public int PartnerOf(int i) => Enumerable.Range(0, 6).Single(j => j != i && Face(j) == Face(i));
        public int OtherThan(int i) => Enumerable.Range(0, 6).First(j => Face(j) != Face(i));

        /// <summary>Waits until the panel is on screen and every card has turned face down.</summary>
        public void WaitUntilAllDown() => Host.StepUntil(() =>
            !M.mainPanelTrScale.IsRunning && Enumerable.Range(0, 6).All(i =>
                M.CardState(i) == 0 && M.BgGOs[i].ActiveInScene && !M.BgRotates[i].IsRunning && !M.IsTurningDown(i)), 10);

        /// <summary>The faces in card order, a letter per picture of the panel.</summary>
        public string Layout => string.Concat(Enumerable.Range(0, 6).Select(i => (char)('A' + Array.IndexOf(M.matcherPanels[M.CurrentPanel].sprHalfs, Face(i)))));

        public void WaitUntil(Func<bool> done) => Host.StepUntil(done, 10);

        /// <summary>Taps card 0 as soon as its back shows in the opening and waits until its face has turned in.</summary>
        public void TapCard0AsSoonAsItIsDown()
        {
            WaitUntil(() => M.CardState(0) == 0 && M.BgGOs[0].ActiveInScene && !M.BgRotates[0].IsRunning && !M.FgRotates[0].IsRunning);
            Assert.Equal(1, M.CardState(5)); // the opening is still turning cards down
            TurnUp(0);
        }

        /// <summary>Taps card <paramref name="i"/> and waits until its face has turned in; returns the time its second half ran.</summary>
        public double TurnUp(int i)
        {
            // Counted before the tap, so the wait below ends on a new turn and not on one logged
            // earlier.
            int before = Host.Runs($"CardFace{i}", into: true).Count;
            Host.Tap(M.BgGOs[i]);
            Host.StepUntil(() => Host.Runs($"CardFace{i}", into: true).Count > before, 2);
            // The newest run is the one this tap caused. Its start is the moment the game compares
            // the cards, so callers measure pauses from it and not from the tap.
            double at = Host.Runs($"CardFace{i}", into: true)[^1].SceneTime;
            Host.StepUntil(() => !M.FgRotates[i].IsRunning, 2);
            return at;
        }
    }

    /// <summary>
    /// Timing is measured from the frame on which the panel is seen at rest: card k starts turning
    /// 0.75 + 0.2 * k seconds later, so card 3 at 1.35 s.
    /// </summary>
    [Fact]
    public void A_dealt_panel_grows_in_face_up_then_its_cards_turn_down_one_every_fifth_of_a_second()
    {
        var g = new Game();
        var h = g.Host;
        h.StepFrames(1);
        Assert.Equal(0, g.M.CurrentPanel);
        Assert.Equal(0f, h.Bar());
        Assert.Equal("111111", g.States);
        Assert.All(g.M.FgGOs, f => Assert.True(f.ActiveInScene));
        Assert.All(g.M.BgGOs, b => Assert.False(b.ActiveInScene));

        h.StepUntil(() => !g.M.mainPanelTrScale.IsRunning, 3);
        double onScreen = h.Now();
        h.StepTo(onScreen + 0.75 + 0.2 * 5 + Frame);
        for (int k = 0; k < 6; k++)
            AssertAfter(onScreen, 0.75 + 0.2 * k, Assert.Single(h.Runs($"CardFace{k}", into: false)).SceneTime);

        // The last card has only begun to turn, so half a second passes before its state and
        // visible side are read.
        h.StepSeconds(0.5f);
        Assert.Equal("000000", g.States);
        Assert.All(g.M.BgGOs, b => Assert.True(b.ActiveInScene));
        Assert.All(g.M.FgGOs, f => Assert.False(f.ActiveInScene));
    }

    [Fact]
    public void Two_cards_alike_stay_face_up_and_sparkle_with_the_match_sound()
    {
        var g = new Game();
        var h = g.Host;
        g.WaitUntilAllDown();
        double t0 = h.Now();
        int i = 0, j = g.PartnerOf(0);

        g.TurnUp(i);
        Assert.Equal(1, g.State(i));
        Assert.Empty(h.Bursts($"CardSparkle{i}", t0));
        g.TurnUp(j);

        Assert.Equal(2, g.State(i));
        Assert.Equal(2, g.State(j));
        Assert.Equal(1, g.M.MatchesThisPanel);
        Assert.Single(h.Bursts($"CardSparkle{i}", t0));
        Assert.Single(h.Bursts($"CardSparkle{j}", t0));
        Assert.Single(h.Plays("SuccessSound", t0));
        Assert.Empty(h.Plays("WrongMatchSound", t0));
        var flips = h.Log.Sounds.Where(s => s.Source.StartsWith("FlipSound", StringComparison.Ordinal) && s.SceneTime >= t0).ToList();
        Assert.Equal(2, flips.Count);
        Assert.All(flips, f => Assert.InRange(f.Pitch, 0.85f, 1.1f));

        // Two seconds outlast the 0.6 s and 0.9 s pauses after which unlike cards turn down, so a
        // hide given to a matched card would show in the log.
        h.StepSeconds(2);
        Assert.True(g.M.FgGOs[i].ActiveInScene && g.M.FgGOs[j].ActiveInScene);
        Assert.Empty(h.Runs($"CardFace{i}", into: false, t0));
    }

    /// <summary>
    /// The state falls back to 0 in the same step that finds the cards unlike, while the pictures
    /// stay visible until their delayed hides run.
    /// </summary>
    [Fact]
    public void Two_different_cards_turn_down_at_once_in_state_then_on_screen_after_their_pause()
    {
        var g = new Game();
        var h = g.Host;
        g.WaitUntilAllDown();
        int i = 0, k = g.OtherThan(0);

        g.TurnUp(i);
        double t = g.TurnUp(k);
        Assert.Equal(0, g.State(i));
        Assert.Equal(0, g.State(k));
        Assert.Equal(0, g.M.MatchesThisPanel);

        // The longest of the three delays is 0.9 s, for the second card; the sound follows at 0.2
        // s and the first card at 0.6 s.
        h.StepTo(t + 0.9 + Frame);
        AssertAfter(t, 0.2, Assert.Single(h.Plays("WrongMatchSound")).SceneTime);
        AssertAfter(t, 0.6, Assert.Single(h.Runs($"CardFace{i}", into: false, t)).SceneTime);
        AssertAfter(t, 0.9, Assert.Single(h.Runs($"CardFace{k}", into: false, t)).SceneTime);

        g.WaitUntilAllDown();
        g.TurnUp(i);
        Assert.Equal(1, g.State(i));
    }

    [Fact]
    public void A_matched_pair_is_left_alone_by_the_hiding_sequence_and_by_a_late_second_half_turn()
    {
        var g = new Game();
        var h = g.Host;
        g.WaitUntilAllDown();
        int j = g.PartnerOf(0);
        g.TurnUp(0);
        g.TurnUp(j);

        double t = h.Now();
        // Started by hand with a pair already matched; the 2.5 s run past the 1.75 s at which the
        // opening's last card starts to turn.
        g.M.hideAllCardsWithDelay();
        h.StepSeconds(2.5f);
        Assert.Empty(h.Runs("CardFace0", into: false, t));
        Assert.Empty(h.Runs($"CardFace{j}", into: false, t));
        Assert.Equal(2, g.State(0));
        Assert.Equal(2, g.State(j));
        Assert.True(g.M.FgGOs[0].ActiveInScene);

        // Totals are taken first, so equal totals afterwards prove that the late call logged
        // nothing at all.
        int transitions = h.Log.Transitions.Count, sounds = h.Log.Sounds.Count, effects = h.Log.Effects.Count;
        g.M.showCardPart2(0);
        h.StepFrames(2);
        Assert.Equal(2, g.State(0));
        Assert.True(g.M.FgGOs[0].ActiveInScene);
        Assert.False(g.M.BgGOs[0].ActiveInScene);
        Assert.Equal(transitions, h.Log.Transitions.Count);
        Assert.Equal(sounds, h.Log.Sounds.Count);
        Assert.Equal(effects, h.Log.Effects.Count);
    }

    /// <summary>
    /// Cards still face up from the deal while the child turns cards during the opening: only the
    /// cards the child turned take part in the pair check. One turned card decides nothing, however
    /// the opening's cards lie (rows 1 to 4: a pair beside it, a wrong card beside it); the child's
    /// second card decides the pair with the first (rows 5 and 6). The opening's cards keep their own
    /// hides and turn down by themselves; the child's waiting card stays up. The cards are set while
    /// the panel is still growing in, before the scene's own opening starts.
    /// </summary>
    [Theory]
    [InlineData("AABCBC", "12", "0", "111000", "", 0)]
    [InlineData("ABCCAB", "12", "0", "111000", "", 0)]
    [InlineData("ABCABC", "13", "0", "110100", "", 0)]
    [InlineData("AABBCC", "123", "0", "111100", "", 0)]
    [InlineData("AABCBC", "12", "03", "011000", "03", 0)]
    [InlineData("ABCCAB", "12", "04", "211020", "", 1)]
    public void Only_the_cards_the_child_turned_decide_a_pair_and_the_opening_cards_turn_down_by_themselves(
        string layout, string upBefore, string turned, string statesAfter, string decidedHides, int pairs)
    {
        var g = new Game();
        var h = g.Host;
        h.StepFrames(2); // dealt, every card face up; the panel is still growing in
        var pictures = g.M.matcherPanels[g.M.CurrentPanel].sprHalfs;
        for (int i = 0; i < 6; i++) g.M.FgIMGs[i].Sprite = pictures[layout[i] - 'A'];
        for (int i = 0; i < 6; i++)
            if (!upBefore.Contains((char)('0' + i))) g.M.hideCardPart2(i);

        foreach (char c in turned) g.M.showCardPart2(c - '0');

        Assert.Equal(statesAfter, g.States);
        Assert.Equal(pairs, g.M.MatchesThisPanel);
        for (int i = 0; i < 6; i++)
            Assert.Equal(decidedHides.Contains((char)('0' + i)), g.M.IsTurningDown(i));
        Assert.Equal(pairs, h.Plays("SuccessSound").Count);
        Assert.Equal(2 * pairs, Enumerable.Range(0, 6).Sum(i => h.Bursts($"CardSparkle{i}").Count));

        // The opening's turns down of the cards it left face up, over before the scene's own opening
        // turns its first card (its hides are all still due).
        foreach (char c in upBefore) g.M.hideCard(c - '0');
        h.StepSeconds(1.3f);
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(g.M.IsTurningDown(i)));
        Assert.Equal(decidedHides.Length > 0 ? 1 : 0, h.Plays("WrongMatchSound").Count);
        for (int i = 0; i < 6; i++)
        {
            char up = upBefore.Contains((char)('0' + i)) ? '0' : statesAfter[i];
            Assert.Equal(up - '0', g.State(i));
            Assert.Equal(up != '0', g.M.FgGOs[i].ActiveInScene);
            Assert.Equal(up == '0', g.M.BgGOs[i].ActiveInScene);
        }
    }

    /// <summary>
    /// Card 0 tapped as soon as it has turned down in the opening, while later cards are still face
    /// up, over many deals: the tap credits nothing and plays no wrong-match sound, card 0 stays face
    /// up waiting for the child's second card, and once the opening is over every other card is face
    /// down.
    /// </summary>
    [Fact]
    public void An_early_tap_during_the_opening_credits_nothing_and_its_card_waits_face_up_for_the_second()
    {
        for (int seed = 1; seed <= 16; seed++)
        {
            var g = new Game(seed);
            var h = g.Host;
            var m = g.M;
            g.TapCard0AsSoonAsItIsDown();
            double t0 = h.Now();
            h.StepSeconds(3);

            string at = $"seed {seed}, faces {g.Layout}";
            var sparkled = Enumerable.Range(0, 6).Where(i => h.Bursts($"CardSparkle{i}", t0).Count > 0).ToList();
            Assert.True(sparkled.Count == 0, $"{at}: sparkles on {string.Join(",", sparkled)}");
            Assert.True(m.MatchesThisPanel == 0, $"{at}: {m.MatchesThisPanel} pairs from one tap");
            Assert.Empty(h.Plays("SuccessSound", t0));
            Assert.Empty(h.Plays("WrongMatchSound", t0));
            Assert.Equal("100000", g.States);
            for (int i = 0; i < 6; i++)
                Assert.True((i == 0) == m.FgGOs[i].ActiveInScene && (i == 0) != m.BgGOs[i].ActiveInScene, $"{at}: card {i} shows the wrong side");
        }
    }

    /// <summary>
    /// Opening layouts dealt on the real scene: the child taps card 0 as soon as it has turned down,
    /// while the opening's later cards are still face up (its partner among them or not), and then,
    /// once the opening is over, one more card. Until that second card there is no pair, no sparkle
    /// and no wrong-match sound; the second card decides the pair with card 0 alone.
    /// </summary>
    [Theory]
    [InlineData("AABBCC", 1)]
    [InlineData("ABCCBA", 5)]
    [InlineData("ABCABC", 3)]
    [InlineData("ABCCBA", 1)]
    [InlineData("ABBCCA", 4)]
    [InlineData("ABCABC", 2)]
    public void In_an_opening_nothing_is_decided_until_the_child_has_turned_two_cards(string layout, int second)
    {
        var g = new Game(5);
        var h = g.Host;
        var m = g.M;
        h.StepFrames(2);
        var pictures = m.matcherPanels[m.CurrentPanel].sprHalfs;
        for (int i = 0; i < 6; i++) m.FgIMGs[i].Sprite = pictures[layout[i] - 'A'];

        g.TapCard0AsSoonAsItIsDown();
        Assert.Equal(1, g.State(0));
        g.WaitUntil(() => Enumerable.Range(1, 5).All(i => g.State(i) == 0 && !m.IsTurningDown(i) && !m.FgRotates[i].IsRunning && !m.BgRotates[i].IsRunning));
        Assert.Equal("100000", g.States);
        Assert.Equal(0, m.MatchesThisPanel);
        Assert.Empty(Enumerable.Range(0, 6).SelectMany(i => h.Bursts($"CardSparkle{i}")));
        Assert.Empty(h.Plays("SuccessSound"));
        Assert.Empty(h.Plays("WrongMatchSound"));

        double t = g.TurnUp(second);
        h.StepTo(t + 0.2 + Frame);
        bool pair = layout[0] == layout[second];
        Assert.Equal(pair ? 1 : 0, m.MatchesThisPanel);
        Assert.Equal(pair ? 1 : 0, h.Plays("SuccessSound").Count);
        Assert.Equal(pair ? 0 : 1, h.Plays("WrongMatchSound").Count);
        Assert.Equal(pair ? [0, second] : [], Enumerable.Range(0, 6).Where(i => h.Bursts($"CardSparkle{i}").Count > 0));
    }

    [Fact]
    public void The_third_pair_sends_the_panel_away_with_the_celebration_and_the_next_panel_grows_back_in_dealt_face_up()
    {
        var g = new Game();
        var h = g.Host;
        var m = g.M;
        g.WaitUntilAllDown();
        var firstPanel = m.matcherPanels[0];
        // Cards not yet matched. Each round takes the lowest one and its partner, so three rounds
        // use up all six without a wrong guess.
        var remaining = Enumerable.Range(0, 6).ToList();
        double t = 0;
        for (int pair = 0; pair < 3; pair++)
        {
            int a = remaining[0], b = g.PartnerOf(a);
            remaining.Remove(a);
            remaining.Remove(b);
            g.TurnUp(a);
            t = g.TurnUp(b);
        }

        Assert.Equal(2, h.Plays("SuccessSound").Count);
        // Nine decimal places in effect demand the same frame as the second half of the last turn.
        Assert.Equal(t, Assert.Single(h.Plays("FinalSuccessSound")).SceneTime, 9);
        Assert.Equal(t, Assert.Single(h.Bursts("PanelConfetti")).SceneTime, 9);
        Assert.Equal(t, Assert.Single(h.Runs("CardPanel", into: false)).SceneTime, 9);
        Assert.Equal(0, m.MatchesThisPanel);

        h.StepUntil(() => m.CurrentPanel == 1, 3);
        double dealt = h.Now();
        Assert.Equal(1f / m.matcherPanels.Length, h.Bar());
        Assert.Equal("111111", g.States);
        var next = m.matcherPanels[1];
        Assert.NotSame(firstPanel, next);
        Assert.Equal(next.sprImages, m.FgIMGs.Select(i => i.Sprite));
        Assert.All(next.sprHalfs, s => Assert.Equal(2, m.FgIMGs.Count(i => i.Sprite == s)));

        // The swoosh goes with the shrinking panel, a second after it starts.
        var swoosh = Assert.Single(h.Plays("SwooshSound"));
        Assert.InRange(swoosh.SceneTime, t + 1.0 - 1e-4, t + 1.0 + 2 * Frame);

        // LastWasIn tells the panel that has grown back from the shrunken one, which may also be
        // at rest.
        h.StepUntil(() => !m.mainPanelTrScale.IsRunning && m.mainPanelTrScale.LastWasIn, 3);
        Assert.Single(h.Runs("CardPanel", into: true, dealt - 0.2));
        g.WaitUntilAllDown();
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void Every_panel_comes_once_in_an_order_of_its_own_and_after_the_last_the_popup_opens_with_the_bar_full(int seedA, int seedB)
    {
        var a = PlayWholeGame(seedA);
        var b = PlayWholeGame(seedB);
        // Each game deals its own panels and plays each once; two games differ.
        Assert.Equal(a.Count, a.Distinct().Count());
        Assert.Equal(b.Count, b.Distinct().Count());
        Assert.NotEqual(a, b);
    }

    private static List<string> PlayWholeGame(int seed)
    {
        var g = new Game(seed);
        var h = g.Host;
        var menu = h.Scene.FindComponent<ZobEndMenu>()!;
        var openings = CountOpenings(menu);
        var strategy = new MemoryStrategy();
        var bot = new AutoplayBot(h, seed);
        var panels = new List<string>();
        int seen = -1;
        h.StepFrames(1);
        while (!menu.IsOpen)
        {
            if (g.M.CurrentPanel != seen && g.M.CurrentPanel < g.M.matcherPanels.Length)
            {
                seen = g.M.CurrentPanel;
                Assert.Equal((float)seen / g.M.matcherPanels.Length, h.Bar());
                panels.Add(string.Join("+", g.M.FgIMGs.Select(i => i.Sprite!.Name).Distinct().Order(StringComparer.Ordinal)));
            }
            Assert.True(h.Now() < 600, "the game did not end");
            if (!strategy.TryMove(bot)) bot.Wait(0.25f);
        }
        Assert.Equal(g.M.matcherPanels.Length, panels.Count);
        Assert.Equal(1f, h.Bar());
        Assert.Equal(1, openings());
        Assert.Equal("222222", g.States); // the cards stay as they were
        // The last panel has shrunk away behind the popup and does not grow back.
        h.StepSeconds(2);
        Assert.False(g.M.mainPanelGo.ActiveInScene);
        Assert.Equal(0, g.M.PanelsLeft);

        g.M.showNextPanel();
        h.StepSeconds(2);
        Assert.Equal(1, openings());
        Assert.Equal("222222", g.States);
        return panels;
    }
}

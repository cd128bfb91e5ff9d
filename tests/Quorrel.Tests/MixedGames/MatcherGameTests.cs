using Quorrel.Autoplay;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.MixedGames.MixedPlay;

namespace Quorrel.Tests.MixedGames;

/// <summary>The memory game on its real scene: dealing, turning, pairs, the hiding sequence and the panels.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class MatcherGameTests
{
    private sealed class Game
    {
        public Game(int seed = 1)
        {
            Host = Open(Matcher, seed);
            M = Host.Scene.FindComponent<ZobMatcherScript>()!;
        }

        public HeadlessHost Host { get; }
        public ZobMatcherScript M { get; }

        public int State(int i) => M.CardState(i);
        public string States => string.Concat(Enumerable.Range(0, 6).Select(i => M.CardState(i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        public Sprite Face(int i) => M.FgIMGs[i].Sprite!;
        public int PartnerOf(int i) => Enumerable.Range(0, 6).Single(j => j != i && Face(j) == Face(i));
        public int OtherThan(int i) => Enumerable.Range(0, 6).First(j => Face(j) != Face(i));

        /// <summary>Waits until the panel is on screen and every card has turned face down.</summary>
        public void WaitUntilAllDown() => Host.StepUntil(() =>
            !M.mainPanelTrScale.IsRunning && Enumerable.Range(0, 6).All(i =>
                M.CardState(i) == 0 && M.BgGOs[i].ActiveInScene && !M.BgRotates[i].IsRunning && !M.IsTurningDown(i)), 10);

        /// <summary>Taps card <paramref name="i"/> and waits until its face has turned in; returns the time its second half ran.</summary>
        public double TurnUp(int i)
        {
            int before = Host.Runs($"CardFace{i}", into: true).Count;
            Host.Tap(M.BgGOs[i]);
            Host.StepUntil(() => Host.Runs($"CardFace{i}", into: true).Count > before, 2);
            double at = Host.Runs($"CardFace{i}", into: true)[^1].SceneTime;
            Host.StepUntil(() => !M.FgRotates[i].IsRunning, 2);
            return at;
        }
    }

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

        h.StepSeconds(2);
        Assert.True(g.M.FgGOs[i].ActiveInScene && g.M.FgGOs[j].ActiveInScene);
        Assert.Empty(h.Runs($"CardFace{i}", into: false, t0));
    }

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
        g.M.hideAllCardsWithDelay();
        h.StepSeconds(2.5f);
        Assert.Empty(h.Runs("CardFace0", into: false, t));
        Assert.Empty(h.Runs($"CardFace{j}", into: false, t));
        Assert.Equal(2, g.State(0));
        Assert.Equal(2, g.State(j));
        Assert.True(g.M.FgGOs[0].ActiveInScene);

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
    /// Several cards face up at once (a card turned up again while the opening cards are still
    /// turning down): the scan decides one pair, the first two cards face up, and stops. The cards
    /// still face up keep the hides the opening gave them and turn down by themselves. Scanning on
    /// would credit a pair the child never touched (row 4: two pairs from one tap).
    /// </summary>
    [Theory]
    [InlineData("AABCBC", "12", 0, "221000", "", 1)]
    [InlineData("ABCCAB", "12", 0, "001000", "01", 0)]
    [InlineData("ABCABC", "13", 0, "000100", "01", 0)]
    [InlineData("AABBCC", "123", 0, "221100", "", 1)]
    public void One_card_turned_up_decides_one_pair_and_the_cards_still_up_turn_down_by_themselves(
        string layout, string upBefore, int turned, string statesAfter, string decidedHides, int pairs)
    {
        var g = new Game();
        var h = g.Host;
        h.StepFrames(2); // dealt, every card face up; the panel is still growing in
        var pictures = g.M.matcherPanels[g.M.CurrentPanel].sprHalfs;
        for (int i = 0; i < 6; i++) g.M.FgIMGs[i].Sprite = pictures[layout[i] - 'A'];
        for (int i = 0; i < 6; i++)
            if (!upBefore.Contains((char)('0' + i))) g.M.hideCardPart2(i);
        Assert.Equal(0, g.State(turned));

        g.M.showCardPart2(turned);

        Assert.Equal(statesAfter, g.States);
        Assert.Equal(pairs, g.M.MatchesThisPanel);
        for (int i = 0; i < 6; i++)
            Assert.Equal(decidedHides.Contains((char)('0' + i)), g.M.IsTurningDown(i));
        Assert.Equal(pairs, h.Plays("SuccessSound").Count);

        // The opening's hides of the cards left face up: the hiding sequence, run now.
        g.M.hideAllCardsWithDelay();
        h.StepSeconds(3);
        for (int i = 0; i < 6; i++)
        {
            bool matched = statesAfter[i] == '2';
            Assert.Equal(matched ? 2 : 0, g.State(i));
            Assert.Equal(matched, g.M.FgGOs[i].ActiveInScene);
            Assert.Equal(!matched, g.M.BgGOs[i].ActiveInScene);
        }
    }

    /// <summary>
    /// Card 0 tapped as soon as it has turned down in the opening, while later cards are still face
    /// up, over many deals: the tap credits at most one pair, only one holding card 0, and once the
    /// opening is over every card is either matched or face down.
    /// </summary>
    [Fact]
    public void An_early_tap_during_the_opening_credits_at_most_the_tapped_cards_own_pair_and_leaves_no_card_face_up()
    {
        for (int seed = 1; seed <= 16; seed++)
        {
            var g = new Game(seed);
            var h = g.Host;
            var m = g.M;
            h.StepUntil(() => m.CardState(0) == 0 && m.BgGOs[0].ActiveInScene && !m.BgRotates[0].IsRunning && !m.FgRotates[0].IsRunning, 5);
            Assert.Equal(1, m.CardState(5)); // the opening is still turning cards down
            double t0 = h.Now();
            var partner = g.PartnerOf(0);

            g.TurnUp(0);
            h.StepSeconds(3);

            string at = $"seed {seed}, faces {string.Concat(Enumerable.Range(0, 6).Select(i => (char)('A' + Array.IndexOf(m.matcherPanels[m.CurrentPanel].sprHalfs, g.Face(i)))))}";
            var sparkled = Enumerable.Range(0, 6).Where(i => h.Bursts($"CardSparkle{i}", t0).Count > 0).ToList();
            Assert.True(sparkled.Count == 0 || sparkled.SequenceEqual(new[] { 0, partner }.Order()), $"{at}: sparkles on {string.Join(",", sparkled)}");
            Assert.True(m.MatchesThisPanel <= 1, $"{at}: {m.MatchesThisPanel} pairs from one tap");
            Assert.True(h.Plays("SuccessSound", t0).Count + h.Plays("FinalSuccessSound", t0).Count <= 1, at);
            for (int i = 0; i < 6; i++)
            {
                bool matched = m.CardState(i) == 2;
                Assert.True(matched || m.CardState(i) == 0, $"{at}: card {i} is in state {m.CardState(i)}");
                Assert.True(matched == m.FgGOs[i].ActiveInScene && matched != m.BgGOs[i].ActiveInScene, $"{at}: card {i} shows the wrong side");
            }
        }
    }

    [Fact]
    public void The_third_pair_sends_the_panel_away_with_the_celebration_and_the_next_panel_grows_back_in_dealt_face_up()
    {
        var g = new Game();
        var h = g.Host;
        var m = g.M;
        g.WaitUntilAllDown();
        var firstPanel = m.matcherPanels[0];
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

        g.M.showNextPanel();
        h.StepSeconds(2);
        Assert.Equal(1, openings());
        Assert.Equal("222222", g.States);
        return panels;
    }
}

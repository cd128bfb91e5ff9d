/*
 * Checks the timing and the outcome of the two sorting games by stepping a headless scene and
 * reading what it logged. A test opens a scene, steps to a moment, then acts either by telling the
 * driver of a drop through matchingPart or by real drags from an AutoplayBot. Many delays are
 * checked from both sides: StepJustBefore shows that the event has not come yet, then a step to
 * one Frame past the moment shows that it has, and AssertAfter compares the logged time. The tests
 * that treat both games alike go through SortingGame, whose members forward to whichever driver
 * the scene holds. The class sits in GameStaticCollection, so xUnit does not run it in parallel
 * with other classes of that collection.
 */
using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using static Quorrel.Tests.MixedGames.MixedPlay;

namespace Quorrel.Tests.MixedGames;

/// <summary>The level flow of the wild/farm and the land/water sorting games, on their real scenes.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class SortingGameTests
{
    [Fact]
    public void Wild_farm_shows_nothing_for_three_seconds_then_lays_out_the_first_level_with_the_bar_at_zero()
    {
        var h = Open(WildFarm);
        var wf = h.Scene.FindComponent<PuzzleWFScript>()!;
        // The bar is set half full by hand so that a reset can be seen: 0.5 just before the three
        // seconds shows nobody touched it, and 0 afterwards shows that laying out the level did.
        h.Scene.FindComponent<ZobProgressScript>()!.slider.Value = 0.5f;
        h.StepFrames(1);
        // The clock is read after the first frame, so the three seconds are counted from there and
        // not from the opening of the scene.
        double start = h.Now();

        h.StepJustBefore(start + 3.0);
        // CurrentLevel is -1 as long as no level has been laid out; SortingGame.Ready relies on
        // the same rule.
        Assert.Equal(-1, wf.CurrentLevel);
        Assert.All(wf.diGOs, g => Assert.False(g.ActiveInScene));
        Assert.Empty(h.Runs("StartPanel", into: true));
        Assert.Equal(0.5f, h.Bar());

        h.StepTo(start + 3.0 + Frame);
        Assert.Equal(0, wf.CurrentLevel);
        Assert.Equal(0f, h.Bar());
        AssertAfter(start, 3.0, Assert.Single(h.Runs("StartPanel", into: true)).SceneTime);
        // Wild/farm presents its pictures one at a time, so a single piece is active here, where
        // land/water shows all four at once.
        Assert.Single(wf.diGOs, g => g.ActiveInScene);
    }

    [Fact]
    public void Land_water_lays_out_its_first_level_at_once_and_the_pieces_take_their_slots_as_home_a_quarter_second_later()
    {
        var h = Open(LandWater);
        var wl = h.Scene.FindComponent<PuzzleWLScript>()!;
        h.Scene.FindComponent<ZobProgressScript>()!.slider.Value = 0.5f;
        var bot = new AutoplayBot(h);
        h.StepFrames(1);
        double start = h.Now();
        // The slots of the first deal, kept so that the second deal can be compared with them
        // below.
        var slotsBefore = wl.diGOs.Select(g => g.Parent).ToArray();

        Assert.Equal(0, wl.CurrentLevel);
        Assert.Equal(0f, h.Bar());
        for (int k = 0; k < 4; k++)
        {
            Assert.True(wl.diGOs[k].ActiveInScene);
            Assert.True(wl.diScripts[k].Enabled);
            Assert.Same(wl.diOrigParents[k], wl.diGOs[k].Parent);
            // Zero means that the piece has no offset from the anchor of the slot it was dealt.
            Assert.Equal(Vector2.Zero, wl.diRectTransforms[k].AnchoredPosition);
        }

        // Play the first level, then watch the second take its freshly dealt slots as home.
        h.StepTo(start + 0.25 + Frame);
        foreach (var p in wl.diScripts) h.Sort(bot, p);
        h.StepUntil(() => wl.CurrentLevel == 1, 10);
        double laidOut = h.Now();
        // A piece dealt the same slot twice already has its home there and could not show the
        // delay, so the check of stale homes below takes just the pieces whose slot changed.
        var moved = Enumerable.Range(0, 4).Where(k => wl.diGOs[k].Parent != slotsBefore[k]).ToArray();
        // Without this the loop over moved could run over nothing and pass; a second deal equal to
        // the first fails here.
        Assert.NotEmpty(moved);
        h.StepFrames(1);
        Assert.All(wl.diGOs, g => Assert.False(bot.CanPress(g))); // held off until the homes are taken
        foreach (int k in moved) Assert.False(Near(wl.diOrigParents[k].Position, wl.diScripts[k].StartPosition));

        h.StepTo(laidOut + 0.25 + Frame);
        for (int k = 0; k < 4; k++)
        {
            Assert.True(Near(wl.diOrigParents[k].Position, wl.diScripts[k].StartPosition));
            Assert.True(bot.CanPress(wl.diGOs[k]));
        }
    }

    /// <summary>Every level: a piece comes back from its area onto its new start place, unlocked, at its resting size, with the new picture.</summary>
    [Theory]
    [InlineData(WildFarm)]
    [InlineData(LandWater)]
    public void Every_level_brings_the_pieces_back_with_its_own_pictures_each_presented_once(string scene)
    {
        var g = SortingGame.Open(scene);
        var h = g.Host;
        var bot = new AutoplayBot(h);
        var presentedPictures = new List<Sprite>();
        var orders = new List<string>();
        var slotNames = new List<string>();
        for (int level = 0; level < g.Levels; level++)
        {
            // Level and Ready are awaited together, because the level number alone does not tell
            // whether the wild/farm panel has come to rest.
            h.StepUntil(() => g.Level == level && g.Ready, 15);
            var pictures = g.Pictures(level);
            slotNames.Add(string.Join(",", g.PieceObjects.Select(o => o.Parent!.Name)));
            for (int k = 0; k < 4; k++)
            {
                // All four pieces must carry the new level's pictures at its start, including the
                // wild/farm ones that are still hidden and come up later.
                var img = g.PieceObjects[k].GetComponent<ImageWidget>()!;
                Assert.Same(pictures[k], img.Sprite);
                Assert.False(g.Pieces[k].IsLocked);
            }
            var order = new List<int>();
            for (int m = 0; m < 4; m++)
            {
                // The piece to sort is the one shown and not yet placed, at rest where it starts.
                bool Waiting(ZobDragSortBase p) => p.IsActiveAndEnabled && !p.IsMoving && bot.CanPress(p.GameObject);
                // In land/water several pieces wait at once and FindIndex takes the lowest index,
                // so the order there comes from this search. In wild/farm the driver decides which
                // piece is shown, which is why the order is compared with PresentationOrder for
                // that game alone.
                h.StepUntil(() => g.Ready && g.Pieces.Any(Waiting), 5);
                int a = Array.FindIndex(g.Pieces, Waiting);
                var piece = g.Pieces[a];
                Assert.Equal(0.6f, piece.GameObject.LocalScale.X, 1e-4f);
                // The sprite is noted before the drag, while the piece is still on offer, so the
                // list holds what a child would have seen.
                presentedPictures.Add(g.PieceObjects[a].GetComponent<ImageWidget>()!.Sprite!);
                order.Add(a);
                h.Sort(bot, piece);
                Assert.True(Near(piece.TargetPosition, piece.GameObject.Position));
            }
            if (g.WildFarm != null) Assert.Equal(g.WildFarm.PresentationOrder, order);
            orders.Add(string.Join(",", order));
        }
        h.StepUntil(() => g.Finished, 10);

        // If no sprite belongs to two places, equality of the two lists means that each picture
        // was presented exactly once. Both are sorted by name because the order of presentation is
        // dealt and does not matter here.
        var all = Enumerable.Range(0, g.Levels).SelectMany(g.Pictures).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(all.OrderBy(s => s.Name), presentedPictures.OrderBy(s => s.Name));
        // Two levels may be dealt the same order by chance, so it is enough that more than one
        // order turns up over the whole game.
        if (g.WildFarm != null) Assert.True(orders.Distinct().Count() > 1, "the presentation order is dealt anew for every level");
        else Assert.True(slotNames.Distinct().Count() > 1, "the start slots are dealt anew for every level");
    }

    /// <summary>
    /// The return value counts calls and ignores idx: in the third row the second call passes 7 and
    /// still returns 2. Repeated, negative and out-of-range values must count like any other.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 2, 1, 0)]
    [InlineData(-1, 7, 99, int.MinValue)]
    public void Wild_farm_matchingPart_returns_the_drops_of_the_level_so_far_whatever_idx(int a, int b, int c, int d)
    {
        var g = SortingGame.Open(WildFarm);
        var wf = g.WildFarm!;
        var got = new List<int>();
        for (int level = 0; level < 2; level++)
        {
            g.Host.StepUntil(() => g.Level == level && g.Ready, 10);
            foreach (int idx in new[] { a, b, c, d })
            {
                g.Host.StepUntil(() => g.Ready, 5);
                got.Add(wf.matchingPart(idx));
                // The wait goes just past the one second after which the next picture sets off.
                // Ready could otherwise be true in the gap between the panel's leaving and its
                // return, and the next drop would come too early.
                g.Host.StepSeconds(1.05f);
            }
        }
        // The fifth call returns 1 again, which shows that the count starts over with the second
        // level.
        Assert.Equal([1, 2, 3, 4, 1, 2, 3, 4], got);
    }

    [Fact]
    public void Wild_farm_after_each_drop_the_panel_leaves_and_the_next_picture_comes_a_second_later_the_fourth_ends_the_level()
    {
        var g = SortingGame.Open(WildFarm);
        var h = g.Host;
        var wf = g.WildFarm!;
        h.StepUntil(() => g.Level == 0 && g.Ready, 5);
        for (int m = 1; m <= 3; m++)
        {
            double t = h.Now();
            wf.matchingPart(0);
            // The panel's leaving carries the very time of the drop, to nine decimals, so it must
            // start inside matchingPart and not on a later frame.
            Assert.Equal(t, Assert.Single(h.Runs("StartPanel", into: false, t)).SceneTime, 9);
            h.StepJustBefore(t + 1.0);
            Assert.Empty(h.Runs("StartPanel", into: true, t));
            h.StepTo(t + 1.0 + Frame);
            AssertAfter(t, 1.0, Assert.Single(h.Runs("StartPanel", into: true, t)).SceneTime);
            // Placed pictures stay visible and the next one joins them: after the first drop two
            // are active, after the third all four.
            Assert.Equal(m + 1, wf.diGOs.Count(o => o.ActiveInScene));
            h.StepUntil(() => g.Ready, 2);
        }

        double t4 = h.Now();
        Assert.Equal(4, wf.matchingPart(0));
        Assert.Equal(t4, Assert.Single(h.Bursts("WildConfetti", t4)).SceneTime, 9);
        Assert.Equal(t4, Assert.Single(h.Bursts("FarmConfetti", t4)).SceneTime, 9);
        h.StepJustBefore(t4 + 1.0);
        // The confetti comes at once, but the pieces keep their size for another second. Filtering
        // by t4 leaves out transitions logged earlier in the level.
        Assert.DoesNotContain(h.Log.Transitions, r => r.Kind == "scale" && r.SceneTime >= t4);
        h.StepJustBefore(t4 + 2.0);
        Assert.Equal(0, g.Level);
        var scaleOuts = h.Log.Transitions.Where(r => r.Kind == "scale" && !r.In && r.SceneTime >= t4).ToList();
        Assert.Equal(["Piece0", "Piece1", "Piece2", "Piece3"], scaleOuts.Select(r => r.Target));
        Assert.All(scaleOuts, r => AssertAfter(t4, 1.0, r.SceneTime));
        // The fourth drop has no next picture, so the panel must stay away until the new level
        // brings it back at two seconds.
        Assert.Empty(h.Runs("StartPanel", into: true, t4));

        h.StepTo(t4 + 2.0 + Frame);
        Assert.Equal(1, g.Level);
        AssertAfter(t4, 2.0, Assert.Single(h.Runs("StartPanel", into: true, t4)).SceneTime);
    }

    /// <summary>
    /// Once a level's four pictures are placed there is no fifth in the presentation order: the panel
    /// coming to rest or a stray call for the next picture must then leave the board alone, and the
    /// level still ends on time.
    /// </summary>
    [Fact]
    public void Wild_farm_with_all_four_placed_a_late_panel_rest_or_call_for_the_next_picture_changes_nothing()
    {
        var g = SortingGame.Open(WildFarm);
        var h = g.Host;
        var wf = g.WildFarm!;
        for (int m = 0; m < 4; m++)
        {
            h.StepUntil(() => g.Level == 0 && g.Ready, 5);
            wf.matchingPart(0);
            // There is no wait after the fourth drop, so t4 is the moment of that drop and the
            // stray calls below come before the scale-out due a second later.
            if (m < 3) h.StepSeconds(1.05f);
        }
        double t4 = h.Now();
        // The board, the homes, the enabled flags and the number of transitions are recorded here
        // and compared again without a step in between, so a difference could come from nothing
        // but the two calls.
        var board = wf.diGOs.Select(o => (o.ActiveSelf, o.LocalScale, o.Parent)).ToList();
        var homes = wf.diScripts.Select(p => p.StartPosition).ToList();
        var enabled = wf.diScripts.Select(p => p.Enabled).ToList();
        int before = h.Log.Transitions.Count;

        wf.lateDragInitialization();
        wf.showNextImage();

        Assert.Equal(4, wf.MatchesThisLevel);
        Assert.Equal(board, wf.diGOs.Select(o => (o.ActiveSelf, o.LocalScale, o.Parent)).ToList());
        Assert.Equal(homes, wf.diScripts.Select(p => p.StartPosition).ToList());
        Assert.Equal(enabled, wf.diScripts.Select(p => p.Enabled).ToList());
        Assert.Equal(before, h.Log.Transitions.Count);
        h.StepTo(t4 + 2.0 + Frame);
        Assert.Equal(1, g.Level);
    }

    [Theory]
    [InlineData(0, 1, 2, 3)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(-3, 0, 42, int.MaxValue)]
    public void Land_water_only_the_fourth_drop_brings_the_celebration_at_1_3_s_the_scale_out_at_2_7_s_and_the_next_level_at_3_7_s(int a, int b, int c, int d)
    {
        var g = SortingGame.Open(LandWater);
        var h = g.Host;
        var wl = g.LandWater!;
        h.StepFrames(2);
        foreach (int idx in new[] { a, b, c })
        {
            // These three drops must only be counted. The last row's -3 and 42 show that idx has
            // no say in that.
            wl.matchingPart(idx);
            h.StepSeconds(0.5f);
        }
        Assert.Equal(3, wl.MatchesThisLevel);
        // Three drops bring nothing of the level's end: well past its times, no celebration and no scale-out has come.
        h.StepSeconds(3f);
        Assert.Empty(h.Plays("CelebrationSound"));
        Assert.DoesNotContain(h.Log.Transitions, r => r.Kind == "scale" && !r.In);

        double t = h.Now();
        wl.matchingPart(d);
        h.StepJustBefore(t + 1.3);
        Assert.Empty(h.Plays("CelebrationSound"));
        // One step covers both later events, whose times are then read from the log: celebration
        // at 1.3 s, scale-out 1.4 s after it at 2.7 s, and the next level a further second on at
        // 3.7 s.
        h.StepJustBefore(t + 3.7);
        Assert.Equal(0, g.Level);
        AssertAfter(t, 1.3, Assert.Single(h.Plays("CelebrationSound")).SceneTime);
        AssertAfter(t, 1.3, Assert.Single(h.Bursts("LandConfetti")).SceneTime);
        AssertAfter(t, 1.3, Assert.Single(h.Bursts("WaterConfetti")).SceneTime);
        var scaleOuts = h.Log.Transitions.Where(r => r.Kind == "scale" && !r.In).ToList();
        Assert.Equal(["Piece0", "Piece1", "Piece2", "Piece3"], scaleOuts.Select(r => r.Target));
        Assert.All(scaleOuts, r => AssertAfter(t, 2.7, r.SceneTime));

        h.StepTo(t + 3.7 + Frame);
        Assert.Equal(1, g.Level);
        Assert.Equal(0, wl.MatchesThisLevel);
        // The bar shows the share of levels completed, so at the start of level index 1 it stands
        // at one part in puzzles.Length.
        Assert.Equal(1f / wl.puzzles.Length, h.Bar());
    }

    [Theory]
    [InlineData(WildFarm)]
    [InlineData(LandWater)]
    public void After_the_last_level_the_bar_is_full_the_popup_opens_once_and_later_calls_change_nothing(string scene)
    {
        var g = SortingGame.Open(scene);
        var h = g.Host;
        var menu = h.Scene.FindComponent<ZobEndMenu>()!;
        var openings = CountOpenings(menu);

        var bars = g.PlayThroughByDrops();

        // The bar is read at the start of a level, before its drops: with four levels the values
        // would be 0, 0.25, 0.5 and 0.75, and the full 1 comes only after the last.
        Assert.Equal(Enumerable.Range(0, g.Levels).Select(k => (float)k / g.Levels), bars);
        Assert.Equal(1f, h.Bar());
        Assert.True(menu.IsOpen);
        Assert.Equal(1, openings());
        Assert.All(g.PieceObjects, o => Assert.False(o.ActiveInScene)); // the last level's pictures stay scaled out

        int before = h.Log.Transitions.Count;
        // For land/water both calls reach showNextImage, so that driver gets it twice; wild/farm
        // gets showNextImage and then loadNextPuzzle.
        g.ShowNextImage();
        g.NextLevel();
        h.StepSeconds(3);
        Assert.Equal(1, openings());
        Assert.Equal(1f, h.Bar());
        Assert.DoesNotContain(h.Log.Transitions.Skip(before), r => r.Target == "StartPanel" || r.Target.StartsWith("Piece", StringComparison.Ordinal));
        Assert.All(g.PieceObjects, o => Assert.False(o.ActiveInScene));
    }

    [Fact]
    public void Wild_farm_a_press_on_the_picture_while_its_panel_slides_in_is_held_off_and_it_always_returns_to_the_panel()
    {
        var g = SortingGame.Open(WildFarm);
        var h = g.Host;
        var wf = g.WildFarm!;
        var bot = new AutoplayBot(h);
        h.StepUntil(() => wf.CurrentLevel == 0, 5);
        int a = wf.PresentationOrder[0];
        var piece = wf.diGOs[a];
        // On every frame of the way in, wherever the picture shows (its middle or its top edge, even
        // when only that edge has come up from below the screen), a press does not reach it.
        int frames = 0;
        for (h.StepFrames(1); wf.dragStartBackground.IsRunning; h.StepFrames(1))
        {
            var centre = HeadlessHost.CentreOf(piece);
            // The picture's top edge lies half its scaled height above the centre, so 0.45 lands
            // just inside it: at 200 units and scale 0.6 the edge is 60 up and the press 54 up.
            float reach = piece.Rect!.Size.Y * piece.LocalScale.Y * 0.45f;
            foreach (var at in new[] { centre, centre + new Vector2(0, reach) })
                Assert.NotSame(piece, h.Runtime.Pointers.HitTest(at));
            frames++;
        }
        // Guards against a panel that was already at rest, for which the loop would have checked
        // nothing.
        Assert.True(frames > 10);

        h.StepUntil(() => g.Ready, 2);
        var home = piece.Position;
        // Let it go on the wrong side: it wiggles, glides on and comes home onto the panel.
        var wrongSide = a < 2 ? new Vector3(h.Runtime.CanvasSize.X * 0.8f, 500, 0) : new Vector3(h.Runtime.CanvasSize.X * 0.2f, 500, 0);
        bot.DragTo(piece, wrongSide);
        h.StepUntil(() => !wf.diScripts[a].IsMoving, 5);
        Assert.Same(wf.dragStartBackgroundGO, piece.Parent);
        Assert.True(Near(home, piece.Position));
        Assert.Equal(0, wf.MatchesThisLevel);
        Assert.NotEmpty(h.Plays("WrongDropSound"));
    }

    /// <summary>
    /// Positions reached by a glide carry float rounding, so they are compared within a thousandth
    /// of a unit.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
}

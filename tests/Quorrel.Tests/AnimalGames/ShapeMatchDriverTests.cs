/*
 * Drives the shape-matching driver on a ShapeBoard without dragging anything. The first stepped
 * frame starts the driver, which shuffles and deals; after that a test calls
 * initDragStartPositions to arm a piece and matchingPart to report its drop, in that order for
 * each piece. Delayed results are measured by stepping the host, and the host's logs give the
 * times of transitions and effects. Between levels the test must also call ResetAndShowFirstImage,
 * or the next level's first piece is not brought back.
 */
using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Time;

namespace Quorrel.Tests.AnimalGames;

/// <summary>
/// The shape-matching driver on a small board (levels of 6, 3, 2 and 1 pieces over six slots): the
/// test plays the pieces' part (arming, then reporting each correct drop) and the scene's part
/// (bringing the next level's pieces back once the placed ones have scaled away).
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class ShapeMatchDriverTests
{
    public ShapeMatchDriverTests() => GameStatics.Reset();

    /// <summary>
    /// The one frame lets the driver start, so the levels are already shuffled and dealt on return.
    /// Tests that replace the levels build the board themselves and do so before that frame.
    /// </summary>
    private static ShapeBoard Started(int seed = 1)
    {
        var b = new ShapeBoard(seed);
        b.Host.StepFrames(1);
        return b;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Start_shuffles_the_levels_and_deals_the_first_levels_outlines_from_its_candidates(int seed)
    {
        var b = Started(seed);
        // A second generator with the same seed repeats the driver's draws. The order matters:
        // levels first, then the first level's places, since one draw more or less would change
        // what follows.
        var random = new GameRandom(seed);
        var levels = AnimalFixtures.Shuffled(b.Authored, random);
        Assert.Equal(levels, b.Driver.puzzles);
        var level = levels[0];
        var places = AnimalFixtures.Shuffled(b.Candidates[ShapeBoard.NameOf(level)], random);

        Assert.Same(level, b.Level);
        for (int i = 0; i < ShapeBoard.Slots; i++)
        {
            var piece = b.Pieces[i];
            Assert.False(piece.Enabled);
            // Only the first piece is shown, and none is enabled until it is armed.
            Assert.Equal(i == 0, piece.GameObject.ActiveSelf);
            Assert.Same(b.OrigParent, piece.GameObject.Parent);
            Assert.Equal(new Vector2(10, -20), piece.GameObject.Rect!.AnchoredPosition);
            Assert.Equal(new Vector3(0.8f, 0.8f, 1), piece.GameObject.LocalScale);
            if (i < level.nrItems)
            {
                // The level takes the first nrItems of the shuffled places; a level of three uses
                // places 0 to 2 and leaves the rest free.
                Assert.Equal(places[i], b.DestPlaces[i].Rect!.AnchoredPosition);
                Assert.Same(level.destSprites[i], b.DestImages[i].Sprite);
                Assert.Same(level.dragSprites[i], b.Driver.diImages[i].Sprite);
                // The target is taken after its outline has moved to the dealt place.
                Assert.Same(b.DestPlaces[i], piece.TargetObject);
                Assert.Equal(b.DestPlaces[i].Position, piece.TargetPosition);
            }
            else
            {
                // Slots beyond the level's size keep their outlines hidden.
                Assert.False(b.DestImages[i].GameObject.ActiveSelf);
            }
        }
        Assert.True(b.Panel.ActiveSelf);
        Assert.Equal(0, b.Handle.PlayCount);
    }

    /// <summary>A level of six, the most a level has, every piece to the last: each outline goes 0.7 s after its piece locks.</summary>
    [Fact]
    public void Each_drop_locks_at_once_and_the_next_piece_comes_0_7_s_later_with_its_outline_gone()
    {
        var b = new ShapeBoard();
        // Set before the first frame, because the driver deals from puzzles when it starts. A
        // single level also means that its last piece ends the game.
        b.Driver.puzzles = [b.Authored.Single(l => l.nrItems == ShapeBoard.Slots)];
        b.Host.StepFrames(1);
        var level = b.Level;
        for (int m = 0; m < level.nrItems; m++)
        {
            bool last = m == level.nrItems - 1;
            // Plays the part of the panel arriving: it enables the current piece and records where
            // it stands as its start.
            b.Driver.initDragStartPositions();
            var piece = b.Pieces[m];
            Assert.True(piece.Enabled);
            Assert.Equal(piece.GameObject.Position, piece.StartPosition);

            // Counted before the drop, so the check below sees exactly one new exit of the panel
            // whatever was logged earlier.
            int outs = b.Host.Log.Transitions.Count(t => t.Target == "Panel" && !t.In);
            // Returns the number of pieces matched so far, so dropping piece 0 gives 1.
            Assert.Equal(m + 1, b.Driver.matchingPart(m));
            Assert.Equal(1, b.Locks[m].PlayCount);
            Assert.Equal(outs + 1, b.Host.Log.Transitions.Count(t => t.Target == "Panel" && !t.In));
            Assert.Equal(m + 1, b.Driver.MatchCount);

            var outline = b.DestImages[m].GameObject;
            var next = last ? null : b.Pieces[m + 1].GameObject;
            // Either change ends the wait, so neither may come before 0.7 s. The assertions after
            // it then require both to have happened.
            AnimalFixtures.AssertDueAfter(b.Host, 0.7f, () => !outline.ActiveSelf || next is { ActiveSelf: true }, $"outline {m} hidden or the next piece shown");
            // After the third drop m is 2: outlines 0 to 2 are hidden and 3 to 5 still show.
            Assert.All(b.DestImages.Take(m + 1), d => Assert.False(d.GameObject.ActiveSelf));
            Assert.All(b.DestImages.Skip(m + 1), d => Assert.True(d.GameObject.ActiveSelf));
            // The celebration plays with the last piece only.
            Assert.All(b.Celebration, c => Assert.Equal(last ? 1 : 0, c.PlayCount));
            if (next == null) break;
            Assert.True(next.ActiveSelf);
            Assert.True(b.Panel.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_whole_run_plays_every_level_once_moves_the_bar_per_level_and_opens_the_popup_once_a_second_after_it_is_full(int seed)
    {
        var b = Started(seed);
        int opens = 0;
        double openedAt = -1;
        b.EndMenu.Opened += () =>
        {
            opens++;
            openedAt = b.Host.Scene.SceneTime;
        };
        var played = new List<string>();
        int n = b.Authored.Length;
        double filledAt = -1;

        for (int k = 0; k < n; k++)
        {
            var level = b.Level;
            played.Add(ShapeBoard.NameOf(level));
            // The shown outlines are the level's own, and only those.
            if (k > 0)
                for (int i = 0; i < ShapeBoard.Slots; i++)
                    Assert.Equal(i < level.nrItems, b.DestImages[i].GameObject.ActiveSelf);
            Assert.Equal(k, b.Handle.PlayCount);

            int[] results = new int[level.nrItems];
            for (int m = 0; m < level.nrItems; m++)
            {
                b.Driver.initDragStartPositions();
                results[m] = b.Driver.matchingPart(m);
                // 0.75 s carries the game past the 0.7 s delay to the next piece. There is no wait
                // after the last piece, because the delay from that drop is measured below.
                if (m < level.nrItems - 1) b.Host.StepSeconds(0.75f);
            }
            Assert.Equal(Enumerable.Range(1, level.nrItems), results);
            // Checked before any more time passes, so the celebration must come with the last drop
            // itself and once per level.
            Assert.All(b.Celebration, c => Assert.Equal(k + 1, c.PlayCount));

            int logged = b.Host.Log.Transitions.Count;
            AnimalFixtures.AssertDueAfter(b.Host, 0.7f, () => b.Handle.PlayCount == k + 1, $"the bar after level {k + 1}");
            // Taken from the effect log, which holds the moment the handle played, as the starting
            // point for the popup's delay.
            if (k == n - 1) filledAt = b.Host.Log.Effects.Last(e => e.Effect == "Handle").SceneTime;
            // The bar moves by equal shares whatever a level's size: with four levels it stands at
            // 0.25, 0.5, 0.75 and 1.
            Assert.Equal((k + 1) / (float)n, b.Progress.slider.Value);
            var scaled = b.Host.Log.Transitions.Skip(logged).Where(t => t.Kind == "scale" && !t.In).Select(t => t.Target).ToList();
            if (k < n - 1)
            {
                // The pieces the next level uses are scaled away, pointed at their new outlines; a smaller
                // level leaves the surplus placed pieces to the reset.
                var next = b.Level;
                Assert.Equal(0, b.Driver.MatchCount);
                // Going from six pieces to three, only Piece0 to Piece2 scale away.
                Assert.Equal(Enumerable.Range(0, next.nrItems).Select(i => $"Piece{i}"), scaled);
                for (int i = 0; i < next.nrItems; i++)
                {
                    Assert.Contains(b.DestPlaces[i].Rect!.AnchoredPosition, b.Candidates[ShapeBoard.NameOf(next)]);
                    Assert.Equal(b.DestPlaces[i].Position, b.Pieces[i].TargetPosition);
                }
                // No two outlines of the new level may share a place.
                Assert.Equal(next.nrItems, Enumerable.Range(0, next.nrItems).Select(i => b.DestPlaces[i].Rect!.AnchoredPosition).Distinct().Count());
                // Plays the scene's part: half a second for the pieces to scale away, then the
                // call that brings them back with only the first one showing.
                b.Host.StepSeconds(0.5f);
                b.Driver.ResetAndShowFirstImage();
                Assert.True(b.Pieces[0].GameObject.ActiveSelf);
                Assert.All(b.Pieces.Skip(1), p => Assert.False(p.GameObject.ActiveSelf));
            }
            else
            {
                // With no next level to set the number, the last level scales away all of its own
                // pieces.
                Assert.Equal(Enumerable.Range(0, level.nrItems).Select(i => $"Piece{i}"), scaled);
            }
        }

        // Both lists are sorted, so this holds for any shuffle but fails if a level is skipped or
        // repeated.
        Assert.Equal(b.Authored.Select(ShapeBoard.NameOf).Order(), played.Order());
        Assert.Equal(1f, b.Progress.slider.Value);
        Assert.True(b.Driver.IsFinished);
        // The bar is full and the driver finished, yet the popup must still wait out its second.
        Assert.False(b.EndMenu.IsOpen);
        b.Host.StepSeconds(8);
        Assert.Equal(1, opens);
        // The popup opens on the first frame a full second after the bar was filled.
        Assert.InRange(openedAt - filledAt, 1.0 - 1e-6, 1.0 + AnimalFixtures.Frame + 1e-6);
    }

    [Fact]
    public void Bringing_the_pieces_back_after_the_last_level_changes_nothing()
    {
        var b = Started();
        while (!b.Driver.IsFinished)
        {
            var level = b.Level;
            for (int m = 0; m < level.nrItems; m++)
            {
                b.Driver.initDragStartPositions();
                b.Driver.matchingPart(m);
                b.Host.StepSeconds(0.75f);
            }
            b.Host.StepSeconds(0.5f);
            // The waits above may already have finished the game, and the call under test must not
            // be made before the snapshot.
            if (!b.Driver.IsFinished) b.Driver.ResetAndShowFirstImage();
        }
        // Lets the popup open and remaining movement settle, so a difference between the snapshots
        // can only come from the call.
        b.Host.StepSeconds(2);
        var before = Snapshot(b);
        b.Driver.ResetAndShowFirstImage();
        Assert.Equal(before, Snapshot(b));
    }

    [Fact]
    public void A_scene_without_levels_shows_nothing_and_never_ends()
    {
        var b = new ShapeBoard();
        // Emptied before the first frame, so the driver starts with nothing to deal.
        b.Driver.puzzles = [];
        b.Host.StepFrames(1);
        // Three seconds is well past the one-second delay with which the popup follows a full bar.
        b.Host.StepSeconds(3);
        Assert.False(b.EndMenu.IsOpen);
        // A piece may be active or enabled, but not both, so none can be picked up.
        Assert.All(b.Pieces, p => Assert.False(p.GameObject.ActiveSelf && p.Enabled));
        Assert.Equal(0, b.Handle.PlayCount);
    }

    /// <summary>
    /// Records the whole object tree depth first, parents before children. A change of name, active
    /// flag, position, parent, scale or child order makes two snapshots differ; sprites are not
    /// compared.
    /// </summary>
    private static List<(string, bool, Vector3, string?, Vector3)> Snapshot(ShapeBoard b)
    {
        var objects = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            objects.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(b.Host.Scene.Root);
        return objects.Select(o => (o.Name, o.ActiveSelf, o.Position, o.Parent?.Name, o.LocalScale)).ToList();
    }
}

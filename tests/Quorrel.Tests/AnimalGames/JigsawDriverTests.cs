/*
 * Runs the four-piece driver on a JigsawBoard. A test calls the driver's methods directly, steps
 * frames when a delay or a movement must pass, and reads the result from the driver, the board's
 * objects and the host's log. The first level comes with the first stepped frame; later ones come
 * when a test asks, either at once through showNextImage or a tenth of a second later through
 * showNextImageWithDelay.
 */
using System.Numerics;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Time;

namespace Quorrel.Tests.AnimalGames;

/// <summary>
/// The four-piece driver on a small board of three levels: the test plays the scene's part (asking
/// for the next level, telling the pieces where their places are) and, where it matters, drags the
/// pieces with the mouse.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class JigsawDriverTests
{
    public JigsawDriverTests() => GameStatics.Reset();

    /// <summary>
    /// Returns a board whose first level is already laid out, since that happens on the first
    /// frame.
    /// </summary>
    private static JigsawBoard Started(int seed = 1)
    {
        var b = new JigsawBoard(seed);
        b.Host.StepFrames(1);
        return b;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void Every_level_deals_the_slots_from_the_order_the_last_level_left_and_lays_out_its_places(int seed)
    {
        var b = new JigsawBoard(seed);
        // Hidden from creation, before anything has run.
        Assert.False(b.Main.ActiveSelf);
        Assert.All(b.Pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(b.PlaceImages, i => Assert.False(i.GameObject.ActiveSelf));
        b.Host.StepFrames(1);

        // A second generator with the same seed repeats the driver's draws, so they must be made
        // in the driver's order: the levels once, then the slots for each level. One extra draw on
        // either side would shift those after it.
        var random = new GameRandom(seed);
        Assert.Equal(AnimalFixtures.Shuffled(b.Authored, random), b.Driver.puzzles);
        var slots = b.Slots.ToArray();
        for (int level = 0; level < 3; level++)
        {
            if (level > 0)
            {
                b.Driver.showNextImageWithDelay();
                AnimalFixtures.AssertDueAfter(b.Host, 0.1f, () => b.Driver.CurrentPuzzleIndex == level, $"level {level + 1}");
            }
            // Shuffles the previous result, not the authored order, because the driver keeps its
            // slots as the last level left them.
            slots = AnimalFixtures.Shuffled(slots, random);
            Assert.Equal(slots, b.Driver.diOrigParents);
            var l = b.Driver.puzzles[level];
            var sprites = new[] { l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4 };
            var places = new[] { l.dest1Position, l.dest2Position, l.dest3Position, l.dest4Position };
            for (int k = 0; k < 4; k++)
            {
                var piece = b.Pieces[k];
                Assert.Same(slots[k], piece.GameObject.Parent);
                Assert.Equal(Vector2.Zero, piece.GameObject.Rect!.AnchoredPosition);
                Assert.Equal(slots[k].Position, piece.StartPosition);
                Assert.True(piece.Enabled);
                Assert.True(piece.GameObject.ActiveSelf);
                Assert.Equal(new Vector2(places[k].X, places[k].Y), b.Places[k].Rect!.AnchoredPosition);
                Assert.Same(sprites[k], b.PlaceImages[k].Sprite);
                Assert.Equal(Color.White, b.PlaceImages[k].Color);
                Assert.Same(sprites[k], b.Driver.diImgs[k].Sprite);
                // The driver never shows the places' own pictures.
                Assert.False(b.PlaceImages[k].GameObject.ActiveSelf);
            }
            Assert.Same(l.sprImgWhite, b.Driver.MainImgImage.Sprite);
            Assert.True(b.Main.ActiveSelf);
            Assert.Equal(level + 1, b.Sounds("Arrives"));
            Assert.Equal(level + 1, b.Handle.PlayCount);
            // The bar shows the levels finished, not the one begun: 0, 1/3, 2/3.
            Assert.Equal(level / 3f, b.Progress.slider.Value);
        }
    }

    [Fact]
    public void The_fourth_placed_piece_sends_the_picture_away_with_its_sound_and_burst_and_the_count_starts_again()
    {
        var b = Started();
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(0, b.Sounds("Leaves"));
            b.Driver.matchingPart(k);
            Assert.Equal(1, b.Locks[k].PlayCount);
            // Gives 1, 2, 3 and then 0, as the fourth match clears the count at once.
            Assert.Equal((k + 1) % 4, b.Driver.MatchCount);
        }
        Assert.Equal(1, b.Sounds("Leaves"));
        Assert.Equal(1, b.Done.PlayCount);
        Assert.Single(b.Host.Log.Transitions, t => t.Target == "Main" && t.Kind == "move" && !t.In);

        // The count is cleared twice: asking for the next level drops this match at once, and the
        // level's arrival 0.1 seconds later drops the one made during the wait.
        b.Driver.matchingPart(0);
        b.Driver.showNextImageWithDelay();
        Assert.Equal(0, b.Driver.MatchCount);
        b.Driver.matchingPart(1);
        b.Host.StepSeconds(0.2f);
        Assert.Equal(0, b.Driver.MatchCount);
    }

    [Fact]
    public void A_piece_placed_by_the_child_is_taken_back_to_a_slot_and_armed_again_before_it_is_shown()
    {
        var b = Started();
        b.Host.StepFrames(1);
        foreach (var p in b.Pieces) p.initTargetPosition();
        var piece = b.Pieces[2];
        // The button stays down for 40 frames after the mouse arrives, so the release is a step of
        // its own with the mouse still; 60 more frames cover the snap.
        b.Host.DragMouse(new Vector2(piece.GameObject.Position.X, piece.GameObject.Position.Y),
            new Vector2(b.Places[2].Position.X, b.Places[2].Position.Y), frames: 30, release: false);
        b.Host.StepFrames(40);
        b.Host.MouseUp();
        b.Host.StepFrames(60);
        Assert.True(piece.IsLocked);
        Assert.False(piece.Enabled);
        Assert.Same(b.Placed, piece.GameObject.Parent);
        Assert.Equal(1, b.Locks[2].PlayCount);

        b.Driver.showNextImageWithDelay();
        // Longer than the 0.1 second delay, so the next level is laid out and must have undone the
        // placement's parent, lock and switched-off state.
        b.Host.StepSeconds(0.2f);
        Assert.Equal(1, b.Driver.CurrentPuzzleIndex);
        Assert.Same(b.Driver.diOrigParents[2], piece.GameObject.Parent);
        Assert.Equal(Vector2.Zero, piece.GameObject.Rect!.AnchoredPosition);
        Assert.False(piece.IsLocked);
        Assert.True(piece.Enabled);
        Assert.True(piece.GameObject.ActiveSelf);
        Assert.Equal(piece.GameObject.Position, piece.StartPosition);
    }

    [Fact]
    public void The_call_after_the_last_level_fills_the_bar_and_opens_the_popup_at_once_without_the_arrival_sound()
    {
        var b = Started();
        int opens = 0;
        // Starts at a value that fails the check if the handler never runs. Reading the bar inside
        // the handler proves it was filled before the popup opened, not after.
        float barAtOpen = -1;
        b.EndMenu.Opened += () =>
        {
            opens++;
            barAtOpen = b.Progress.slider.Value;
        };
        b.Driver.showNextImage();
        b.Driver.showNextImage();
        Assert.Equal(3, b.Sounds("Arrives"));
        Assert.False(b.EndMenu.IsOpen);

        b.Driver.showNextImage();
        Assert.True(b.EndMenu.IsOpen);
        Assert.Equal(1f, barAtOpen);
        Assert.Equal(3, b.Sounds("Arrives"));

        // Once the game has ended, neither way of asking does anything more: the handle's count
        // stays at three levels plus the ending call.
        b.Driver.showNextImageWithDelay();
        b.Host.StepSeconds(1);
        b.Driver.showNextImage();
        Assert.Equal(1, opens);
        Assert.Equal(4, b.Handle.PlayCount);
        Assert.Equal(3, b.Sounds("Arrives"));
    }
}

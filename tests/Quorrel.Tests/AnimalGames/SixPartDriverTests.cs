/*
 * Drives the six-part driver through the levels of a SixPartBoard and checks the dealt places, the
 * delays, the count of placed parts and the end of the run. No level appears until a test asks for
 * one, at once with ShowNextImage or after 0.1 s of stepped time with ShowNextImageDelayed.
 * PlaceAll then plays a level by placing and reporting its six parts. The start places carry over
 * from level to level, so a test that predicts them must follow the shuffles from the first level
 * on.
 */
using System.Numerics;
using Quorrel.Engine.Time;

namespace Quorrel.Tests.AnimalGames;

/// <summary>
/// The six-part driver on a small board of three levels: the test plays the scene's part (starting
/// each level) and the pieces' part (placing a part and reporting it).
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SixPartDriverTests
{
    public SixPartDriverTests() => GameStatics.Reset();

    private static SixPartBoard Started(int seed = 1)
    {
        var b = new SixPartBoard(seed);
        b.Host.StepFrames(1);
        return b;
    }

    /// <summary>
    /// Each part is put in place before it is reported, as a real drop would do. No time passes in
    /// between, so delayed effects are still pending on return.
    /// </summary>
    private static void PlaceAll(SixPartBoard b)
    {
        for (int k = 0; k < 6; k++)
        {
            b.PlaceByHand(k);
            b.Driver.matchedPart(k);
        }
    }

    [Fact]
    public void Start_hides_the_frames_and_the_picture_and_waits_for_the_scene()
    {
        var b = new SixPartBoard();
        // Before the first frame the places are still in the board's own order, which is what the
        // first level's shuffle starts from.
        Assert.Equal(SixPartBoard.Places, b.Driver.DealtStartPlaces);
        b.Host.StepFrames(1);
        b.Host.StepSeconds(3);
        Assert.All(b.Frames, f => Assert.False(f.ActiveSelf));
        Assert.False(b.Main.ActiveSelf);
        // -1 stands for no level yet; the first one asked for gets index 0.
        Assert.Equal(-1, b.Driver.CurrentIndex);
        Assert.Equal(0, b.Handle.PlayCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void Each_level_comes_0_1_s_after_it_is_asked_for_with_the_start_places_dealt_from_the_order_the_last_level_left(int seed)
    {
        var b = Started(seed);
        // One generator serves the whole test: it shuffles the levels once, then the places for
        // each level in turn. A new one per level would repeat draws and predict the wrong order.
        var random = new GameRandom(seed);
        Assert.Equal(AnimalFixtures.Shuffled(b.Authored, random), b.Driver.puzzles);
        var order = SixPartBoard.Places;

        for (int level = 0; level < 3; level++)
        {
            // From the second level on, the parts have been moved out of their frames, so the
            // checks below show that the driver brings them back.
            if (level > 0) PlaceAll(b);
            b.Driver.ShowNextImageDelayed();
            AnimalFixtures.AssertDueAfter(b.Host, 0.1f, () => b.Driver.CurrentIndex == level, $"level {level + 1}");

            // Shuffles the previous result, not the board's own order: by the third level the
            // places have been shuffled three times.
            order = AnimalFixtures.Shuffled(order, random);
            Assert.Equal(order, b.Driver.DealtStartPlaces);
            // Sorted the same way, both lists must match, so a shuffle neither loses nor repeats a
            // place.
            Assert.Equal(SixPartBoard.Places.Order(new ByXY()), order.Order(new ByXY()));
            var l = b.Driver.puzzles[level];
            var sprites = new[] { l.sprite1, l.sprite2, l.sprite3, l.sprite4, l.sprite5, l.sprite6 };
            for (int k = 0; k < 6; k++)
            {
                var part = b.Parts[k].GameObject;
                Assert.Equal(order[k], b.Frames[k].Rect!.AnchoredPosition);
                Assert.True(b.Frames[k].ActiveSelf);
                // A part placed in the last level is back in its own frame, centred, at its resting size.
                Assert.Same(b.Frames[k], part.Parent);
                Assert.Equal(Vector2.Zero, part.Rect!.AnchoredPosition);
                Assert.Equal(new Vector3(0.7f, 0.7f, 1), part.LocalScale);
                Assert.True(b.Pieces[k].Enabled);
                Assert.False(b.Pieces[k].IsLocked);
                Assert.Equal(b.Frames[k].Position, b.Pieces[k].StartPosition);
                Assert.Same(sprites[k], b.Parts[k].Sprite);
            }
            Assert.Same(l.spriteAll, b.Driver.imgAll.Sprite);
            Assert.True(b.Main.ActiveSelf);
            Assert.Equal(level + 1, b.Handle.PlayCount);
            // The bar shows the levels finished, while the handle has played once more, on
            // arrival: over three levels 0, 1/3 and 2/3 against 1, 2 and 3 plays.
            Assert.Equal(level / 3f, b.Progress.slider.Value);
            b.Host.StepFrames(2);
        }
    }

    [Fact]
    public void Each_placed_part_locks_and_shrinks_its_frame_and_the_sixth_sends_the_picture_out_half_a_second_later()
    {
        var b = Started();
        b.Driver.ShowNextImageDelayed();
        b.Host.StepSeconds(0.2f);
        for (int k = 0; k < 6; k++)
        {
            b.PlaceByHand(k);
            b.Driver.matchedPart(k);
            Assert.Equal(1, b.Locks[k].PlayCount);
            // Parts are counted from 0 but frames are named from 1, so part 0 shrinks Frame1.
            Assert.Contains(b.Host.Log.Transitions, t => t.Target == $"Frame{k + 1}" && t.Kind == "scale" && !t.In);
            // The sixth part sets the count straight back to 0, since 6 % 6 is 0.
            Assert.Equal((k + 1) % 6, b.Driver.CompletedParts);
            if (k < 5)
            {
                // Longer than the half second the picture waits after the sixth part, so a move
                // out set off by an earlier part would already be in the log.
                b.Host.StepSeconds(0.6f);
                Assert.DoesNotContain(b.Host.Log.Transitions, t => t.Target == "Main" && !t.In);
            }
        }
        AnimalFixtures.AssertDueAfter(b.Host, 0.5f, () => b.Host.Log.Transitions.Any(t => t.Target == "Main" && t.Kind == "move" && !t.In),
            "the picture's move out");
    }

    [Fact]
    public void The_count_of_placed_parts_returns_to_0_when_the_next_level_is_asked_for_and_when_it_comes()
    {
        var b = Started();
        b.Driver.ShowNextImage();
        b.Driver.matchedPart(0);
        b.Driver.matchedPart(1);
        b.Driver.ShowNextImageDelayed();
        Assert.Equal(0, b.Driver.CompletedParts);
        // No time has been stepped, so the delayed level is still pending. This part brings the
        // count to 1, which the direct call must clear again.
        b.Driver.matchedPart(2);
        b.Driver.ShowNextImage();
        Assert.Equal(0, b.Driver.CompletedParts);
        Assert.Equal(1, b.Driver.CurrentIndex);
    }

    [Fact]
    public void The_call_after_the_last_level_fills_the_bar_and_opens_the_popup_at_once_and_a_later_call_changes_nothing()
    {
        var b = Started();
        int opens = 0;
        float barAtOpen = -1;
        b.EndMenu.Opened += () =>
        {
            opens++;
            // Read inside the handler, so the test can tell that the bar was full before the popup
            // opened, not just afterwards.
            barAtOpen = b.Progress.slider.Value;
        };
        for (int level = 0; level < 3; level++)
        {
            b.Driver.ShowNextImage();
            b.Host.StepFrames(2);
            PlaceAll(b);
        }
        Assert.False(b.EndMenu.IsOpen);
        // The fourth call on three levels: there is nothing left to show, so it ends the run
        // without any time being stepped.
        b.Driver.ShowNextImage();
        Assert.True(b.EndMenu.IsOpen);
        Assert.Equal(1f, barAtOpen);
        Assert.True(b.Driver.IsFinished);
        // Lets running transitions settle, so that the frames recorded next can change only
        // through the later calls.
        b.Host.StepSeconds(1);
        var frames = b.Frames.Select(f => (f.ActiveSelf, f.Rect!.AnchoredPosition)).ToList();
        int handle = b.Handle.PlayCount;

        b.Driver.ShowNextImageDelayed();
        b.Host.StepSeconds(1);
        b.Driver.ShowNextImage();
        Assert.Equal(1, opens);
        Assert.Equal(handle, b.Handle.PlayCount);
        Assert.Equal(frames, b.Frames.Select(f => (f.ActiveSelf, f.Rect!.AnchoredPosition)).ToList());
        Assert.All(b.Pieces, p => Assert.False(p.Enabled));
    }

    /// <summary>
    /// Vector2 has no order of its own, so places are sorted by X and, where X is equal, by Y.
    /// </summary>
    private sealed class ByXY : IComparer<Vector2>
    {
        public int Compare(Vector2 a, Vector2 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
    }
}

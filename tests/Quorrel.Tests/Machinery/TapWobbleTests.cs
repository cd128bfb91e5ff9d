using System.Numerics;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// A child's tap wobbles. With tap to place on, a press that lifts within the tap slop (60 units) of
/// where it went down is a tap, on a piece (which it takes in hand, even though a drag began after 10
/// units) as on a place (which takes the piece in hand); farther, a press on a piece is a drag and the
/// piece goes home, and a slide over a place leaves the piece in hand. The finger wobbles a few units a
/// frame, as a real one does, so it stays on the piece that follows it.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class TapWobbleTests
{
    public TapWobbleTests() => GameStatics.Reset();

    private static readonly string[] s_kinds =
        [nameof(ZobDragPzl1), nameof(ZobDragPzl3), nameof(ZobDragSmooth), nameof(ZobDragPzlWF), nameof(ZobDragPzlWL)];

    // Down at `at`, out to `wobble` units away a few units a frame, and up there.
    private static void WobblyTap(HeadlessHost h, Vector2 at, float wobble)
    {
        var away = Vector2.Normalize(new Vector2(1, 0.5f));
        h.MouseDown(at);
        h.StepFrames(1);
        for (float d = 3; d < wobble + 3; d += 3)
        {
            h.MouseMove(at + away * Math.Min(d, wobble));
            h.StepFrames(1);
        }
        h.MouseUp();
        h.StepFrames(1);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)]
    [InlineData(11f, true)]
    [InlineData(30f, true)]
    [InlineData(59f, true)]
    [InlineData(61f, false)]
    [InlineData(150f, false)]
    public void A_wobbly_tap_on_a_piece_takes_it_in_hand_and_on_a_place_places_it(float wobble, bool tap)
    {
        foreach (var kind in s_kinds)
        {
            // On the piece.
            var b = DragBoards.Create(kind, aids: Aids.Taps);
            var start = b.Position;
            WobblyTap(b.Host, HeadlessHost.CentreOf(b.PieceObject), wobble);
            b.Host.StepSeconds(0.5f);
            Assert.True(tap == b.Piece.IsInHand, $"{kind}, {wobble} units: in hand {b.Piece.IsInHand}");
            if (tap)
            {
                Assert.Same(b.Piece, b.TapHand!.Held);
                Assert.Equal(start, b.Position);
                Assert.Equal(0, b.Wiggles);
                Assert.DoesNotContain("bad", b.Sounds);
            }
            else
            {
                b.StepUntil(() => !b.Piece.IsMoving);
                Assert.Equal(1, b.Piece.WrongDrops);
                Assert.Equal(start, b.Position);
                Assert.Null(b.TapHand!.Held);
            }

            // On the place, with the piece in hand from a still tap.
            var p = DragBoards.Create(kind, aids: Aids.Taps);
            p.Host.TapAt(HeadlessHost.CentreOf(p.PieceObject));
            Assert.True(p.Piece.IsInHand);
            WobblyTap(p.Host, DragBoard<RecPzl1>.TargetAt, wobble);
            p.Host.StepSeconds(2);
            Assert.True(tap == p.Piece.IsLocked, $"{kind}, {wobble} units on the place: placed {p.Piece.IsLocked}");
            Assert.Equal(!tap, p.Piece.IsInHand);
            Assert.Equal(0, p.Wiggles);
        }
    }

    /// <summary>A press that slides off the piece before it lifts is a drag, however short the slide.</summary>
    [Fact]
    public void A_press_that_leaves_the_piece_is_a_drag_even_within_the_slop()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var kind in s_kinds)
        {
            var b = DragBoards.Create(kind, aids: Aids.Taps);
            b.PieceObject.Rect!.WorldCorners(c);
            var edge = new Vector2(c[1].X - 8, (c[0].Y + c[2].Y) / 2);
            b.Host.MouseDown(edge);
            b.Host.StepFrames(1);
            b.Host.MouseMove(edge + new Vector2(40, 0));
            b.Host.StepFrames(1);
            b.Host.MouseUp();
            b.Host.StepFrames(1);
            Assert.False(b.Piece.IsInHand, kind);
            b.StepUntil(() => !b.Piece.IsMoving);
            Assert.Equal(1, b.Piece.WrongDrops);
        }
    }
}

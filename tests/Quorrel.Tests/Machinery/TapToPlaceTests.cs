using System.Numerics;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// Tap to place on the one-piece board of each kind, through the host's pointer input: a tap lifts
/// the piece into the hand, a tap on its place places it and a tap elsewhere sends it home, each
/// with exactly what the same drop by dragging gives; with the switch off a tap does what it always did.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class TapToPlaceTests
{
    public TapToPlaceTests() => GameStatics.Reset();

    public static TheoryData<string> Kinds => new()
    {
        nameof(ZobDragPzl1), nameof(ZobDragPzl3), nameof(ZobDragSmooth), nameof(ZobDragPzlWF), nameof(ZobDragPzlWL),
    };

    private static readonly Vector2 s_place = DragBoard<RecPzl1>.TargetAt;
    // Far from the place and outside the sorting area.
    private static readonly Vector2 s_elsewhere = new(700, 900);

    private static void TapPiece(IDragBoard b) => b.Host.TapAt(HeadlessHost.CentreOf(b.PieceObject));

    private static void DragTo(IDragBoard b, Vector2 to)
    {
        b.Press();
        b.MoveTo(to, 30);
        b.Release();
    }

    private static void Settle(IDragBoard b)
    {
        b.StepUntil(() => !b.Piece.IsMoving);
        b.Host.StepSeconds(0.5f);
    }

    private static (string Sounds, int Calls, int Effects, int Wiggles, Vector3 At, string? Parent, bool Enabled) Outcome(IDragBoard b) =>
        (string.Join(", ", b.Sounds), b.Calls.Count, b.Host.Log.Effects.Count, b.Wiggles, b.Position, b.PieceObject.Parent?.Name, b.Piece.Enabled);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tap_lifts_the_piece_into_the_hand_where_it_stays_grown_and_breathing(string kind)
    {
        var b = DragBoards.Create(kind, aids: Aids.Taps);
        var start = b.Position;

        TapPiece(b);
        b.Host.StepSeconds(1);

        Assert.True(b.Piece.IsInHand);
        Assert.Same(b.Piece, b.TapHand!.Held);
        Assert.Equal(["pickUp"], b.Sounds);
        Assert.Same(b.Front, b.PieceObject.Parent);
        Assert.Equal(start, b.Position);
        // Held size, breathing a little either way, never shrunk back to the resting size.
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            b.Host.StepFrames(1);
            scales.Add(b.PieceObject.LocalScale.X);
        }
        Assert.InRange(scales.Min(), b.Piece.DragScaling * (1 - ZobDragBase.InHandBreath) - 1e-4f, b.Piece.DragScaling);
        Assert.InRange(scales.Max(), b.Piece.DragScaling, b.Piece.DragScaling * (1 + ZobDragBase.InHandBreath) + 1e-4f);
        Assert.True(scales.Max() - scales.Min() > b.Piece.DragScaling * ZobDragBase.InHandBreath);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tap_on_the_place_places_the_piece_exactly_as_a_drop_there_does(string kind)
    {
        var dragged = DragBoards.Create(kind, aids: Aids.Taps);
        DragTo(dragged, s_place);
        Settle(dragged);

        var tapped = DragBoards.Create(kind, aids: Aids.Taps);
        TapPiece(tapped);
        tapped.Host.StepSeconds(0.5f);
        tapped.Host.TapAt(s_place);
        Settle(tapped);

        Assert.Single(tapped.Calls);
        Assert.True(tapped.Piece.IsLocked);
        Assert.False(tapped.Piece.IsInHand);
        Assert.Equal(tapped.Piece.TargetPosition, tapped.Position);
        Assert.Equal(Outcome(dragged), Outcome(tapped));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tap_elsewhere_sends_the_piece_home_with_the_wrong_drop_feedback(string kind)
    {
        var dragged = DragBoards.Create(kind, aids: Aids.Taps);
        var start = dragged.Position;
        DragTo(dragged, s_elsewhere);
        Settle(dragged);

        var tapped = DragBoards.Create(kind, aids: Aids.Taps);
        TapPiece(tapped);
        tapped.Host.TapAt(s_elsewhere);
        Assert.False(tapped.Piece.IsInHand);
        Settle(tapped);

        Assert.Empty(tapped.Calls);
        Assert.Equal(1, tapped.Wiggles);
        Assert.Equal(start, tapped.Position);
        Assert.Same(tapped.Tray, tapped.PieceObject.Parent);
        Assert.Equal(1, tapped.Piece.WrongDrops);
        Assert.Equal(Outcome(dragged), Outcome(tapped));
        Assert.Null(tapped.TapHand!.Held);
    }

    // Where a tap lands, by the sorting area from (1000, 400) to (1400, 800); an edge is outside, as for a drop.
    private static readonly (float X, float Y, bool Inside)[] s_areaTaps =
    [
        (1200, 600, true), (1010, 790, true), (1390, 410, true),
        (900, 600, false), (1500, 600, false), (1200, 900, false), (1200, 300, false),
        (1000, 600, false), (1400, 600, false), (1200, 800, false), (1200, 400, false),
    ];

    public static TheoryData<string, float, float, bool> AreaTaps()
    {
        var rows = new TheoryData<string, float, float, bool>();
        foreach (var kind in new[] { nameof(ZobDragPzlWF), nameof(ZobDragPzlWL) })
            foreach (var (x, y, inside) in s_areaTaps)
                rows.Add(kind, x, y, inside);
        return rows;
    }

    /// <summary>
    /// In the sorting games the whole area is the piece's place: a tap strictly inside it places the
    /// piece; a tap beside it on any side, or on its edge, is a wrong tap and the piece goes home.
    /// </summary>
    [Theory]
    [MemberData(nameof(AreaTaps))]
    public void In_the_sorting_games_only_a_tap_strictly_inside_the_area_places_the_piece(string kind, float x, float y, bool inside)
    {
        var b = DragBoards.Create(kind, aids: Aids.Taps);
        var start = b.Position;
        TapPiece(b);

        b.Host.TapAt(new Vector2(x, y));
        Settle(b);

        Assert.Equal(inside, b.Piece.IsLocked);
        Assert.Equal(inside ? 1 : 0, b.Calls.Count);
        Assert.Equal(inside ? 0 : 1, b.Piece.WrongDrops);
        Assert.Equal(inside ? b.Piece.TargetPosition : start, b.Position);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void With_the_switch_off_a_tap_shrinks_the_piece_back_and_a_tap_on_its_place_does_nothing(string kind)
    {
        foreach (var aids in new[] { Aids.None, Aids.Hints })
        {
            GameStatics.Reset();
            var b = DragBoards.Create(kind, aids: aids);
            var start = b.Position;
            TapPiece(b);
            b.Host.TapAt(s_place);
            b.Host.StepSeconds(1);

            Assert.False(b.Piece.IsInHand);
            Assert.Empty(b.Calls);
            Assert.Equal(["pickUp"], b.Sounds);
            Assert.Equal(start, b.Position);
            Assert.Equal(b.Piece.InitScaling, b.PieceObject.LocalScale.X, 4);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Dragging_still_works_and_a_drag_from_the_hand_is_an_ordinary_drop(string kind)
    {
        var b = DragBoards.Create(kind, aids: Aids.Taps);
        TapPiece(b);
        Assert.True(b.Piece.IsInHand);

        DragTo(b, s_place);
        Assert.False(b.Piece.IsInHand);
        Settle(b);

        Assert.Single(b.Calls);
        Assert.Equal(b.Piece.TargetPosition, b.Position);
        // No tap is left waiting: a later tap anywhere changes nothing.
        b.Host.TapAt(s_elsewhere);
        Assert.Single(b.Calls);
        Assert.Equal(0, b.Wiggles);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tap_with_a_second_finger_places_the_piece_and_a_swipe_is_no_tap(string kind)
    {
        var b = DragBoards.Create(kind, aids: Aids.Taps);
        TapPiece(b);

        // A finger that slides far before it lifts is not a tap: the piece stays in hand.
        b.Host.TouchDown(1, s_elsewhere);
        b.Host.StepFrames(1);
        b.Host.TouchMove(1, s_elsewhere + new Vector2(ZobTapHand.TapSlop + 40, 0));
        b.Host.StepFrames(1);
        b.Host.TouchUp(1);
        b.Host.StepFrames(1);
        Assert.True(b.Piece.IsInHand);

        // Two fingers lifting together on the place and elsewhere: the first tap seen decides, once.
        b.Host.TouchDown(2, s_place);
        b.Host.TouchDown(3, s_elsewhere);
        b.Host.StepFrames(1);
        b.Host.TouchUp(2);
        b.Host.TouchUp(3);
        b.Host.StepFrames(1);
        Settle(b);
        Assert.Single(b.Calls);
        Assert.Equal(0, b.Wiggles);
        Assert.Equal(b.Piece.TargetPosition, b.Position);
    }
}

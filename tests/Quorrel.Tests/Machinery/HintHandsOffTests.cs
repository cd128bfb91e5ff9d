using System.Numerics;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The hints only show: a game with hints on plays frame for frame as the same game with them off.
/// Two runs of one seed go side by side, one with the switch on, and every piece (or card) is compared
/// each frame while a hand glides, a place pulses or a pair wiggles. A press on a piece while the hand
/// shows still picks that piece up.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class HintHandsOffTests
{
    public HintHandsOffTests() => GameStatics.Reset();

    /// <summary>What the game owns of a drag piece: where it is, its size and container, and its state.</summary>
    private static string PieceLook(ZobDragBase p) =>
        $"{p.GameObject.Name} at {p.GameObject.Position} scale {p.GameObject.LocalScale} under {p.GameObject.Parent?.Name} " +
        $"enabled {p.Enabled} shown {p.GameObject.ActiveInScene} locked {p.IsLocked} moving {p.IsMoving} " +
        $"returning {p.IsReturning} dragged {p.IsBeingDragged} in hand {p.IsInHand} wrong {p.WrongDrops}";

    private static string Pieces(HeadlessHost h) => string.Join("\n", h.Scene.FindComponents<ZobDragBase>().Select(PieceLook));

    private static HeadlessHost Game(string scene, int hints) => HintTests.Game(scene, hints);

    [Theory]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_2_Wild")]
    [InlineData("Pzl_3_Marine")]
    [InlineData("Pzl_WildFarm")]
    [InlineData("Pzl_LandWater")]
    public void While_the_hand_glides_every_piece_stays_as_it_is_without_hints(string scene)
    {
        var on = Game(scene, hints: 1);
        var off = Game(scene, hints: 0);
        var hints = on.Scene.FindComponent<ZobHints>()!;
        int shown = 0;
        for (int i = 0; i < 60 * 30; i++)
        {
            on.StepFrames(1);
            off.StepFrames(1);
            if (hints.IsHandShowing) shown++;
            Assert.Equal(Pieces(off), Pieces(on));
        }
        Assert.True(shown > 60, $"the hand showed for {shown} frames");
    }

    /// <summary>
    /// Three wrong drops of one piece, then a long wait: its place pulses and, idle, the hand comes
    /// too; the piece and its board stay as they are in the run without hints.
    /// </summary>
    [Theory]
    [MemberData(nameof(HintTests.Kinds), MemberType = typeof(HintTests))]
    public void While_a_place_pulses_and_the_hand_glides_the_piece_stays_as_it_is_without_hints(string kind)
    {
        var on = DragBoards.Create(kind, aids: Aids.Hints);
        var off = DragBoards.Create(kind);
        void Both(Action<IDragBoard> act)
        {
            act(on);
            act(off);
            Assert.Equal(PieceLook(off.Piece), PieceLook(on.Piece));
        }
        for (int n = 0; n < 3; n++)
        {
            Both(b => b.Press());
            for (int f = 0; f < 30; f++) Both(b => b.MoveTo(new Vector2(700, 900)));
            Both(b => b.Release());
            while (on.Piece.IsMoving || off.Piece.IsMoving) Both(b => b.Host.StepFrames(1));
        }
        int pulsing = 0, hand = 0;
        for (int f = 0; f < 60 * 12; f++)
        {
            Both(b => b.Host.StepFrames(1));
            if (on.Hints!.PulsingFor == on.Piece) pulsing++;
            if (on.Hints.IsHandShowing) hand++;
        }
        Assert.True(pulsing > 60 && hand > 30, $"pulsed {pulsing} frames, hand {hand} frames");
    }

    [Fact]
    public void While_a_pair_wiggles_every_card_keeps_its_state_side_and_place_and_comes_back_upright()
    {
        var on = Game(MatcherScene.Name, hints: 1);
        var off = Game(MatcherScene.Name, hints: 0);
        var hints = on.Scene.FindComponent<ZobHints>()!;
        var mOn = on.Scene.FindComponent<ZobMatcherScript>()!;
        var mOff = off.Scene.FindComponent<ZobMatcherScript>()!;
        string Cards(ZobMatcherScript m, bool withTurn) => string.Join("\n", Enumerable.Range(0, m.BgGOs.Length).Select(i =>
        {
            var card = m.BgGOs[i].Parent!;
            return $"card {i} state {m.CardState(i)} at {card.Position} scale {card.LocalScale} under {card.Parent?.Name} " +
                $"back {m.BgGOs[i].ActiveInScene} face {m.FgGOs[i].ActiveInScene} picture {m.FgIMGs[i].Sprite?.Name}" +
                (withTurn ? $" turned {card.LocalRotation}" : "");
        }));
        int wiggling = 0;
        for (int f = 0; f < 60 * 25; f++)
        {
            on.StepFrames(1);
            off.StepFrames(1);
            bool wiggles = hints.WigglingCards.Item1 >= 0;
            if (wiggles) wiggling++;
            // The wiggle is the hint itself: the two cards turn a little, and only while it lasts.
            Assert.Equal(Cards(mOff, !wiggles), Cards(mOn, !wiggles));
        }
        Assert.True(wiggling > 30, $"the pair wiggled for {wiggling} frames");
    }

    /// <summary>
    /// While the hand shows, a press on the piece it shows the way for, or on another piece waiting
    /// beside it (the four-piece puzzle has several), picks that piece up as ever: the pick-up sound, the front layer, and the drag follows the finger.
    /// </summary>
    [Theory]
    [InlineData("Pzl_1_Farm", true)]
    [InlineData("Pzl_2_Marine", true)]
    [InlineData("Pzl_3_Wild", true)]
    [InlineData("Pzl_3_Wild", false)]
    [InlineData("Pzl_WildFarm", true)]
    public void A_press_on_a_piece_while_the_hand_shows_picks_that_piece_up(string scene, bool handsOwn)
    {
        var h = Game(scene, hints: 1);
        var hints = h.Scene.FindComponent<ZobHints>()!;
        for (int i = 0; i < 60 * 20 && !(hints.IsHandShowing && hints.GO_Hand.Alpha > 0.5f); i++) h.StepFrames(1);
        Assert.True(hints.IsHandShowing);
        var shown = hints.HandPiece!;
        var piece = handsOwn ? shown : h.Scene.FindComponents<ZobDragBase>()
            .First(p => p != shown && p.IsActiveAndEnabled && !p.IsLocked && p.GameObject.ActiveInScene);
        int pickUps = h.Log.Sounds.Count(s => s.Source == piece.AS_pickUp.GameObject.Name);
        var at = HeadlessHost.CentreOf(piece.GameObject);

        h.MouseDown(at);
        h.StepFrames(1);
        Assert.Equal(pickUps + 1, h.Log.Sounds.Count(s => s.Source == piece.AS_pickUp.GameObject.Name));
        Assert.Same(piece.front, piece.GameObject.Parent);
        Assert.False(hints.IsHandShowing);
        var to = at + new Vector2(-160, 140);
        h.MouseMove(to);
        h.StepFrames(30);
        Assert.True(piece.IsBeingDragged);
        Assert.True(Vector2.Distance(HeadlessHost.CentreOf(piece.GameObject), to) < 5);
        h.MouseUp();
    }
}

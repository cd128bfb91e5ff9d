using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;
using static Quorrel.Tests.Machinery.HintTests;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The idle hand frame by frame on the one-piece board: where it starts and ends, how it fades in and
/// out, that it is not drawn over a piece in its way, that it waits while anything on the board is
/// busy, and (in the four-piece game) that a placement starts its wait over. On the board the place
/// lies to the right of the piece and a little above it.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class HintHandTests
{
    public HintHandTests() => GameStatics.Reset();

    private sealed record HandFrame(float T, bool Shown, float Alpha, Vector2 Tip, Vector2 Finger, (Vector2 Min, Vector2 Max) Box);

    private static Vector2 FingerOf(SceneObject hand)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        hand.Rect!.WorldCorners(c);
        return Vector2.Normalize((c[2] + c[3] - c[0] - c[1]) / 2);
    }

    // The hand from the frame it comes on, with the seconds since then.
    private static List<HandFrame> Watch(IDragBoard b, float seconds)
    {
        var hints = b.Hints!;
        var hand = hints.GO_Hand;
        b.StepUntil(() => hints.IsHandShowing, max: 60 * 8);
        var frames = new List<HandFrame>();
        for (int k = 0; k <= seconds * 60; k++)
        {
            var tip = new Vector2(hand.Position.X, hand.Position.Y);
            frames.Add(new(k / 60f, hand.ActiveInScene, hand.Alpha, tip, FingerOf(hand), Bounds(hand, 0.1f)));
            b.Host.StepFrames(1);
        }
        return frames;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;

    private static IEnumerable<HandFrame> Between(List<HandFrame> frames, float from, float to) => frames.Where(f => f.T >= from && f.T <= to);

    [Fact]
    public void The_hand_fades_in_glides_from_beside_the_piece_to_the_near_edge_of_its_place_and_fades_out()
    {
        var b = DragBoards.Create(nameof(ZobDragPzl1), aids: Aids.Hints);
        var piece = Bounds(b.PieceObject);
        var place = Bounds(b.Target);
        float reach = b.Hints!.GO_Hand.Rect!.Size.Y;

        var frames = Watch(b, 2.3f);

        // It starts just right of the piece, on the side facing the place, and points that way.
        var first = frames[0];
        Assert.InRange(first.Tip.X, piece.Max.X, piece.Max.X + reach);
        Assert.InRange(first.Tip.Y, piece.Min.Y, piece.Max.Y);
        Assert.True(Vector2.Dot(first.Finger, Vector2.UnitX) > 0.99f, $"the finger points {first.Finger}");
        Assert.False(Overlap(first.Box, piece), "the hand starts over the piece");
        // It rests with its fingertip at the near (left) edge of the place, pointing into it.
        foreach (var f in Between(frames, 1.47f, 1.73f))
        {
            Assert.InRange(f.Tip.X, place.Min.X - 20, place.Min.X);
            Assert.InRange(f.Tip.Y, place.Min.Y, place.Max.Y);
            Assert.True(Vector2.Dot(f.Finger, Vector2.UnitX) > 0.99f, $"at {f.T} s the finger points {f.Finger}");
        }
        for (int i = 1; i < frames.Count; i++)
            Assert.True(frames[i].Tip.X >= frames[i - 1].Tip.X - 1e-3f, $"the hand goes back at {frames[i].T} s");

        // In over a quarter of a second, drawn at its full (soft) opacity while it glides and rests,
        // out over the next 0.4 s and gone by 2.15 s.
        var fadeIn = Between(frames, 0, 0.24f).ToList();
        Assert.All(fadeIn, f => Assert.True(f.Shown));
        Assert.True(fadeIn.Zip(fadeIn.Skip(1)).All(p => p.Second.Alpha > p.First.Alpha), "the hand does not fade in");
        Assert.InRange(frames.First(f => f.T >= 0.125f).Alpha, 0.4f * ZobHints.HandAlpha, 0.6f * ZobHints.HandAlpha);
        Assert.All(Between(frames, 0.27f, 1.73f), f => Assert.True(f.Shown && f.Alpha == ZobHints.HandAlpha, $"at {f.T} s the hand shows {f.Shown} at {f.Alpha}"));
        var fadeOut = Between(frames, 1.77f, 2.13f).ToList();
        Assert.All(fadeOut, f => Assert.True(f.Shown));
        Assert.True(fadeOut.Zip(fadeOut.Skip(1)).All(p => p.Second.Alpha < p.First.Alpha), "the hand does not fade out");
        Assert.All(Between(frames, 2.17f, 3), f => Assert.False(f.Shown, $"the hand still shows at {f.T} s"));
        Assert.False(b.Hints.IsHandShowing);
    }

    [Fact]
    public void Where_its_way_crosses_a_piece_the_hand_is_not_drawn_and_it_comes_back_past_it()
    {
        // A tall piece between the piece and its place: every way there crosses it.
        SceneObject wall = null!;
        var b = DragBoard<RecPzl1>.Create(aids: Aids.Hints, configure: p =>
        {
            wall = SceneKit.Ui(p.GameObject.Scene, "Wall", p.GameObject.Parent, new Vector2(60, 1080), 0, 0, new Vector2(750, 540));
            wall.AddComponent<RecPzl1>();
        });

        var frames = Watch(b, 1.8f);

        var over = frames.Where(f => Overlap(f.Box, Bounds(wall))).ToList();
        Assert.NotEmpty(over);
        Assert.All(over, f => Assert.True(f.Alpha == 0, $"at {f.T} s the hand is drawn over the piece at {f.Alpha}"));
        Assert.Contains(frames, f => f.T < over[0].T && f.Alpha > ZobHints.HandAlpha / 2);
        Assert.Contains(frames, f => f.T > over[^1].T && f.Alpha > ZobHints.HandAlpha / 2);
    }

    [Fact]
    public void With_the_side_facing_the_place_taken_the_hand_starts_above_the_piece_and_turns_toward_the_place_on_its_way()
    {
        // A piece just right of the one to be placed: a hand started there would lie over it.
        SceneObject beside = null!;
        var b = DragBoard<RecPzl1>.Create(aids: Aids.Hints, configure: p =>
        {
            beside = SceneKit.Ui(p.GameObject.Scene, "Beside", p.GameObject.Parent, new Vector2(100, 100), 0, 0, new Vector2(450, 300));
            beside.AddComponent<RecPzl1>();
        });
        var piece = Bounds(b.PieceObject);
        var place = Bounds(b.Target);
        float reach = b.Hints!.GO_Hand.Rect!.Size.Y;

        var frames = Watch(b, 1.7f);

        var first = frames[0];
        Assert.InRange(first.Tip.Y, piece.Max.Y, piece.Max.Y + reach);
        Assert.InRange(first.Tip.X, piece.Min.X, piece.Max.X);
        Assert.True(Vector2.Dot(first.Finger, Vector2.UnitY) > 0.99f, $"the finger points {first.Finger}");
        var last = frames[^1];
        Assert.InRange(last.Tip.X, place.Min.X - 20, place.Min.X);
        Assert.True(Vector2.Dot(last.Finger, Vector2.UnitX) > 0.99f, $"the finger ends pointing {last.Finger}");
        // It turns one way only, the short way round: pointing up and to the right halfway along.
        var angles = frames.Select(f => MathF.Atan2(f.Finger.Y, f.Finger.X)).ToList();
        Assert.True(angles.Zip(angles.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "the hand turns back and forth");
        var halfway = frames.First(f => f.T >= 0.85f).Finger;
        Assert.True(Vector2.Dot(halfway, Vector2.Normalize(Vector2.One)) > 0.9f, $"halfway the finger points {halfway}");
        Assert.DoesNotContain(frames, f => f.Alpha > 0 && Overlap(f.Box, Bounds(beside)));
    }

    /// <summary>
    /// No hand comes while anything on the board is busy, though it is long due: a piece on its way
    /// home after a wrong drop, a piece waiting in hand, a piece carried by a transition of its
    /// container. Once the board is quiet again, the hand comes.
    /// </summary>
    [Theory]
    [InlineData("going home")]
    [InlineData("in hand")]
    [InlineData("carried")]
    public void No_hand_comes_while_a_piece_is_busy(string busy)
    {
        var b = DragBoards.Create(nameof(ZobDragPzl1), aids: Aids.Hints | Aids.Taps);
        var hints = b.Hints!;
        StepTo(b, 5.5f);
        Func<bool> isBusy;
        switch (busy)
        {
            case "going home":
                b.Press();
                b.MoveTo(new Vector2(1800, 1000), 40);
                b.Release();
                isBusy = () => b.Piece.IsMoving;
                break;
            case "in hand":
                b.Host.TapAt(HeadlessHost.CentreOf(b.PieceObject));
                isBusy = () => b.Piece.IsInHand;
                break;
            default:
                var slide = b.Tray.AddComponent<MoveTransition>();
                (slide.Duration, slide.OutOffset, slide.HideAfterOut) = (3f, new Vector2(100, 0), false);
                slide.TransitionOut();
                isBusy = () => slide.IsRunning;
                break;
        }

        // Busy until at least a second after the hand was due.
        double start = b.Host.Runtime.Time.TotalTime;
        while (isBusy() && b.Host.Runtime.Time.TotalTime < start + 3)
        {
            Assert.False(hints.IsHandShowing, $"the hand shows while a piece is {busy}");
            b.Host.StepFrames(1);
        }
        Assert.True(hints.IdleSeconds > hints.firstHintAfter + 1, $"the piece was {busy} only until {hints.IdleSeconds} s");
        if (busy == "in hand") b.TapHand!.sendHeldHome();
        b.StepUntil(() => hints.IsHandShowing, max: 60 * 3);
    }

    /// <summary>
    /// In a level of four pieces, placing one starts the wait over: five seconds in, a piece is
    /// dragged onto its place, and the hand comes six seconds after that drop, not a second later.
    /// </summary>
    [Fact]
    public void A_placement_starts_the_wait_for_the_hand_over()
    {
        var host = Game("Pzl_3_Farm", hints: 1);
        var hints = host.Scene.FindComponent<ZobHints>()!;
        var bot = new AutoplayBot(host);
        while (hints.IdleSeconds < 5) host.StepFrames(1);
        var pieces = host.Scene.FindComponents<ZobDragBase>().Where(p => p.IsActiveAndEnabled && !p.IsLocked && bot.CanPress(p.GameObject)).ToList();
        Assert.True(pieces.Count >= 2, "the level has fewer than two pieces to place");
        var piece = pieces[0];
        double pressed = host.Runtime.Time.TotalTime;

        host.Drag(piece.GameObject, new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y), 20);
        for (int i = 0; i < 60 && !piece.IsLocked; i++) host.StepFrames(1);
        Assert.True(piece.IsLocked);
        double dropped = host.Runtime.Time.TotalTime;

        while (host.Runtime.Time.TotalTime < pressed + 5.9)
        {
            Assert.False(hints.IsHandShowing, $"the hand came {host.Runtime.Time.TotalTime - pressed:0.00} s after the piece was taken");
            host.StepFrames(1);
        }
        while (!hints.IsHandShowing && host.Runtime.Time.TotalTime < dropped + 6.2) host.StepFrames(1);
        Assert.True(hints.IsHandShowing, "no hand six seconds after the placement");
        Assert.NotSame(piece, hints.HandPiece);
    }
}

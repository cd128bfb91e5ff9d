using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// Faults the monkey found, each boiled down to the few touches that show it.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MonkeyFindingsTests
{
    private static HeadlessHost Open(string scene)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes, seed: 3, PreferenceStore.InMemory());
        host.Load(scene);
        return host;
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return;
            host.StepFrames(1);
        }
        Assert.Fail($"{what}: not within {seconds} s");
    }

    private static ZobDragBase ArmedPiece(HeadlessHost host)
    {
        var bot = new AutoplayBot(host);
        ZobDragBase? piece = null;
        StepUntil(host, () => (piece = DragPiecesStrategy.NextPiece(bot)) != null && !MonkeyChecks.Carried(piece.GameObject), 20, "a piece to pick up");
        return piece!;
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    // A finger pressed on a piece while it is on its way home is ignored; when that finger then moves
    // after the piece has arrived, the drag begins all the same. The piece was then dragged while it
    // still lay under its start panel or frame, not over the board, so when it snapped and the panel
    // slid away, it went with the panel: hidden half-way to its place, still enabled and still gliding
    // (and at the next level it glided off to that old place and took its start there, under a placed
    // piece, where no finger could reach it: the game could not be finished).
    [Theory]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_2_Wild")]
    [InlineData("Pzl_3_Marine")]
    public void A_drag_begun_by_a_finger_pressed_while_the_piece_was_returning_ends_with_the_piece_on_its_place(string scene)
    {
        var host = Open(scene);
        var piece = ArmedPiece(host);
        var o = piece.GameObject;
        var home = piece.StartPosition;
        var place = XY(piece.TargetPosition);
        var front = host.Find("Front");

        // The first finger throws the piece away; it glides out and heads home.
        var from = HeadlessHost.CentreOf(o);
        var away = Vector2.Lerp(from, place, -0.6f) + new Vector2(0, 260);
        host.TouchDown(1, from);
        host.StepFrames(2);
        for (int i = 1; i <= 8; i++)
        {
            host.TouchMove(1, Vector2.Lerp(from, away, i / 8f));
            host.StepFrames(1);
        }
        host.TouchUp(1);
        StepUntil(host, () => piece.IsReturning, 5, "the piece heading home");

        // A second finger lands on it on its way home, and moves once it is back.
        host.TouchDown(2, HeadlessHost.CentreOf(o));
        StepUntil(host, () => !piece.IsReturning, 5, "the piece back home");
        Assert.Equal(home, o.Position);
        var pressed = host.Touches[0].Position;
        for (int i = 1; i <= 20 && !piece.IsLocked; i++)
        {
            host.TouchMove(2, Vector2.Lerp(pressed, place, i / 20f));
            host.StepFrames(2);
            if (piece.IsBeingDragged) Assert.Same(front, o.Parent);
        }
        host.TouchMove(2, place);
        StepUntil(host, () => piece.IsLocked, 3, "the snap");
        host.TouchUp(2);
        host.StepSeconds(1.5f);

        Assert.True(o.ActiveInScene, $"{o.Name} was hidden on its way to its place, under {o.Parent?.Name}");
        Assert.False(piece.IsMoving, $"{o.Name} is still on its way at {o.Position}");
        Assert.False(piece.Enabled);
        Assert.InRange(Vector2.Distance(XY(o.Position), place), 0, 0.5f);
    }

    // A piece let go on its place from far away glides there; a long frame (the machine stalls, the
    // window was hidden) carried it from beyond the snap distance straight onto its place in one
    // step, so it was placed without snapping: the game was never told, and the level could not
    // be finished with the last piece already in.
    [Theory]
    [InlineData("Pzl_1_Wild")]
    [InlineData("Pzl_2_Marine")]
    [InlineData("Pzl_3_Wild")]
    public void A_piece_carried_onto_its_place_by_a_long_frame_snaps_as_it_lands(string scene)
    {
        var host = Open(scene);
        var piece = ArmedPiece(host);
        var o = piece.GameObject;
        var from = HeadlessHost.CentreOf(o);
        var place = XY(piece.TargetPosition);
        Assert.True(Vector2.Distance(from, place) > 300, $"{o.Name} starts {Vector2.Distance(from, place):0} from its place");

        // A quick throw onto the place: the piece lags far behind the finger when it lifts.
        host.MouseDown(from);
        host.StepFrames(2);
        host.MouseMove(Vector2.Lerp(from, place, 0.4f));
        host.StepFrames(1);
        host.MouseMove(place);
        host.StepFrames(1);
        Assert.False(piece.IsLocked);
        host.MouseUp();
        host.StepFrames(1, dt: 0.3f);
        host.StepSeconds(1);

        Assert.True(piece.IsLocked, $"{o.Name} is at {o.Position} without having snapped");
        Assert.False(piece.Enabled);
        Assert.Equal(piece.TargetPosition, o.Position);
        var rest = Autoplay.Autoplay.PlayToEnd(host, scene, timeLimit: 300);
        Assert.True(rest.Completed, rest.Reason);
    }

    // The same long frame in the sorting games carried a picture thrown into its area from outside
    // straight onto the drop point, and the area test, made before each step of the glide, never saw
    // it inside: the drop was refused and the picture went home, where at the usual frame rate the
    // same throw is accepted.
    [Theory]
    [InlineData("Pzl_WildFarm", "inside its area")]
    [InlineData("Pzl_WildFarm", "onto its place")]
    [InlineData("Pzl_LandWater", "inside its area")]
    [InlineData("Pzl_LandWater", "onto its place")]
    public void A_picture_carried_into_its_area_by_a_long_frame_is_accepted(string scene, string drop)
    {
        var host = Open(scene);
        var piece = (ZobDragSortBase)ArmedPiece(host);
        var o = piece.GameObject;
        var from = HeadlessHost.CentreOf(o);
        var (upLeft, downRight) = piece switch
        {
            ZobDragPzlWF wf => (wf.UpLeftBoundry.Position, wf.DownRightBoundry.Position),
            ZobDragPzlWL wl => (wl.UpLeftBoundry.Position, wl.DownRightBoundry.Position),
            _ => throw new InvalidOperationException(piece.GetType().Name),
        };
        var inside = drop == "onto its place"
            ? XY(piece.TargetPosition)
            : new Vector2((upLeft.X + downRight.X) / 2, (upLeft.Y + downRight.Y) / 2);
        Assert.False(piece.inRange());
        Func<int> matches = host.Scene.FindComponent<PuzzleWFScript>() is { } wfGame
            ? () => wfGame.MatchesThisLevel
            : () => host.Scene.FindComponent<PuzzleWLScript>()!.MatchesThisLevel;
        int before = matches();

        host.MouseDown(from);
        host.StepFrames(2);
        host.MouseMove(Vector2.Lerp(from, inside, 0.4f));
        host.StepFrames(1);
        host.MouseMove(inside);
        host.StepFrames(1);
        host.MouseUp();
        host.StepFrames(1, dt: 0.3f);
        Assert.True(piece.IsLocked, $"{o.Name} at {o.Position}, inside its area, was refused");
        host.StepSeconds(3);

        Assert.False(piece.Enabled);
        Assert.Equal(piece.TargetPosition, o.Position);
        Assert.Equal(before + 1, matches());
    }
}

using System.Numerics;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The snapping drag pieces under scripted pointer input: snapping, the glide after a release, the
/// wrong drop and the return home, scaling, multi-touch, and what each piece tells its driver.
/// </summary>
public sealed class SnapPieceTests
{
    /// <summary>
    /// Lies 500 units from the target, far outside the 100 units that the cases probe, so the piece
    /// cannot snap before it is moved.
    /// </summary>
    private static readonly Vector2 s_below = new(1200, 100); // straight below the target

    /// <summary>
    /// With a frame of 0.1 s the piece lands on the finger every frame, so its distance from the
    /// target is exactly the finger's: the snap needs strictly less than the range.
    /// </summary>
    [Theory]
    [InlineData(true, 99.5f, true, true)]
    [InlineData(true, 100f, false, false)]
    [InlineData(false, 99.5f, false, true)]
    [InlineData(false, 100f, false, false)]
    public void Snaps_only_strictly_inside_the_range(bool whileDragging, float distance, bool snapsWhileHeld, bool placed)
    {
        // At 0.1 s the follow factor is 12 * 0.1 = 1.2, which counts as the whole way, so no lag
        // blurs the half unit between 99.5 and 100.
        var b = DragBoard<RecPzl1>.Create(frameTime: 0.1f, configure: p => p.SnapWhileDragging = whileDragging);
        b.Piece.GameObject.Position = DragBoard<RecPzl1>.W(s_below);
        // Records the new position as home; without it the wrong-drop cases would not return to
        // the point below the target that is checked at the end.
        b.Piece.initStartPosition();
        // Shares the target's x, so the distance is along y alone: 99.5 gives (1200, 500.5) and
        // 100 gives (1200, 500).
        var hold = new Vector2(1200, 600 - distance);

        b.Press();
        b.MoveTo(hold, frames: 3);
        Assert.Equal(snapsWhileHeld ? 1 : 0, b.Calls.Count);
        if (snapsWhileHeld)
        {
            // Further moves of a finger whose piece has snapped are ignored.
            b.MoveTo(new Vector2(200, 900), frames: 2);
            Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt), b.Position);
        }
        else
        {
            Assert.Equal(DragBoard<RecPzl1>.W(hold), b.Position);
        }
        b.Release();
        b.Host.StepSeconds(3);

        // Still one call for a piece that snapped while held: the later release must not report
        // the same placement a second time.
        Assert.Equal(placed ? 1 : 0, b.Calls.Count);
        if (placed)
        {
            Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt), b.Position);
            Assert.False(b.Piece.Enabled);
            Assert.Equal(2, b.Calls[0].Index);
        }
        else
        {
            Assert.Equal(DragBoard<RecPzl1>.W(s_below), b.Position);
            Assert.Contains("bad", b.Sounds);
        }
    }

    /// <summary>
    /// The snap locks the piece and ends the drag at once, but the piece stays enabled while it
    /// travels to the target. Disabling marks the arrival, which is why the test waits for that
    /// before it checks the final position, and the finger's later release adds no second call.
    /// </summary>
    [Fact]
    public void Snapping_while_held_stops_following_and_jumps_to_the_held_size()
    {
        // A wide range snaps on the first frame of the drag, while the piece is still growing.
        var b = DragBoard<RecPzl1>.Create(configure: p => p.SnapRange = 900);
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt + new Vector2(30, 0));
        Assert.Single(b.Calls);
        // Checked right after the move, when gradual growth from 0.9 could not yet have reached
        // 1.25, so the size must have been set in one step.
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), b.Scale);
        Assert.Equal(["pickUp", "success"], b.Sounds);
        Assert.Equal(1, b.Calls[0].SoundsBefore); // told before its success sound
        Assert.True(b.Piece.IsLocked);
        Assert.False(b.Piece.IsBeingDragged);

        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt), b.Position);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), b.Scale);
        b.Release();
        Assert.Single(b.Calls);
    }

    /// <summary>
    /// A piece let go far away glides on at the follow rate to the drop point; only within 4 units of
    /// it does it wiggle, sound and turn home at the rate divided by 2.2, arriving exactly at its start
    /// under its former parent once within 6 units.
    /// </summary>
    [Fact]
    public void A_wrong_drop_glides_to_the_drop_point_then_wiggles_and_returns_more_slowly()
    {
        var b = DragBoard<RecPzl1>.Create();
        var drop = new Vector2(900, 900);
        b.Press();
        b.MoveTo(drop, frames: 2);
        b.Release();
        var dropW = DragBoard<RecPzl1>.W(drop);
        // Guards the setup: had the piece already caught up with the finger, there would be no
        // glide left to measure below.
        Assert.True(Vector3.Distance(b.Position, dropW) > 100, "the piece should still lag behind the finger");

        const float dt = 1f / 60f;
        var before = b.Position;
        int glideFrames = 0;
        // Each pass checks one glide step against a step computed from the previous position. With
        // more than 100 units to go and a fifth closed per frame, 14 steps still leave over 4
        // units (100 * 0.8^14 is about 4.4), so the wiggle cannot come at once.
        while (b.Wiggles == 0)
        {
            Assert.DoesNotContain("bad", b.Sounds);
            Assert.Same(b.Front, b.PieceObject.Parent);
            b.Host.StepFrames(1);
            glideFrames++;
            var expected = Vector3.Lerp(before, dropW, 12 * dt);
            // The frame that brings the wiggle is exempt, because the piece turns there and only
            // the distance to the drop point is checked for it.
            if (b.Wiggles == 0) Assert.True(Vector3.Distance(expected, b.Position) < 1e-3f, $"glide frame {glideFrames}");
            before = b.Position;
        }
        Assert.True(Vector3.Distance(b.Position, dropW) < 4);
        Assert.Equal("bad", b.Sounds[^1]);
        Assert.True(glideFrames > 3);

        var start = DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.Start);
        before = b.Position;
        b.Host.StepFrames(1);
        // The return factor is 12 / 2.2 / 60, about 0.091 per frame, against 0.2 on the glide out.
        Assert.True(Vector3.Distance(Vector3.Lerp(before, start, 12 / 2.2f * dt), b.Position) < 1e-3f);

        b.StepUntil(() => !b.Piece.IsReturning);
        Assert.Equal(start, b.Position);
        Assert.Same(b.Tray, b.PieceObject.Parent);
        // The size is given a further second to shrink back, since reaching home ends the return
        // but need not end the scaling.
        b.Host.StepSeconds(1);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), b.Scale);
        Assert.Empty(b.Calls);
        Assert.Single(b.Sounds, "bad");
        Assert.Equal(1, b.Wiggles);
    }

    /// <summary>
    /// With no return to make, the whole wrong-drop reaction is absent: no wiggle, no sound, no
    /// shrinking and no change of parent. The piece also stays unlocked, so a second press picks it
    /// up from the drop point and it can still be placed.
    /// </summary>
    [Fact]
    public void With_revert_disabled_a_wrong_drop_stays_at_the_drop_point_and_can_be_picked_up_again()
    {
        var b = DragBoard<RecPzl1>.Create(configure: p => p.revertEnabled = false);
        var drop = new Vector2(700, 800);
        b.Press();
        b.MoveTo(drop, frames: 30);
        b.Release();
        b.Host.StepSeconds(2);

        Assert.True(Vector3.Distance(b.Position, DragBoard<RecPzl1>.W(drop)) < 4);
        Assert.Same(b.Front, b.PieceObject.Parent);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), b.Scale);
        Assert.Equal(0, b.Wiggles);
        Assert.DoesNotContain("bad", b.Sounds);

        b.Press();
        Assert.Equal(["pickUp", "pickUp"], b.Sounds);
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 40);
        Assert.Single(b.Calls);
    }

    /// <summary>
    /// A press and release without a move is neither a drop nor a return. The piece shrinks back to
    /// 0.9 where it lies, plays nothing after its pick-up sound, and stays under the front layer
    /// instead of going back to the tray.
    /// </summary>
    [Fact]
    public void A_tap_grows_the_piece_under_the_front_layer_and_the_release_shrinks_it_in_place()
    {
        var b = DragBoard<RecPzl1>.Create();
        var at = b.Position;
        b.Press();
        b.Host.StepFrames(2);
        Assert.Same(b.Front, b.PieceObject.Parent);
        Assert.True(b.Scale.X > 1f, "growing toward the held size");
        b.Release();
        b.Host.StepSeconds(1);

        Assert.Equal(new Vector3(0.9f, 0.9f, 1), b.Scale);
        Assert.Equal(at, b.Position);
        Assert.Same(b.Front, b.PieceObject.Parent);
        Assert.Equal(["pickUp"], b.Sounds);
    }

    /// <summary>
    /// The number the driver's callback returns decides the sound: 3 is the last count with the
    /// ordinary one and 4 the first with the final one, and larger counts keep the final one.
    /// </summary>
    [Theory]
    [InlineData(1, "success")]
    [InlineData(3, "success")]
    [InlineData(4, "finalSuccess")]
    [InlineData(7, "finalSuccess")]
    public void The_match_count_from_the_driver_picks_the_success_sound(int count, string sound)
    {
        var b = DragBoard<RecPzl1>.Create(configure: p => p.Result = _ => count);
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 40);
        Assert.Equal(["pickUp", sound], b.Sounds);
    }

    /// <summary>A frame of 1/smoothness s or longer covers the whole way; the scale does so from 1/12 s.</summary>
    [Theory]
    [InlineData(12f, 1f / 12f, true)]
    [InlineData(12f, 0.25f, true)]
    [InlineData(6f, 1f / 6f, true)]
    [InlineData(6f, 0.1f, false)]
    public void A_long_frame_lands_the_piece_on_the_finger(float smoothness, float frame, bool lands)
    {
        // The step is smoothness * frame, capped at the whole way: 6 * 1/6 = 1 lands, while 6 *
        // 0.1 = 0.6 stops short. Growth keeps its own rate of 12, so even that case reaches full
        // size, as 12 * 0.1 = 1.2.
        var b = DragBoard<RecPzl1>.Create(frameTime: frame, configure: p => p.smoothness = smoothness);
        b.Press();
        b.MoveTo(new Vector2(700, 500));
        Assert.Equal(lands, b.Position == new Vector3(700, 500, 0));
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), b.Scale);
    }

    [Fact]
    public void A_returning_piece_gets_home_in_one_frame_longer_than_1_over_the_return_rate()
    {
        var b = DragBoard<RecPzl1>.Create(frameTime: 0.25f);
        b.Press();
        b.MoveTo(new Vector2(700, 900));
        b.Release(); // at the drop point already: wrong drop on this frame
        Assert.True(b.Piece.IsReturning);
        // The shorter frame still exceeds 2.2 / 12, about 0.183 s, the least that covers the whole
        // return in one step.
        b.Host.StepFrames(1, dt: 0.2f); // 12 / 2.2 * 0.2 > 1
        Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.Start), b.Position);
        Assert.False(b.Piece.IsReturning);
    }

    /// <summary>
    /// The latest finger to press the piece steers it, yet the lift of the earlier finger ends the
    /// drag although the second is still down. The piece is by then within 4 units of its last
    /// destination, (700, 300), so it turns home within the five frames and ignores the move to
    /// (900, 900).
    /// </summary>
    [Fact]
    public void A_second_finger_on_the_piece_takes_it_over_and_the_first_lift_ends_the_drag()
    {
        var b = DragBoard<RecPzl1>.Create();
        var h = b.Host;
        h.TouchDown(1, HeadlessHost.CentreOf(b.PieceObject));
        h.StepFrames(1);
        h.TouchMove(1, new Vector2(500, 500));
        h.StepFrames(30);

        h.TouchDown(2, HeadlessHost.CentreOf(b.PieceObject));
        h.StepFrames(1);
        Assert.Equal(["pickUp", "pickUp"], b.Sounds);
        h.TouchMove(2, new Vector2(700, 300));
        h.TouchMove(1, new Vector2(400, 800));
        h.StepFrames(40);
        Assert.True(Vector3.Distance(b.Position, new Vector3(700, 300, 0)) < 1, "follows the second finger");

        h.TouchUp(1);
        h.StepFrames(1);
        Assert.False(b.Piece.IsBeingDragged);
        h.TouchMove(2, new Vector2(900, 900));
        h.StepFrames(5);
        Assert.True(b.Piece.IsReturning, "glided to the last destination, a wrong drop");
        Assert.True(Vector3.Distance(b.Position, new Vector3(900, 900, 0)) > 100, "no longer follows");
    }

    /// <summary>
    /// The piece must keep following its own finger when the list of touches shrinks and that
    /// finger moves from index 1 to index 0. An index remembered from the press would point past
    /// the end of the list here.
    /// </summary>
    [Fact]
    public void A_piece_picked_up_by_a_second_finger_follows_the_only_touch_left_when_the_first_lifts()
    {
        var b = DragBoard<RecPzl1>.Create();
        var h = b.Host;
        h.TouchDown(1, new Vector2(1700, 900)); // on nothing
        h.StepFrames(1);
        h.TouchDown(2, HeadlessHost.CentreOf(b.PieceObject));
        h.StepFrames(1);
        h.TouchMove(2, new Vector2(500, 500));
        h.StepFrames(30);
        Assert.True(Vector3.Distance(b.Position, new Vector3(500, 500, 0)) < 1);

        h.TouchUp(1); // finger 2 is now the only touch, at index 0
        h.TouchMove(2, new Vector2(800, 400));
        h.StepFrames(30);
        // From (500, 500) the way is about 316 units, and 30 steps leave 316 * 0.8^30, roughly
        // 0.4, which is inside the tolerance of 1.
        Assert.True(Vector3.Distance(b.Position, new Vector3(800, 400, 0)) < 1);
    }

    [Fact]
    public void A_placed_piece_gets_no_events_until_its_driver_arms_it_again()
    {
        var b = DragBoard<RecPzl1>.Create();
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 40);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        int sounds = b.Sounds.Count;

        b.Press();
        b.MoveTo(new Vector2(300, 900), frames: 20);
        b.Release();
        Assert.Equal(sounds, b.Sounds.Count);
        Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt), b.Position);

        // Re-armed at a new start for the next puzzle, it plays again.
        b.PieceObject.Position = new Vector3(400, 700, 0);
        // The start is recorded after the piece has been moved, since it is taken from the
        // position at that moment; enabling comes last, when target and home are both set.
        b.Piece.setTargetObjTransform(b.Target);
        b.Piece.initStartPosition();
        b.Piece.Enabled = true;
        b.Press();
        Assert.Equal("pickUp", b.Sounds[^1]);
    }

    /// <summary>
    /// A return cannot be interrupted: the press makes no pick-up sound, the moves do not steer the
    /// piece, and it still ends exactly at its start.
    /// </summary>
    [Fact]
    public void Pointer_down_on_a_returning_piece_changes_nothing()
    {
        var b = DragBoard<RecPzl1>.Create();
        b.Press();
        b.MoveTo(new Vector2(900, 900), frames: 30);
        b.Release();
        b.StepUntil(() => b.Piece.IsReturning);
        b.Host.StepFrames(3);
        int sounds = b.Sounds.Count;
        b.Press();
        b.MoveTo(new Vector2(1600, 200), frames: 5);
        Assert.Equal(sounds, b.Sounds.Count);
        Assert.True(b.Piece.IsReturning);
        b.Release();
        b.StepUntil(() => !b.Piece.IsReturning);
        Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.Start), b.Position);
    }

    [Fact]
    public void The_snap_point_is_taken_when_the_driver_gives_the_target()
    {
        var b = DragBoard<RecPzl1>.Create();
        // The target moves after Create has already handed it to the piece, so a piece that read
        // the target live would miss the snap at the old place.
        b.Target.Position = new Vector3(500, 900, 0);
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 40);
        Assert.Single(b.Calls);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt), b.Position);
    }

    /// <summary>
    /// A piece let go far from its place and picked up again while it still glides to the drop point:
    /// the press sounds and lifts it, and once the drag begins it follows the new finger from where it
    /// is, with no wiggle and no way home; dropped on its place it is placed.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZobDragPzl1))]
    [InlineData(nameof(ZobDragPzl3))]
    [InlineData(nameof(ZobDragSmooth))]
    public void A_gliding_piece_picked_up_again_follows_the_finger_from_where_it_is(string kind)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(new Vector2(900, 950));
        b.Release();
        b.Host.StepFrames(3);
        Assert.True(b.Piece.IsMoving && !b.Piece.IsReturning && !b.Piece.IsLocked && !b.Piece.IsBeingDragged);

        b.Press();
        Assert.Equal(["pickUp", "pickUp"], b.Sounds);
        Assert.Same(b.Front, b.PieceObject.Parent);
        var from = b.Position;
        var finger = HeadlessHost.CentreOf(b.PieceObject) + new Vector2(-250, -120);
        b.MoveTo(finger);
        Assert.True(b.Piece.IsBeingDragged);
        Assert.Equal(Quorrel.Engine.Geometry.VectorMath.Lerp(from, DragBoard<RecPzl1>.W(finger), 12f / 60f), b.Position);

        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 40);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(0, b.Wiggles);
        Assert.DoesNotContain("bad", b.Sounds);
        Assert.Single(b.Calls);
        Assert.Equal(DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt), b.Position);
    }

    /// <summary>
    /// A press, and a drag from it, on a snapped piece still gliding onto its place: no sound, no
    /// lift, no change of course; the piece settles on its place and its driver hears of it once.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZobDragPzl1))]
    [InlineData(nameof(ZobDragPzl3))]
    [InlineData(nameof(ZobDragSmooth))]
    public void A_press_on_a_snapped_piece_gliding_onto_its_place_changes_nothing(string kind)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt);
        b.Release();
        b.StepUntil(() => b.Piece.IsLocked);
        var target = DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt);
        Assert.True(Vector3.Distance(b.Position, target) > 20);
        int sounds = b.Sounds.Count;
        var parent = b.PieceObject.Parent;
        float before = Vector3.Distance(b.Position, target);

        b.Press();
        b.MoveTo(new Vector2(300, 900), frames: 3);
        Assert.Equal(sounds, b.Sounds.Count);
        Assert.Same(parent, b.PieceObject.Parent);
        Assert.False(b.Piece.IsBeingDragged);
        Assert.True(Vector3.Distance(b.Position, target) < before);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);

        Assert.Equal(target, b.Position);
        Assert.Equal(sounds, b.Sounds.Count);
        Assert.Single(b.Calls);
    }
}

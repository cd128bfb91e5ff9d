/*
 * Runs the two sorting pieces, wild/farm and land/water, on boards whose drop area is given by two
 * corner objects. Tests that compare both build the board by name through DragBoards.Create, while
 * tests of one member use DragBoard with its type to reach members such as inRange or
 * revertEnabled. Release also runs a frame, so acceptance and release-time feedback can be checked
 * right after it, while anything tied to settling or turning home needs StepUntil. A placed piece
 * ends up locked, disabled and under the Final parent.
 */
using System.Numerics;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The sorting pieces: the open drop area, acceptance only after the finger lifts, the two members'
/// feedback timings, the settling glide and re-arming for a new level. The area runs from (1000, 400)
/// to (1400, 800); the piece's place in it is (1200, 600).
/// </summary>
public sealed class SortPieceTests
{
    private static readonly Vector3 s_place = DragBoard<RecWF>.W(DragBoard<RecWF>.TargetAt);
    /// <summary>
    /// Inside the area by 50 units on two sides but 150 units from the place on both axes, so a
    /// piece dropped here is accepted and still has a visible way to settle.
    /// </summary>
    private static readonly Vector2 s_inside = new(1050, 450);

    [Theory]
    [InlineData(1200f, 600f, true)]
    [InlineData(1000.5f, 799.5f, true)]
    [InlineData(1399.5f, 400.5f, true)]
    [InlineData(1000f, 600f, false)]
    [InlineData(1400f, 600f, false)]
    [InlineData(1200f, 800f, false)]
    [InlineData(1200f, 400f, false)]
    [InlineData(1000f, 800f, false)]
    [InlineData(900f, 600f, false)]
    [InlineData(1200f, 900f, false)]
    public void The_drop_area_is_open_its_edges_are_outside(float x, float y, bool inside)
    {
        // The test is made on the piece's own position, so placing it directly is enough and no
        // drag or frame is needed.
        var b = DragBoard<RecWF>.Create();
        b.PieceObject.Position = new Vector3(x, y, 0);
        Assert.Equal(inside, b.Piece.inRange());
    }

    [Theory]
    [InlineData(nameof(ZobDragPzlWF))]
    [InlineData(nameof(ZobDragPzlWL))]
    public void A_drop_is_accepted_only_after_the_finger_lifts(string kind)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(s_place.AsVector2(), frames: 60);
        Assert.True(Vector3.Distance(b.Position, s_place) < 1);
        // Sixty frames spent practically on the place produce no call, so position alone never
        // places this kind of piece while the finger is down.
        Assert.Empty(b.Calls);
        b.Release();
        Assert.Single(b.Calls);
        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(s_place, b.Position);
        Assert.Same(b.Final, b.PieceObject.Parent);
        Assert.Single(b.Calls);
    }

    /// <summary>
    /// Wild/farm sounds and bursts at acceptance; land/water tells the driver at acceptance but sounds
    /// (at a random pitch) and bursts only once the piece has settled on its place.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZobDragPzlWF), true)]
    [InlineData(nameof(ZobDragPzlWL), false)]
    public void The_success_feedback_comes_at_acceptance_or_at_settling(string kind, bool atAcceptance)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(s_inside, frames: 60);
        b.Release();
        Assert.Single(b.Calls);
        Assert.Equal(atAcceptance ? ["pickUp", "success"] : ["pickUp"], b.Sounds);
        Assert.Equal(atAcceptance ? 2 : 0, b.Host.Log.Effects.Count);

        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(["pickUp", "success"], b.Sounds);
        Assert.Equal(["spark0", "spark1"], b.Host.Log.Effects.Select(e => e.Effect));
        // The last sound logged is the success sound, as the list just checked shows. Its pitch is
        // fixed at 1 for wild/farm and only bounded for land/water, where it is random.
        var success = b.Host.Log.Sounds[^1];
        if (atAcceptance) Assert.Equal(1f, success.Pitch);
        else Assert.InRange(success.Pitch, 0.85f, 1.1f);
    }

    /// <summary>
    /// Wild/farm wiggles and sounds when the finger lifts outside the area and returns silently;
    /// land/water does both only when the glide to the drop point has ended, as it turns home.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZobDragPzlWF), true)]
    [InlineData(nameof(ZobDragPzlWL), false)]
    public void The_wrong_drop_feedback_comes_at_release_or_at_the_turn(string kind, bool atRelease)
    {
        var b = DragBoards.Create(kind);
        var drop = new Vector2(700, 900);
        b.Press();
        // Two frames are too few to catch up, which keeps the release and the turn home apart in
        // time; otherwise both members would seem to react at the same moment.
        b.MoveTo(drop, frames: 2);
        b.Release();
        Assert.True(Vector3.Distance(b.Position, DragBoard<RecWF>.W(drop)) > 100, "still on its way to the drop point");
        Assert.Equal(atRelease ? 1 : 0, b.Wiggles);
        Assert.Equal(atRelease ? ["pickUp", "bad"] : ["pickUp"], b.Sounds);

        b.StepUntil(() => b.Piece.IsReturning);
        Assert.True(Vector3.Distance(b.Position, DragBoard<RecWF>.W(drop)) < 4);
        Assert.Equal(1, b.Wiggles);
        Assert.Equal(["pickUp", "bad"], b.Sounds);

        b.StepUntil(() => !b.Piece.IsReturning);
        Assert.Equal(DragBoard<RecWF>.W(DragBoard<RecWF>.Start), b.Position);
        Assert.Same(b.Tray, b.PieceObject.Parent);
        Assert.Equal(["pickUp", "bad"], b.Sounds);
        Assert.Empty(b.Calls);
    }

    /// <summary>
    /// The verdict at release is provisional for wild/farm: outside the area it wiggles and sounds
    /// at once, but the piece glides on to the finger's last point. That point is the place itself
    /// here, so the glide enters the area and the piece is accepted, with the success sound after
    /// the bad one and no return.
    /// </summary>
    [Fact]
    public void A_wild_farm_piece_let_go_outside_that_glides_into_its_area_is_accepted_after_all()
    {
        var b = DragBoard<RecWF>.Create();
        b.Press();
        // Two steps of a fifth cover at most 36 percent of the way.
        b.MoveTo(s_place.AsVector2(), frames: 2); // the piece lags far behind, outside the area
        Assert.False(b.Piece.inRange());
        b.Release();
        Assert.Equal(["pickUp", "bad"], b.Sounds);
        Assert.Equal(1, b.Wiggles);

        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Single(b.Calls);
        Assert.Equal(["pickUp", "bad", "success"], b.Sounds);
        Assert.Equal(s_place, b.Position);
        Assert.Same(b.Final, b.PieceObject.Parent);
        Assert.False(b.Piece.IsReturning);
    }

    /// <summary>
    /// From a count of 4 the final sound replaces the ordinary one and the two bursts are left out;
    /// 3 is the last count that still has them.
    /// </summary>
    [Theory]
    [InlineData(1, "success", 2)]
    [InlineData(3, "success", 2)]
    [InlineData(4, "finalSuccess", 0)]
    [InlineData(6, "finalSuccess", 0)]
    public void The_wild_farm_count_picks_the_sound_and_the_final_drop_has_no_bursts(int count, string sound, int effects)
    {
        var b = DragBoard<RecWF>.Create(configure: p => p.Result = _ => count);
        b.Press();
        b.MoveTo(s_inside, frames: 60);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(["pickUp", sound], b.Sounds);
        Assert.Equal(effects, b.Host.Log.Effects.Count);
    }

    [Theory]
    [InlineData(nameof(ZobDragPzlWF), 3f)]
    [InlineData(nameof(ZobDragPzlWL), 2.5f)]
    public void An_accepted_piece_settles_at_its_own_slower_rate(string kind, float divisor)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(s_inside, frames: 60);
        var held = b.Position;
        b.Release(); // accepted, then the first settling step
        // From (1050, 450) to (1200, 600) the first step is 12 / 3 / 60 = 1/15 of 150, or 10 units
        // on each axis, for wild/farm, and 12 / 2.5 / 60 = 0.08, or 12 units, for land/water.
        var expected = Vector3.Lerp(held, s_place, 12f / divisor / 60f);
        Assert.True(Vector3.Distance(expected, b.Position) < 1e-3f, $"{b.Position} instead of {expected}");
    }

    /// <summary>
    /// Turning the return off does not silence this member: the bad sound still comes once, at
    /// release. The piece then rests within 4 units of the drop point, unlocked, and can be picked
    /// up from there.
    /// </summary>
    [Fact]
    public void With_revert_disabled_a_wild_farm_piece_stays_at_the_drop_point_after_its_feedback()
    {
        var b = DragBoard<RecWF>.Create(configure: p => p.revertEnabled = false);
        var drop = new Vector2(600, 800);
        b.Press();
        b.MoveTo(drop, frames: 30);
        b.Release();
        b.Host.StepSeconds(2);
        Assert.True(Vector3.Distance(b.Position, DragBoard<RecWF>.W(drop)) < 4);
        Assert.False(b.Piece.IsReturning);
        Assert.Equal(["pickUp", "bad"], b.Sounds);
        b.Press();
        Assert.Equal("pickUp", b.Sounds[^1]);
    }

    /// <summary>A placed piece stays disabled and in place; clearing its lock is what lets it be picked up once re-enabled.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_locked_flag_only_clears_the_lock(bool reset)
    {
        var b = DragBoard<RecWL>.Create();
        b.Press();
        b.MoveTo(s_inside, frames: 60);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        int sounds = b.Sounds.Count;

        if (reset) b.Piece.resetLockedFlag();
        b.Host.StepFrames(5);
        // Clearing the lock neither enables nor moves the piece, so whoever re-arms it has to do
        // that as well.
        Assert.False(b.Piece.Enabled);
        Assert.Equal(s_place, b.Position);
        Assert.Same(b.Final, b.PieceObject.Parent);
        Assert.Equal(!reset, b.Piece.IsLocked);

        b.Piece.Enabled = true;
        b.Press();
        // The pick-up sound is the probe: an enabled piece that is still locked ignores the press
        // and adds none, an unlocked one adds exactly one.
        Assert.Equal(sounds + (reset ? 1 : 0), b.Sounds.Count);
    }

    /// <summary>
    /// The corners are read live, so the area becomes x 200 to 800 and y 500 to 900 after the move.
    /// The place was stored when the board was set up and stays at (1200, 600), so a piece accepted
    /// in the new area settles outside it.
    /// </summary>
    [Fact]
    public void The_area_follows_its_corners_but_the_place_is_taken_once()
    {
        var b = DragBoard<RecWF>.Create();
        b.Target.Position = new Vector3(100, 100, 0);
        b.UpLeft.Position = new Vector3(200, 900, 0);
        b.DownRight.Position = new Vector3(800, 500, 0);

        b.Press();
        b.MoveTo(s_inside, frames: 60); // inside the old area only
        b.Release();
        Assert.Empty(b.Calls);
        // Waits for the piece to be fully at rest, because a press on a returning piece would be
        // ignored and the second drag would never start.
        b.StepUntil(() => !b.Piece.IsReturning && !b.Piece.IsMoving);

        b.Press();
        b.MoveTo(new Vector2(500, 700), frames: 60);
        b.Release();
        Assert.Single(b.Calls);
        b.StepUntil(() => !b.Piece.Enabled);
        Assert.Equal(s_place, b.Position);
    }

    /// <summary>
    /// The press is refused, so there is no second pick-up sound and the piece does not follow the
    /// finger. The lift is still judged as a drop outside the area, which gives a second bad sound
    /// and a second wiggle without stopping the return.
    /// </summary>
    [Fact]
    public void A_drag_started_on_a_returning_wild_farm_piece_is_ignored_but_its_lift_sounds_again()
    {
        var b = DragBoard<RecWF>.Create();
        b.Press();
        b.MoveTo(new Vector2(700, 900), frames: 30);
        b.Release();
        b.StepUntil(() => b.Piece.IsReturning);
        b.Host.StepFrames(2);
        b.Press();
        b.MoveTo(new Vector2(1600, 100), frames: 3);
        b.Release();
        Assert.Equal(["pickUp", "bad", "bad"], b.Sounds);
        Assert.Equal(2, b.Wiggles);
        b.StepUntil(() => !b.Piece.IsReturning);
        Assert.Equal(DragBoard<RecWF>.W(DragBoard<RecWF>.Start), b.Position);
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops z, because pointer positions are two-dimensional while the stored place is a world
    /// position.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}

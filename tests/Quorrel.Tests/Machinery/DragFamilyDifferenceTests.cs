using System.Numerics;
using Quorrel.Engine.Time;

namespace Quorrel.Tests.Machinery;

/// <summary>Where the members of the drag family differ: defaults, reporting, sounds, target and start, placement.</summary>
public sealed class DragFamilyDifferenceTests
{
    private static readonly Vector3 s_target = DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.TargetAt);
    private static readonly Vector3 s_start = DragBoard<RecPzl1>.W(DragBoard<RecPzl1>.Start);

    [Theory]
    [InlineData(typeof(ZobDragPzl1), 1.25f, 0.9f, true)]
    [InlineData(typeof(ZobDragPzl3), 1.25f, 0.9f, true)]
    [InlineData(typeof(ZobDragSmooth), 1f, 0.8f, true)]
    [InlineData(typeof(ZobDragPzlWF), 0.85f, 0.6f, false)]
    [InlineData(typeof(ZobDragPzlWL), 0.85f, 0.6f, false)]
    public void Each_piece_has_its_own_defaults(Type kind, float drag, float init, bool snaps)
    {
        var piece = Activator.CreateInstance(kind)!;
        object? Field(string name) => kind.GetField(name)?.GetValue(piece);
        Assert.Equal(drag, Field("DragScaling"));
        Assert.Equal(init, Field("InitScaling"));
        Assert.Equal(12f, Field("smoothness"));
        Assert.Equal(true, Field("revertEnabled"));
        Assert.Equal(snaps ? 100 : null, Field("SnapRange"));
        Assert.Equal(snaps ? true : null, Field("SnapWhileDragging"));
    }

    /// <summary>
    /// The shape-matching and four-piece pieces tell their driver at the snap, still gliding; the
    /// six-part piece only once it has settled, moved under its final container and disabled itself.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZobDragPzl1), 2, true, false)]
    [InlineData(nameof(ZobDragPzl3), 3, true, true)]
    [InlineData(nameof(ZobDragSmooth), 4, false, true)]
    public void The_driver_is_told_at_the_snap_or_only_when_placed(string kind, int imgIndex, bool atSnap, bool endsUnderFinal)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 12);
        Assert.Equal(atSnap ? 1 : 0, b.Calls.Count);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        b.Host.StepFrames(5);

        var call = Assert.Single(b.Calls);
        Assert.Equal(imgIndex, call.Index);
        if (atSnap)
        {
            Assert.True(call.Enabled);
            Assert.NotEqual(s_target, call.Position);
            Assert.Equal(1, call.SoundsBefore); // before the success sound
        }
        else
        {
            Assert.False(call.Enabled);
            Assert.Equal(s_target, call.Position);
            Assert.Same(b.Final, call.Parent);
            Assert.Equal(2, call.SoundsBefore); // the success sound came at the snap
        }
        Assert.Equal(s_target, b.Position);
        Assert.Same(endsUnderFinal ? b.Final : b.Front, b.PieceObject.Parent);
    }

    [Theory]
    [InlineData(nameof(ZobDragPzl3), false)]
    [InlineData(nameof(ZobDragSmooth), true)]
    public void The_success_sound_is_drawn_from_several(string kind, bool pitched)
    {
        var clips = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var b = DragBoards.Create(kind, seed);
            b.Press();
            b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 30);
            var played = b.Host.Log.Sounds[^1];
            Assert.StartsWith("success", played.Clip);
            clips.Add(played.Clip);
            if (pitched) Assert.InRange(played.Pitch, 0.7f, 1.1f);
            else Assert.Equal(1f, played.Pitch);
            if (b.Piece is ZobDragSmooth smooth) Assert.Equal($"success{smooth.LastSuccessSound}", played.Clip);
        }
        Assert.Equal(["success0", "success1", "success2"], clips.Order());
    }

    /// <summary>
    /// The random numbers a piece draws from a pick-up to its placement, in order, and no others: the
    /// four-piece piece draws its sound, the six-part piece its sound and then that sound's pitch, the
    /// land/water piece its pitch as it settles; the other two draw nothing. Any stray draw would
    /// change every shuffle the game makes after it.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZobDragPzl1), false, 0f, 0f)]
    [InlineData(nameof(ZobDragPzl3), true, 0f, 0f)]
    [InlineData(nameof(ZobDragSmooth), true, 0.7f, 1.1f)]
    [InlineData(nameof(ZobDragPzlWF), false, 0f, 0f)]
    [InlineData(nameof(ZobDragPzlWL), false, 0.85f, 1.1f)]
    public void Each_piece_draws_only_its_own_random_numbers(string kind, bool drawsSound, float pitchMin, float pitchMax)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var b = DragBoards.Create(kind, seed);
            // The match effects draw for their particles; without them only the piece's own draws count.
            if (b.Piece is ZobDragPzlWF wf) wf.matchParticles = [];
            if (b.Piece is ZobDragPzlWL wl) wl.matchParticles = [];
            b.Press();
            b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 30);
            b.Release();
            b.StepUntil(() => !b.Piece.Enabled);

            var reference = new GameRandom(seed);
            var played = b.Host.Log.Sounds[^1];
            Assert.Equal(drawsSound ? $"success{reference.Range(0, 3)}" : "success", played.Clip);
            Assert.Equal(pitchMax > 0 ? reference.Range(pitchMin, pitchMax) : 1f, played.Pitch);
            Assert.Equal(reference.Range(0, int.MaxValue), b.Host.Runtime.Random.Range(0, int.MaxValue));
        }
    }

    [Fact]
    public void The_four_piece_target_is_nowhere_until_the_scene_asks_for_it()
    {
        var b = DragBoard<RecPzl3>.Create(arm: false);
        b.Piece.initStartPositionAndParent();
        Assert.Equal(Vector3.Zero, b.Piece.TargetPosition);
        b.Press();
        b.MoveTo(DragBoard<RecPzl3>.TargetAt, frames: 30);
        Assert.Empty(b.Calls);
        b.Release();
        b.StepUntil(() => !b.Piece.IsMoving);

        b.Piece.initTargetPosition();
        b.Press();
        b.MoveTo(DragBoard<RecPzl3>.TargetAt, frames: 30);
        Assert.Single(b.Calls);
    }

    [Fact]
    public void The_six_part_piece_takes_its_target_and_resting_size_when_it_starts()
    {
        var b = DragBoard<RecSmooth>.Create(arm: false);
        Assert.Equal(s_target, b.Piece.TargetPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), b.PieceObject.LocalScale);
        b.Target.Position = new Vector3(100, 100, 0);
        b.Host.StepFrames(1);
        Assert.Equal(s_target, b.Piece.TargetPosition);
    }

    /// <summary>The four-piece piece records no parent when it starts; returning without one it stays where it is in the tree.</summary>
    [Fact]
    public void A_four_piece_piece_never_armed_with_a_parent_still_returns_to_its_start()
    {
        var b = DragBoard<RecPzl3>.Create(arm: false);
        b.Piece.initTargetPosition();
        Assert.Equal(s_start, b.Piece.StartPosition);
        b.Press();
        b.MoveTo(new Vector2(800, 900), frames: 30);
        b.Release();
        b.StepUntil(() => b.Piece.IsReturning);
        b.StepUntil(() => !b.Piece.IsReturning);
        Assert.Equal(s_start, b.Position);
        Assert.Same(b.Front, b.PieceObject.Parent);
    }

    /// <summary>Re-arming a placed piece: only the four-piece and six-part start operations clear the lock.</summary>
    [Theory]
    [InlineData(nameof(ZobDragPzl1), false)]
    [InlineData(nameof(ZobDragPzl3), true)]
    [InlineData(nameof(ZobDragSmooth), true)]
    public void The_start_operations_that_clear_the_lock(string kind, bool clears)
    {
        var b = DragBoards.Create(kind);
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 30);
        b.Release();
        b.StepUntil(() => !b.Piece.Enabled);
        Assert.True(b.Piece.IsLocked);

        switch (b.Piece)
        {
            case ZobDragPzl1 p: p.initStartPosition(); break;
            case ZobDragPzl3 p: p.initStartPositionAndParent(); break;
            case ZobDragSmooth p: p.initStartPosition(); break;
        }
        Assert.Equal(!clears, b.Piece.IsLocked);
        Assert.Equal(s_target, b.Piece.StartPosition);
    }

    [Fact]
    public void Giving_the_shape_matching_piece_its_target_clears_the_lock()
    {
        var b = DragBoard<RecPzl1>.Create();
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, frames: 30);
        Assert.True(b.Piece.IsLocked);
        b.Piece.setTargetObjTransform(b.Target);
        Assert.False(b.Piece.IsLocked);
    }
}

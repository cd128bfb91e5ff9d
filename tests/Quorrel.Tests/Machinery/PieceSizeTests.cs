using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// How a piece grows when it is picked up and shrinks after a tap, frame by frame at 1/60 s: each
/// frame it covers a fifth of what is left of the way to its size (the rate, 12 a second), and once
/// within a tenth of it, it lands on it. It never jumps there at once.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class PieceSizeTests
{
    private const int Held = -1;

    public static TheoryData<string, int> KindsAndReleases()
    {
        var rows = new TheoryData<string, int>();
        foreach (var kind in new[] { nameof(ZobDragPzl1), nameof(ZobDragPzl3), nameof(ZobDragSmooth), nameof(ZobDragPzlWF), nameof(ZobDragPzlWL) })
            foreach (int release in new[] { Held, 1, 4 })
                rows.Add(kind, release);
        return rows;
    }

    /// <summary>A press held (or released, a tap, after a few frames), and the piece's scale each frame after it.</summary>
    [Theory]
    [MemberData(nameof(KindsAndReleases))]
    public void A_picked_up_piece_grows_to_its_held_size_frame_by_frame_and_after_a_tap_shrinks_from_the_next_frame(string kind, int releaseAfter)
    {
        GameStatics.Reset();
        var b = DragBoards.Create(kind);
        float before = b.PieceObject.LocalScale.X;
        b.Host.MouseDown(HeadlessHost.CentreOf(b.PieceObject));
        var course = new List<float>();
        for (int frame = 1; frame <= 40; frame++)
        {
            if (frame == releaseAfter + 1) b.Host.MouseUp();
            b.Host.StepFrames(1);
            course.Add(b.PieceObject.LocalScale.X);
        }

        float s = before;
        for (int frame = 1; frame <= course.Count; frame++)
        {
            bool released = releaseAfter != Held && frame > releaseAfter;
            float goal = released ? b.Piece.InitScaling : b.Piece.DragScaling;
            float next = course[frame - 1];
            // The gap measured over both sides of the scale: a tenth of it is where the piece lands.
            bool close = MathF.Abs(goal - s) * MathF.Sqrt(2) < 0.1f;
            float want = close ? goal : s + (goal - s) * 12f / 60f;
            Assert.True(MathF.Abs(next - want) < 1e-4f, $"frame {frame}: scale {next}, want {want} (from {s} toward {goal})");
            s = next;
        }
        Assert.Equal(releaseAfter == Held ? b.Piece.DragScaling : b.Piece.InitScaling, course[^1]);
    }
}

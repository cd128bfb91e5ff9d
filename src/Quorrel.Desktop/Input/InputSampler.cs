using System.Numerics;

namespace Quorrel.Desktop.Input;

/// <summary>
/// Turns the mouse button into what the game reads once a frame. The window's button events arrive
/// between frames as edges (press, release, each with the pointer where it was); a press and a release
/// that both come within one frame would cancel out in a once-a-frame reading, and a quick tap (a touch
/// screen's, a light click) would be lost. Each frame hands the game the oldest edge not yet handed, so
/// such a tap becomes a press on one frame and a release on the next, each at its own place. With no
/// edge waiting, the live state is the truth.
/// </summary>
public sealed class InputSampler
{
    /// <summary>Edges kept at most; far more than a child's fingers make in the frames of a busy moment.</summary>
    public const int MaxWaiting = 32;

    private readonly Queue<(bool Down, Vector2 Pixel)> _edges = new(MaxWaiting);
    private bool _lastDown;

    /// <summary>Edges recorded and not yet handed to the game.</summary>
    public int Waiting => _edges.Count;

    /// <summary>Records a press (<paramref name="down"/>) or a release at window pixel <paramref name="pixel"/>; called between frames.</summary>
    public void Edge(bool down, Vector2 pixel)
    {
        // A repeat of the state last recorded says nothing new; the queue only ever alternates.
        if (down == _lastDown || _edges.Count >= MaxWaiting) return;
        _edges.Enqueue((down, pixel));
        _lastDown = down;
    }

    /// <summary>The pointer for this frame: the oldest waiting edge, else the live position and button.</summary>
    public (Vector2 Pixel, bool Down) Sample(Vector2 livePixel, bool liveDown)
    {
        if (_edges.TryDequeue(out var edge)) return (edge.Pixel, edge.Down);
        // Nothing waits: every edge the window reported has been handed on, so the live state agrees
        // with them (and is all there is when no edges are reported at all).
        _lastDown = liveDown;
        return (livePixel, liveDown);
    }
}

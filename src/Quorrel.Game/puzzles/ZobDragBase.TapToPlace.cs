using System.Numerics;
using Quorrel.Engine.Input;

namespace Quorrel;

// Tap to place: a tap keeps the piece in hand, lifted where it is; the scene's ZobTapHand then places
// it, sends it home with the wrong-drop feedback, or puts it back quietly.
public abstract partial class ZobDragBase
{
    // A child's tap wobbles: with tap to place on, a press on a resting piece that lifts within the tap
    // hand's slop of where it went down, without ever leaving the piece, is a tap, even though the drag
    // began after a few units. The pointer of that press, where it went down, and whether it still
    // counts as a tap.
    private int tapPointer;
    private Vector2 tapPress;
    private bool tapStill;

    private void watchForTap(PointerEvent e)
    {
        tapPointer = e.PointerId;
        tapPress = new Vector2(e.Position.X, e.Position.Y);
        tapStill = reachedDragDestination && !isDragging;
    }

    private void followTap(PointerEvent e)
    {
        if (!tapStill || e.PointerId != tapPointer) return;
        var p = new Vector2(e.Position.X, e.Position.Y);
        if (Vector2.Distance(p, tapPress) > ZobTapHand.TapSlop || (GameObject.Rect is { } r && !r.Contains(p))) tapStill = false;
    }

    /// <summary>
    /// The release (drag end or pointer up, whichever comes first) of a wobbly tap: the drag it began
    /// is undone, the piece is back on the point it was lifted at, and it waits there in hand.
    /// </summary>
    protected bool endsAsWobblyTap(PointerEvent e)
    {
        if (tapHand is not { IsOn: true } || !pressTaken || !dragBegun || e.PointerId != tapPointer) return false;
        followTap(e);
        if (!tapStill || revertToInitialPosition || lockedToTargetPosition) return false;
        pressTaken = false;
        isDragging = false;
        reachedDragDestination = true;
        dragDestination = mouseDownPos;
        GameObject.Position = mouseDownPos;
        takeInHand();
        return true;
    }

    private void takeInHand()
    {
        inHand = true;
        inHandTime = 0;
        tapHand?.tookInHand(this);
    }

    /// <summary>The piece is no longer in hand; a piece not on its way to its resting size grows back to its exact held size.</summary>
    private void leaveHand()
    {
        inHand = false;
        if (!scaleToInit) scaleToDrag = true;
    }

    // Anything that moved the piece on (a drag, a snap, the way home) ends its wait in hand; while it
    // waits, it breathes gently around its held size.
    private void inHandStep()
    {
        if (!handUndisturbed())
        {
            inHand = false;
            return;
        }
        if (isDragging || revertToInitialPosition || lockedToTargetPosition || !reachedDragDestination)
        {
            leaveHand();
            return;
        }
        if (scaleToDrag) return;
        inHandTime += Time.FrameTime;
        float s = DragScaling * (1 + InHandBreath * MathF.Sin(2 * MathF.PI * InHandBreathRate * inHandTime));
        GameObject.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// The tap on the piece's place: the piece leaves the hand and locks to its place as a correct drop
    /// does (the same driver call, sounds and effects), then glides there.
    /// </summary>
    public void placeByTap()
    {
        leaveHand();
        lockByTap();
        reachedDragDestination = false;
    }

    /// <summary>Locks the piece to its place exactly as a correct drop does at that moment.</summary>
    protected abstract void lockByTap();

    /// <summary>A tap elsewhere than the piece's place: the wrong-drop feedback, and the piece goes home.</summary>
    public void wrongPlaceByTap()
    {
        leaveHand();
        noteWrongDrop();
        wrongTapFeedback();
    }

    /// <summary>What a wrong tap plays and does: a wrong drop's feedback and the way home.</summary>
    protected virtual void wrongTapFeedback() => revertWithFeedback();

    /// <summary>
    /// A piece in hand goes quietly home (another piece was taken, a control was pressed, the level
    /// ended): it shrinks to its resting size on the way, with no word of blame.
    /// </summary>
    public void putBack()
    {
        if (!inHand) return;
        leaveHand();
        headHome();
    }

    /// <summary>Forgets the wait in hand without moving the piece (its driver has taken it away or laid it out anew).</summary>
    public void dropFromHand() => inHand = false;

    /// <summary>Counts a wrong drop of this piece.</summary>
    protected void noteWrongDrop()
    {
        wrongDrops++;
        wrongDropsInGame++;
    }

    /// <summary>The piece is placed (or armed anew): its wrong drops start over.</summary>
    protected void clearWrongDrops() => wrongDrops = 0;
}

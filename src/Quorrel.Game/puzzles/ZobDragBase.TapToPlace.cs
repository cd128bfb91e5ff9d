using System.Numerics;

namespace Quorrel;

// Tap to place: a tap keeps the piece in hand, lifted where it is; the scene's ZobTapHand then places
// it, sends it home with the wrong-drop feedback, or puts it back quietly.
public abstract partial class ZobDragBase
{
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
    protected void noteWrongDrop() => wrongDrops++;

    /// <summary>The piece is placed (or armed anew): its wrong drops start over.</summary>
    protected void clearWrongDrops() => wrongDrops = 0;
}

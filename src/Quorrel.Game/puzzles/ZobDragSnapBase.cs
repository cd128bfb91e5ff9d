using System.Numerics;

namespace Quorrel;

/// <summary>
/// The pieces that snap to one exact place: within <c>SnapRange</c> of their target they snap (while
/// dragging when allowed, otherwise on the glide after the release), glide onto the target and are
/// placed there. A piece let go elsewhere glides on to the drop point and then goes home.
/// </summary>
public abstract class ZobDragSnapBase : ZobDragBase
{
    /// <summary>Snap distance, in canvas units.</summary>
    protected abstract int SnapRangeValue { get; }

    /// <summary>Whether the piece may snap while the finger is still down.</summary>
    protected abstract bool SnapWhileDraggingValue { get; }

    /// <summary>Tells the driver (when this piece does so at the snap) and plays the success sound.</summary>
    protected abstract void onSnap();

    /// <summary>Puts the piece exactly on its target and stops it, in the piece's own order.</summary>
    protected abstract void onPlaced();

    private bool withinSnapRange() =>
        Vector3.Distance(GameObject.Position, TargetObjPositionRef) < (float)SnapRangeValue;

    private void snap()
    {
        onSnap();
        LockedToTargetPositionRef = true;
        DragDestinationRef = TargetObjPositionRef;
    }

    /// <inheritdoc/>
    protected override void followStep()
    {
        base.followStep();
        if (LockedToTargetPositionRef || !SnapWhileDraggingValue || !withinSnapRange()) return;
        snap();
        IsDraggingRef = false;
        if ((GameObject.LocalScale - DragScaleRef).LengthSquared() >= 1e-10f)
        {
            GameObject.LocalScale = DragScaleRef;
            ScaleToDragRef = false;
            ScaleToInitRef = false;
        }
    }

    /// <inheritdoc/>
    protected override void releasedStep()
    {
        if (!LockedToTargetPositionRef && withinSnapRange()) snap();
        if (!glideStep(Smoothness)) return;
        if (arrivedAtTarget())
        {
            // A long frame can carry the piece from beyond the snap distance straight onto its
            // place; it snaps as it lands, so the driver hears of it and the success sound plays.
            if (!LockedToTargetPositionRef) snap();
            onPlaced();
        }
        else if (RevertEnabled) revertWithFeedback();
    }
}

using System.Numerics;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// The pieces that snap to one exact place: within <see cref="SnapRange"/> of their target they snap
/// (while dragging when allowed, otherwise on the glide after the release), glide onto the target and
/// are placed there. A piece let go elsewhere glides on to the drop point and then goes home.
/// </summary>
public abstract class ZobDragSnapBase : ZobDragBase
{
    /// <summary>Snap distance, in canvas units.</summary>
    public int SnapRange = 100;

    /// <summary>Whether the piece may snap while the finger is still down.</summary>
    public bool SnapWhileDragging = true;

    /// <summary>A snapping piece with its own default held and resting sizes.</summary>
    protected ZobDragSnapBase(float dragScaling, float initScaling) : base(dragScaling, initScaling) { }

    /// <summary>Tells the driver (when this piece does so at the snap) and plays the success sound.</summary>
    protected abstract void onSnap();

    /// <summary>Puts the piece exactly on its target and stops it, in the piece's own order.</summary>
    protected abstract void onPlaced();

    private bool withinSnapRange() =>
        Vector3.Distance(GameObject.Position, targetObjPosition) < (float)SnapRange;

    private void snap()
    {
        onSnap();
        lockedToTargetPosition = true;
        dragDestination = targetObjPosition;
        clearWrongDrops();
    }

    /// <inheritdoc/>
    protected override void lockByTap() => snap();

    /// <summary>
    /// A tap on the place counts as a drop there would: inside the place's own rectangle, or within the
    /// snap distance of the point the piece snaps to.
    /// </summary>
    public override bool isPlaceAt(Vector2 point)
    {
        if (PlaceObject?.Rect is { } r && r.Contains(point)) return true;
        return Vector2.Distance(point, new Vector2(targetObjPosition.X, targetObjPosition.Y)) < SnapRange;
    }

    /// <inheritdoc/>
    protected override void followStep()
    {
        base.followStep();
        if (lockedToTargetPosition || !SnapWhileDragging || !withinSnapRange()) return;
        snap();
        isDragging = false;
        if ((GameObject.LocalScale - DRAG_SCALE).LengthSquared() >= 1e-10f)
        {
            GameObject.LocalScale = DRAG_SCALE;
            scaleToDrag = false;
            scaleToInit = false;
        }
    }

    /// <inheritdoc/>
    protected override void releasedStep()
    {
        if (!lockedToTargetPosition && withinSnapRange()) snap();
        if (!glideStep(smoothness)) return;
        if (arrivedAtTarget())
        {
            // A long frame can carry the piece from beyond the snap distance straight onto its
            // place; it snaps as it lands, so the driver hears of it and the success sound plays.
            if (!lockedToTargetPosition) snap();
            onPlaced();
        }
        else if (revertEnabled)
        {
            noteWrongDrop();
            revertWithFeedback();
        }
    }
}

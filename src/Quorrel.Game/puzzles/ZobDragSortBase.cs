using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// The sorting pieces: a drop counts when the piece, after the finger has lifted, lies strictly inside
/// the rectangle between its two corner objects. An accepted piece glides, more slowly, to its own
/// fixed place in the area and settles there under the final container.
/// </summary>
public abstract class ZobDragSortBase : ZobDragBase
{
    /// <summary>Corner with the smaller x and the larger y of the drop area.</summary>
    protected abstract SceneObject UpLeftCorner { get; }
    /// <summary>Corner with the larger x and the smaller y of the drop area.</summary>
    protected abstract SceneObject DownRightCorner { get; }
    /// <summary>Container a placed piece moves under.</summary>
    protected abstract SceneObject FinalParentObject { get; }
    /// <summary>The piece's x as last taken by the area test.</summary>
    protected abstract ref float TmpXRef { get; }
    /// <summary>The piece's y as last taken by the area test.</summary>
    protected abstract ref float TmpYRef { get; }
    /// <summary>The settling glide runs at the follow rate divided by this.</summary>
    protected abstract float SettleDivisor { get; }

    /// <summary>Tells the driver of the accepted drop (and gives any feedback due at acceptance).</summary>
    protected abstract void onAccepted();

    /// <summary>Feedback due once the piece has settled on its place.</summary>
    protected abstract void onSettled();

    /// <summary>What a drop outside the area does once the glide to the drop point has ended.</summary>
    protected abstract void onWrongDrop();

    /// <summary>
    /// Whether the piece lies strictly inside its drop area (an edge is outside). The corners are read
    /// afresh on every test.
    /// </summary>
    public bool inRange()
    {
        var p = GameObject.Position;
        TmpXRef = p.X;
        TmpYRef = p.Y;
        var ul = UpLeftCorner.Position;
        var dr = DownRightCorner.Position;
        return TmpXRef > ul.X && TmpXRef < dr.X && TmpYRef < ul.Y && TmpYRef > dr.Y;
    }

    /// <summary>Records the piece's parent and position as the place it returns to.</summary>
    public void lateInit()
    {
        OrigParentRef = GameObject.Parent!;
        InitialStartPositionRef = GameObject.Position;
    }

    /// <summary>Clears the accepted state; nothing else changes.</summary>
    public void resetLockedFlag() => LockedToTargetPositionRef = false;

    /// <summary>Start: the common flags, the start position and the place in the area.</summary>
    protected void startSorting(SceneObject targetObjTransform)
    {
        startCommon();
        startFlags();
        InitialStartPositionRef = GameObject.Position;
        if (targetObjTransform != null) TargetObjPositionRef = targetObjTransform.Position;
    }

    /// <inheritdoc/>
    protected override void releasedStep()
    {
        if (!LockedToTargetPositionRef && inRange()) accept();
        if (!glideStep(Smoothness / SettleDivisor)) return;
        if (arrivedAtTarget())
        {
            // A long frame can carry the piece from outside its area straight onto its place.
            if (!LockedToTargetPositionRef) accept();
            GameObject.Position = TargetObjPositionRef;
            Enabled = false;
            if (FinalParentObject != null) GameObject.SetParent(FinalParentObject);
            onSettled();
        }
        else if (!LockedToTargetPositionRef && inRange())
        {
            // Or onto a drop point inside its area: the drop counts, as it does when the glide is
            // seen step by step, and the piece glides on to its place.
            accept();
            ReachedDragDestinationRef = false;
        }
        else if (RevertEnabled) onWrongDrop();
    }

    private void accept()
    {
        onAccepted();
        LockedToTargetPositionRef = true;
        DragDestinationRef = TargetObjPositionRef;
    }
}

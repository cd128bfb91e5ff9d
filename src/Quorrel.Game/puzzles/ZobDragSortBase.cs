using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The sorting pieces: a drop counts when the piece, after the finger has lifted, lies strictly inside
/// the rectangle between its two corner objects. An accepted piece glides, more slowly, to its own
/// fixed place in the area and settles there under <see cref="finalParent"/>.
/// </summary>
public abstract class ZobDragSortBase : ZobDragBase
{
    /// <summary>The piece's place inside its area; its world position is copied when the piece starts.</summary>
    public SceneObject targetObjTransform;
    /// <summary>Its world position is the upper left corner of the drop area.</summary>
    public SceneObject UpLeftBoundry;
    /// <summary>Its world position is the lower right corner of the drop area.</summary>
    public SceneObject DownRightBoundry;
    /// <summary>Container a placed piece moves under.</summary>
    public SceneObject finalParent;
    /// <summary>Says the name of the animal on an accepted drop.</summary>
    public ZobNameVoice nameVoice;

    /// <summary>The piece's x as last taken by the area test.</summary>
    protected float tmpX;
    /// <summary>The piece's y as last taken by the area test.</summary>
    protected float tmpY;

    /// <summary>The scale both sorting pieces are held at (and settle at, since a drop does not shrink them).</summary>
    public const float HeldScale = 0.85f;

    /// <summary>Both sorting pieces rest at 0.6 and are held at <see cref="HeldScale"/>.</summary>
    protected ZobDragSortBase() : base(dragScaling: HeldScale, initScaling: 0.6f) { }

    /// <summary>Says the name of the animal in the piece's picture.</summary>
    protected void sayName() => nameVoice?.sayName(GameObject.GetComponent<ImageWidget>()?.Sprite?.Name);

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
        tmpX = p.X;
        tmpY = p.Y;
        var ul = UpLeftBoundry.Position;
        var dr = DownRightBoundry.Position;
        return tmpX > ul.X && tmpX < dr.X && tmpY < ul.Y && tmpY > dr.Y;
    }

    /// <summary>Records the piece's parent and position as the place it returns to.</summary>
    public void lateInit()
    {
        origParent = GameObject.Parent!;
        initialStartPosition = GameObject.Position;
    }

    /// <summary>Clears the accepted state; nothing else changes.</summary>
    public void resetLockedFlag() => lockedToTargetPosition = false;

    /// <summary>Start: the common flags, the start position and the place in the area.</summary>
    protected override void OnStart()
    {
        startCommon();
        startFlags();
        initialStartPosition = GameObject.Position;
        if (targetObjTransform != null) targetObjPosition = targetObjTransform.Position;
    }

    /// <inheritdoc/>
    protected override void releasedStep()
    {
        if (!lockedToTargetPosition && inRange()) accept();
        if (!glideStep(smoothness / SettleDivisor)) return;
        if (arrivedAtTarget())
        {
            // A long frame can carry the piece from outside its area straight onto its place.
            if (!lockedToTargetPosition) accept();
            GameObject.Position = targetObjPosition;
            Enabled = false;
            if (finalParent != null) GameObject.SetParent(finalParent);
            onSettled();
        }
        else if (!lockedToTargetPosition && inRange())
        {
            // Or onto a drop point inside its area: the drop counts, as it does when the glide is
            // seen step by step, and the piece glides on to its place.
            accept();
            reachedDragDestination = false;
        }
        else if (revertEnabled)
        {
            noteWrongDrop();
            onWrongDrop();
        }
    }

    private void accept()
    {
        onAccepted();
        lockedToTargetPosition = true;
        dragDestination = targetObjPosition;
        clearWrongDrops();
    }

    /// <inheritdoc/>
    protected override void lockByTap() => accept();

    /// <inheritdoc/>
    public override SceneObject? PlaceObject => targetObjTransform;

    /// <summary>In the sorting games the place is the whole area: a tap strictly inside it counts.</summary>
    public override bool isPlaceAt(Vector2 point)
    {
        var ul = UpLeftBoundry.Position;
        var dr = DownRightBoundry.Position;
        return point.X > ul.X && point.X < dr.X && point.Y < ul.Y && point.Y > dr.Y;
    }
}

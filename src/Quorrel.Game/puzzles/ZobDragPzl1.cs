using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// A picture of the shape-matching puzzle. The driver gives it its outline to find
/// (<see cref="setTargetObjTransform"/>) and its start place (<see cref="initStartPosition"/>); the
/// piece snaps within <see cref="SnapRange"/> of the outline, tells the driver at the snap and plays
/// the final-match sound from the fourth match of a puzzle on.
/// </summary>
public class ZobDragPzl1 : ZobDragSnapBase
{
    private bool isDragging;
    private int touchFingerIdx;
    public RotateTransition failRotationTr;
    public AudioSource AS_pickUp;
    public AudioSource AS_successMatch;
    public AudioSource AS_successFinalMatch;
    public AudioSource AS_BadMatch;
    public Puzzle1Script puzzle1Script;
    public int imgIndex;
    private SceneObject targetObjTransform;
    public int SnapRange = 100;
    public bool SnapWhileDragging = true;
    public float smoothness = 12f;
    public bool revertEnabled = true;
    public float DragScaling = 1.25f;
    public float InitScaling = 0.9f;
    private Vector3 DRAG_SCALE;
    private Vector3 INIT_SCALE;
    private bool scaleToDrag;
    private bool scaleToInit;
    public SceneObject front;
    private SceneObject origParent;
    private Vector3 initialStartPosition;
    private bool revertToInitialPosition;
    private Vector3 targetObjPosition;
    private Vector3 dragDestination;
    private bool reachedDragDestination;
    private bool lockedToTargetPosition;
    private Vector3 mouseDownPos;

    /// <summary>The outline this piece belongs to, as given by the driver.</summary>
    public SceneObject TargetObject => targetObjTransform;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        startCommon();
        origParent = GameObject.Parent!;
        startFlags();
    }

    /// <summary>Takes the target's present world position as the snap point and clears the lock.</summary>
    public void setTargetObjTransform(SceneObject targetObj)
    {
        targetObjTransform = targetObj;
        targetObjPosition = targetObj.Position;
        lockedToTargetPosition = false;
    }

    /// <summary>Records the piece's present world position as the place it returns to.</summary>
    public void initStartPosition() => initialStartPosition = GameObject.Position;

    /// <inheritdoc/>
    protected override void onSnap()
    {
        int matches = callDriver(imgIndex);
        if (matches > 3) AS_successFinalMatch?.Play();
        else AS_successMatch?.Play();
    }

    /// <summary>Tells the driver of the match; returns the number of matches of the puzzle so far.</summary>
    protected virtual int callDriver(int idx) => puzzle1Script.matchingPart(idx);

    /// <inheritdoc/>
    protected override void onPlaced()
    {
        GameObject.Position = targetObjPosition;
        Enabled = false;
    }

    protected override ref bool IsDraggingRef => ref isDragging;
    protected override ref int TouchFingerIdxRef => ref touchFingerIdx;
    protected override ref Vector3 DragScaleRef => ref DRAG_SCALE;
    protected override ref Vector3 InitScaleRef => ref INIT_SCALE;
    protected override ref bool ScaleToDragRef => ref scaleToDrag;
    protected override ref bool ScaleToInitRef => ref scaleToInit;
    protected override ref SceneObject OrigParentRef => ref origParent;
    protected override ref Vector3 InitialStartPositionRef => ref initialStartPosition;
    protected override ref bool RevertToInitialPositionRef => ref revertToInitialPosition;
    protected override ref Vector3 TargetObjPositionRef => ref targetObjPosition;
    protected override ref Vector3 DragDestinationRef => ref dragDestination;
    protected override ref bool ReachedDragDestinationRef => ref reachedDragDestination;
    protected override ref bool LockedToTargetPositionRef => ref lockedToTargetPosition;
    protected override ref Vector3 MouseDownPosRef => ref mouseDownPos;
    protected override RotateTransition FailRotation => failRotationTr;
    protected override AudioSource PickUpSound => AS_pickUp;
    protected override AudioSource BadMatchSound => AS_BadMatch;
    protected override float Smoothness => smoothness;
    protected override bool RevertEnabled => revertEnabled;
    protected override float DragScalingValue => DragScaling;
    protected override float InitScalingValue => InitScaling;
    protected override SceneObject FrontLayer => front;
    protected override int SnapRangeValue => SnapRange;
    protected override bool SnapWhileDraggingValue => SnapWhileDragging;
}

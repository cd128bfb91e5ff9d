using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// A quarter of the four-piece picture puzzle. Its place is the authored
/// <see cref="targetObjTransform"/>, taken by <see cref="initTargetPosition"/> once the driver has laid
/// out the board; it tells the driver at the snap, plays one of its success sounds at random and,
/// when placed, moves under <see cref="finalParent"/>.
/// </summary>
public class ZobDragPzl3 : ZobDragSnapBase
{
    private bool isDragging;
    private int touchFingerIdx;
    public RotateTransition failRotationTr;
    public AudioSource AS_pickUp;
    public AudioSource[] AS_successMatch = [];
    public AudioSource AS_BadMatch;
    public Puzzle3Script puzzle3Script;
    public int imgIndex;
    public SceneObject targetObjTransform;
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
    public SceneObject finalParent;
    private Vector3 initialStartPosition;
    private bool revertToInitialPosition;
    private Vector3 targetObjPosition;
    private Vector3 dragDestination;
    private bool reachedDragDestination;
    private bool lockedToTargetPosition;
    private Vector3 mouseDownPos;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        startCommon();
        initialStartPosition = GameObject.Position;
        startFlags();
    }

    /// <summary>Records the start position and the present parent, and clears the lock.</summary>
    public void initStartPositionAndParent()
    {
        initialStartPosition = GameObject.Position;
        origParent = GameObject.Parent!;
        lockedToTargetPosition = false;
    }

    /// <summary>Takes the present world position of <see cref="targetObjTransform"/> as the snap point.</summary>
    public void initTargetPosition() => targetObjPosition = targetObjTransform.Position;

    /// <inheritdoc/>
    protected override void onSnap()
    {
        callDriver(imgIndex);
        if (AS_successMatch.Length > 0) AS_successMatch[Random.Range(0, AS_successMatch.Length)]?.Play();
    }

    /// <summary>Tells the driver of the match.</summary>
    protected virtual void callDriver(int idx) => puzzle3Script.matchingPart(idx);

    /// <inheritdoc/>
    protected override void onPlaced()
    {
        GameObject.Position = targetObjPosition;
        Enabled = false;
        if (finalParent != null) GameObject.SetParent(finalParent);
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

using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// One of the six parts of the six-part picture puzzle. It starts at its resting size, snaps to its
/// authored <see cref="targetObjTransform"/> with a success sound of random choice and pitch, and tells
/// the driver only once it has settled on its place under <see cref="FinalParent"/>.
/// </summary>
public class ZobDragSmooth : ZobDragSnapBase
{
    private bool isDragging;
    private int touchFingerIdx;
    public RotateTransition failRotationTr;
    public AudioSource AS_pickUp;
    public AudioSource[] AS_successMatch = [];
    public AudioSource AS_BadMatch;
    public Puzzle2x3Script puzzle2x3Script;
    public int imgIndex;
    public SceneObject targetObjTransform;
    public int SnapRange = 100;
    public bool SnapWhileDragging = true;
    public float smoothness = 12f;
    public bool revertEnabled = true;
    public SceneObject front;
    private SceneObject origParent;
    public float DragScaling = 1f;
    public float InitScaling = 0.8f;
    private Vector3 DRAG_SCALE;
    private Vector3 INIT_SCALE;
    private bool scaleToDrag;
    private bool scaleToInit;
    public SceneObject FinalParent;
    private Vector3 initialStartPosition;
    private bool revertToInitialPosition;
    private Vector3 targetObjPosition;
    private Vector3 dragDestination;
    private bool reachedDragDestination;
    private bool lockedToTargetPosition;
    private int tmpRnd;
    private Vector3 mouseDownPos;

    /// <summary>Index of the success sound chosen last.</summary>
    public int LastSuccessSound => tmpRnd;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        startCommon();
        origParent = GameObject.Parent!;
        if (targetObjTransform != null) targetObjPosition = targetObjTransform.Position;
        GameObject.LocalScale = INIT_SCALE;
        startFlags();
    }

    /// <summary>Records the piece's present world position as the place it returns to, and clears the lock.</summary>
    public void initStartPosition()
    {
        initialStartPosition = GameObject.Position;
        lockedToTargetPosition = false;
    }

    /// <inheritdoc/>
    protected override void onSnap()
    {
        if (AS_successMatch.Length == 0) return;
        tmpRnd = Random.Range(0, AS_successMatch.Length);
        var sound = AS_successMatch[tmpRnd];
        float pitch = Random.Range(0.7f, 1.1f);
        if (sound == null) return;
        sound.Pitch = pitch;
        sound.Play();
    }

    /// <inheritdoc/>
    protected override void onPlaced()
    {
        GameObject.Position = targetObjPosition;
        if (FinalParent != null) GameObject.SetParent(FinalParent);
        Enabled = false;
        callDriver(imgIndex);
    }

    /// <summary>Tells the driver that the part has settled on its place.</summary>
    protected virtual void callDriver(int idx) => puzzle2x3Script.matchedPart(idx);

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

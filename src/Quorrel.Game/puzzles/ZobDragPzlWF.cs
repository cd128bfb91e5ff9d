using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Input;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// A picture of the wild/farm sorting game. A drop outside its area wiggles and sounds at once, when
/// the finger lifts; the piece glides on to the drop point and only then goes home, silently. An
/// accepted drop is told to the driver at once and sounds there: the final-match sound from the
/// fourth drop of a level, before that the success sound with every match effect.
/// </summary>
public class ZobDragPzlWF : ZobDragSortBase
{
    private bool isDragging;
    private int touchFingerIdx;
    public PuzzleWFScript puzzleWFScript;
    public ParticleEffect[] matchParticles = [];
    public RotateTransition failRotationTr;
    public AudioSource AS_pickUp;
    public AudioSource AS_successMatch;
    public AudioSource AS_successFinalMatch;
    public AudioSource AS_BadMatch;
    public SceneObject targetObjTransform;
    public SceneObject UpLeftBoundry;
    public SceneObject DownRightBoundry;
    public float smoothness = 12f;
    public bool revertEnabled = true;
    public float DragScaling = 0.85f;
    public float InitScaling = 0.6f;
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
    private float tmpX;
    private float tmpY;
    private Vector3 mouseDownPos;

    /// <inheritdoc/>
    protected override void OnStart() => startSorting(targetObjTransform);

    /// <summary>The finger lifts: outside the area the wiggle and the wrong-drop sound come at once.</summary>
    public override void OnDragEnd(PointerEvent e)
    {
        isDragging = false;
        if (inRange()) return;
        failRotationTr?.TransitionIn();
        AS_BadMatch?.Play();
    }

    /// <inheritdoc/>
    protected override void onAccepted()
    {
        int accepted = callDriver(0);
        if (accepted > 3)
        {
            AS_successFinalMatch?.Play();
            return;
        }
        AS_successMatch?.Play();
        foreach (var p in matchParticles) p?.Play();
    }

    /// <summary>Tells the driver of the accepted drop; returns the level's accepted drops so far.</summary>
    protected virtual int callDriver(int idx) => puzzleWFScript.matchingPart(idx);

    /// <inheritdoc/>
    protected override void onSettled() { }

    /// <inheritdoc/>
    protected override void onWrongDrop()
    {
        scaleToDrag = false;
        scaleToInit = true;
        revertToInitialPosition = true;
        dragDestination = initialStartPosition;
    }

    protected override float SettleDivisor => 3f;
    protected override SceneObject UpLeftCorner => UpLeftBoundry;
    protected override SceneObject DownRightCorner => DownRightBoundry;
    protected override SceneObject FinalParentObject => finalParent;
    protected override ref float TmpXRef => ref tmpX;
    protected override ref float TmpYRef => ref tmpY;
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
}

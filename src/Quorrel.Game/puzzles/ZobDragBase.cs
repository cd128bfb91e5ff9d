using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Time;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// What every drag piece shares: the pointer handling (down, drag begin, drag move, drag end, up),
/// the multi-touch rule, the scaling step, following the finger, and the return to the start after a
/// wrong drop. Each piece declares its own fields in its own order and hands them to this base by
/// reference; what happens after a release (snap or area acceptance, placement, feedback) is each
/// family's own.
/// </summary>
public abstract class ZobDragBase : Component,
    IPointerDownHandler, IDragBeginHandler, IDragHandler, IDragEndHandler, IPointerUpHandler
{
    /// <summary>Rate of the scaling step, per second; independent of the follow rate.</summary>
    protected const float ScaleRate = 12f;

    /// <summary>A scale closer than this to its goal jumps onto it.</summary>
    protected const float ScaleSnap = 0.1f;

    /// <summary>A release within this distance of the pick-up position counts as a tap.</summary>
    protected const float TapDistance = 10f;

    /// <summary>The glide after a release ends within this distance of its destination.</summary>
    protected const float ArriveDistance = 4f;

    /// <summary>A returning piece is home within this distance of its start.</summary>
    protected const float HomeDistance = 6f;

    /// <summary>The return to the start runs at the follow rate divided by this.</summary>
    protected const float ReturnDivisor = 2.2f;

    // ---- the piece's own fields, by reference ----

    /// <summary>The piece is following a pointer.</summary>
    protected abstract ref bool IsDraggingRef { get; }
    /// <summary>Index of the dragging touch in the touch list (-1 for the mouse).</summary>
    protected abstract ref int TouchFingerIdxRef { get; }
    /// <summary>Scale while held.</summary>
    protected abstract ref Vector3 DragScaleRef { get; }
    /// <summary>Scale while resting.</summary>
    protected abstract ref Vector3 InitScaleRef { get; }
    /// <summary>The scale is moving toward the held scale.</summary>
    protected abstract ref bool ScaleToDragRef { get; }
    /// <summary>The scale is moving toward the resting scale.</summary>
    protected abstract ref bool ScaleToInitRef { get; }
    /// <summary>Container a returning piece goes back under.</summary>
    protected abstract ref SceneObject OrigParentRef { get; }
    /// <summary>Where a returning piece goes.</summary>
    protected abstract ref Vector3 InitialStartPositionRef { get; }
    /// <summary>The piece is returning to its start.</summary>
    protected abstract ref bool RevertToInitialPositionRef { get; }
    /// <summary>Where the piece belongs.</summary>
    protected abstract ref Vector3 TargetObjPositionRef { get; }
    /// <summary>Where the piece is moving.</summary>
    protected abstract ref Vector3 DragDestinationRef { get; }
    /// <summary>The glide after a release has ended.</summary>
    protected abstract ref bool ReachedDragDestinationRef { get; }
    /// <summary>The piece has snapped or been accepted.</summary>
    protected abstract ref bool LockedToTargetPositionRef { get; }
    /// <summary>The piece's own position at the last accepted pointer down.</summary>
    protected abstract ref Vector3 MouseDownPosRef { get; }

    /// <summary>The wiggle of a wrong drop.</summary>
    protected abstract RotateTransition FailRotation { get; }
    /// <summary>Played when a pointer goes down on the piece.</summary>
    protected abstract AudioSource PickUpSound { get; }
    /// <summary>Played on a wrong drop.</summary>
    protected abstract AudioSource BadMatchSound { get; }
    /// <summary>Follow rate per second.</summary>
    protected abstract float Smoothness { get; }
    /// <summary>Whether a wrong drop returns the piece.</summary>
    protected abstract bool RevertEnabled { get; }
    /// <summary>Uniform scale while held.</summary>
    protected abstract float DragScalingValue { get; }
    /// <summary>Uniform scale while resting.</summary>
    protected abstract float InitScalingValue { get; }
    /// <summary>Front layer a picked-up piece moves under.</summary>
    protected abstract SceneObject FrontLayer { get; }

    private bool Returning => RevertToInitialPositionRef;
    private bool Locked => LockedToTargetPositionRef;

    /// <summary>Whether the piece is following a pointer.</summary>
    public bool IsBeingDragged => IsDraggingRef;

    /// <summary>Whether the piece is going back to its start after a wrong drop.</summary>
    public bool IsReturning => RevertToInitialPositionRef;

    /// <summary>Whether the piece has snapped to (or been accepted for) its place.</summary>
    public bool IsLocked => LockedToTargetPositionRef;

    /// <summary>Whether the piece is still on its way somewhere after a release (gliding, settling or returning).</summary>
    public bool IsMoving => !ReachedDragDestinationRef || RevertToInitialPositionRef;

    /// <summary>Where the piece belongs (world position).</summary>
    public Vector3 TargetPosition => TargetObjPositionRef;

    /// <summary>Where the piece goes back to after a wrong drop (world position).</summary>
    public Vector3 StartPosition => InitialStartPositionRef;

    // ---- start ----

    /// <summary>The flags and scale vectors every piece sets when it starts.</summary>
    protected void startCommon()
    {
        ScaleToDragRef = false;
        ScaleToInitRef = false;
        InitScaleRef = new Vector3(InitScalingValue, InitScalingValue, 1);
        DragScaleRef = new Vector3(DragScalingValue, DragScalingValue, 1);
    }

    /// <summary>The resting flags every piece sets when it starts.</summary>
    protected void startFlags()
    {
        RevertToInitialPositionRef = false;
        IsDraggingRef = false;
        ReachedDragDestinationRef = true;
        LockedToTargetPositionRef = false;
    }

    // ---- pointer events ----

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEvent e)
    {
        if (Returning || Locked) return;
        TouchFingerIdxRef = Input.TouchCount - 1;
        PickUpSound?.Play();
        if (FrontLayer != null) GameObject.SetParent(FrontLayer);
        MouseDownPosRef = GameObject.Position;
        ScaleToDragRef = true;
        ScaleToInitRef = false;
    }

    /// <inheritdoc/>
    public virtual void OnDragBegin(PointerEvent e)
    {
        if (Returning || Locked) return;
        // A finger that went down while the piece was on its way home had its press ignored, so the
        // piece is back under its start container; a drag it begins now still lifts the piece over
        // the board, or the container would carry it off when it slides away after the snap.
        if (FrontLayer != null && GameObject.Parent != FrontLayer) GameObject.SetParent(FrontLayer);
        ReachedDragDestinationRef = false;
        IsDraggingRef = true;
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEvent e)
    {
        if (!IsDraggingRef || Returning || Locked) return;
        DragDestinationRef = pointerWorldPosition();
    }

    /// <inheritdoc/>
    public virtual void OnDragEnd(PointerEvent e) => IsDraggingRef = false;

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEvent e)
    {
        if (Vector3.Distance(GameObject.Position, MouseDownPosRef) < TapDistance &&
            (GameObject.LocalScale - InitScaleRef).LengthSquared() >= 1e-10f)
        {
            ScaleToDragRef = false;
            ScaleToInitRef = true;
        }
    }

    /// <summary>
    /// The pointer that drags this piece, as a world position: the mouse when no finger is down;
    /// otherwise the touch the piece took at pointer down, or the last touch when the list has become
    /// shorter than that index. A piece picked up with the mouse keeps following the mouse.
    /// </summary>
    protected Vector3 pointerWorldPosition()
    {
        int count = Input.TouchCount;
        if (count < 1) return Input.MouseWorld;
        int idx = TouchFingerIdxRef;
        if (idx < 0) return Input.MouseWorld;
        if (idx + 1 > count) idx = count - 1;
        var p = Input.GetTouch(idx).Position;
        return new Vector3(p.X, p.Y, 0);
    }

    // ---- frame tick ----

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        scalingStep();
        if (IsDraggingRef) followStep();
        else if (Returning) returnStep();
        else if (!ReachedDragDestinationRef) releasedStep();
    }

    /// <summary>The scale moves toward the held size, or else toward the resting size, at rate 12.</summary>
    protected void scalingStep()
    {
        if (ScaleToDragRef)
        {
            if (scaleTowards(DragScaleRef)) ScaleToDragRef = false;
        }
        else if (ScaleToInitRef)
        {
            if (scaleTowards(InitScaleRef)) ScaleToInitRef = false;
        }
    }

    private bool scaleTowards(Vector3 goal)
    {
        var s = GameObject.LocalScale;
        if (Vector3.Distance(s, goal) < ScaleSnap)
        {
            GameObject.LocalScale = goal;
            return true;
        }
        GameObject.LocalScale = VectorMath.Lerp(s, goal, ScaleRate * Time.FrameTime);
        return false;
    }

    /// <summary>Following the finger: the piece covers part of the way to the pointer at the follow rate.</summary>
    protected virtual void followStep() =>
        GameObject.Position = VectorMath.Lerp(GameObject.Position, DragDestinationRef, Smoothness * Time.FrameTime);

    /// <summary>Going home, more slowly; once within 6 units it is put exactly on its start under its former parent.</summary>
    protected void returnStep()
    {
        GameObject.Position = VectorMath.Lerp(GameObject.Position, DragDestinationRef, Smoothness / ReturnDivisor * Time.FrameTime);
        if (Vector3.Distance(GameObject.Position, InitialStartPositionRef) < HomeDistance)
        {
            // A piece whose former parent was never recorded stays where it is in the tree.
            if (OrigParentRef != null) GameObject.SetParent(OrigParentRef);
            GameObject.Position = InitialStartPositionRef;
            RevertToInitialPositionRef = false;
        }
    }

    /// <summary>The glide after a release, until the piece has reached its destination.</summary>
    protected abstract void releasedStep();

    /// <summary>
    /// One glide step after a release toward the drop point or the target at <paramref name="rate"/>;
    /// true when the piece has now arrived (within 4 units), which it records.
    /// </summary>
    protected bool glideStep(float rate)
    {
        GameObject.Position = VectorMath.Lerp(GameObject.Position, DragDestinationRef, rate * Time.FrameTime);
        if (Vector3.Distance(GameObject.Position, DragDestinationRef) >= ArriveDistance) return false;
        ReachedDragDestinationRef = true;
        return true;
    }

    /// <summary>Whether the point the glide arrived at is the piece's own place.</summary>
    protected bool arrivedAtTarget() => Vector3.Distance(DragDestinationRef, TargetObjPositionRef) < ArriveDistance;

    /// <summary>A wrong drop: the piece wiggles, sounds and heads home, shrinking to its resting size.</summary>
    protected void revertWithFeedback()
    {
        RevertToInitialPositionRef = true;
        DragDestinationRef = InitialStartPositionRef;
        FailRotation?.TransitionIn();
        ScaleToDragRef = false;
        ScaleToInitRef = true;
        BadMatchSound?.Play();
    }
}

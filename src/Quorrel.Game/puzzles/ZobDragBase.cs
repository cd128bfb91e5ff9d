using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Geometry;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Time;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// What every drag piece shares, and the one home of its state: the authored settings all five pieces
/// have (each piece gives its own resting and held sizes through the constructor), the run-time state
/// of a drag, and the flow from pick-up to drop to the way home.
/// <list type="bullet">
/// <item>Pick-up: <see cref="OnPointerDown"/> (sound, front layer, grow), <see cref="OnDragBegin"/>.</item>
/// <item>Following: <see cref="OnDrag"/> sets the destination, <see cref="followStep"/> moves toward it.</item>
/// <item>Drop: <see cref="OnDragEnd"/>, <see cref="OnPointerUp"/>; then <see cref="releasedStep"/>, which
/// each family fills in (snap to an exact place, or acceptance in an area) using <see cref="glideStep"/>
/// and <see cref="arrivedAtTarget"/>.</item>
/// <item>Going home: <see cref="revertWithFeedback"/> turns the piece back, <see cref="returnStep"/>
/// brings it home under its former parent.</item>
/// <item>Tap to place (when the scene's <see cref="ZobTapHand"/> is on): a tap, even one that wobbles
/// within <see cref="ZobTapHand.TapSlop"/> on the piece, keeps the piece in hand
/// (<see cref="IsInHand"/>); the hand then calls <see cref="placeByTap"/>, <see cref="wrongPlaceByTap"/>
/// or <see cref="putBack"/>, which go through the same snap, acceptance and return as a drop.</item>
/// </list>
/// </summary>
public abstract partial class ZobDragBase : Component,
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

    // ---- settings every piece has, set when the scene is authored ----

    /// <summary>Its transition in is the wiggle played on a wrong drop.</summary>
    public RotateTransition failRotationTr;
    /// <summary>Played when a pointer goes down on the piece.</summary>
    public AudioSource AS_pickUp;
    /// <summary>Played on a wrong drop.</summary>
    public AudioSource AS_BadMatch;
    /// <summary>Follow rate, per second.</summary>
    public float smoothness = 12f;
    /// <summary>Whether a wrong drop returns the piece to its start.</summary>
    public bool revertEnabled = true;
    /// <summary>Uniform scale while held; each piece gives its own default.</summary>
    public float DragScaling;
    /// <summary>Uniform scale while resting; each piece gives its own default.</summary>
    public float InitScaling;
    /// <summary>Container the piece is moved under when picked up (the front layer of the board).</summary>
    public SceneObject front;

    // ---- run-time state of a drag ----

    /// <summary>The piece is following a pointer.</summary>
    protected bool isDragging;
    /// <summary>Index of the dragging touch in the touch list at pointer down (-1 for the mouse alone).</summary>
    protected int touchFingerIdx;
    /// <summary>Scale while held, built when the piece starts.</summary>
    protected Vector3 DRAG_SCALE;
    /// <summary>Scale while resting, built when the piece starts.</summary>
    protected Vector3 INIT_SCALE;
    /// <summary>The scale is moving toward the held scale.</summary>
    protected bool scaleToDrag;
    /// <summary>The scale is moving toward the resting scale.</summary>
    protected bool scaleToInit;
    /// <summary>Container a returning piece goes back under.</summary>
    protected SceneObject origParent;
    /// <summary>Where a returning piece goes (world position).</summary>
    protected Vector3 initialStartPosition;
    /// <summary>The piece is returning to its start.</summary>
    protected bool revertToInitialPosition;
    /// <summary>Where the piece belongs (world position).</summary>
    protected Vector3 targetObjPosition;
    /// <summary>Where the piece is moving: the pointer, then the drop point, the target or the start.</summary>
    protected Vector3 dragDestination;
    /// <summary>The glide after a release has ended; no further motion until the next drag.</summary>
    protected bool reachedDragDestination;
    /// <summary>The piece has snapped or been accepted; it ignores pick-ups from then on.</summary>
    protected bool lockedToTargetPosition;
    /// <summary>The piece's own position at the last accepted pointer down.</summary>
    protected Vector3 mouseDownPos;

    // ---- run-time state of tap to place and of the hints ----

    /// <summary>The scene's tap hand, when it has one; tap to place works only through it.</summary>
    protected ZobTapHand? tapHand;
    /// <summary>The last press was taken (the piece was neither returning nor locked).</summary>
    private bool pressTaken;
    /// <summary>A drag began since the last press.</summary>
    private bool dragBegun;
    /// <summary>A tap lifted the piece and it waits, lifted where it is, for the tap that places it.</summary>
    private bool inHand;
    /// <summary>Seconds the piece has been in hand, for its breathing.</summary>
    private float inHandTime;
    /// <summary>Wrong drops (and wrong taps) since the piece was last placed.</summary>
    protected int wrongDrops;
    /// <summary>Wrong drops (and wrong taps) since the scene started.</summary>
    private int wrongDropsInGame;

    /// <summary>How much a piece in hand breathes: its scale swings this fraction either way.</summary>
    public const float InHandBreath = 0.05f;

    /// <summary>Breaths a second of a piece in hand.</summary>
    public const float InHandBreathRate = 1.4f;

    /// <summary>A piece with its own default held and resting sizes.</summary>
    protected ZobDragBase(float dragScaling, float initScaling)
    {
        DragScaling = dragScaling;
        InitScaling = initScaling;
    }

    /// <summary>Whether the piece is following a pointer.</summary>
    public bool IsBeingDragged => isDragging;

    /// <summary>Whether the piece is going back to its start after a wrong drop.</summary>
    public bool IsReturning => revertToInitialPosition;

    /// <summary>Whether the piece has snapped to (or been accepted for) its place.</summary>
    public bool IsLocked => lockedToTargetPosition;

    /// <summary>Whether the piece is still on its way somewhere after a release (gliding, settling or returning).</summary>
    public bool IsMoving => !reachedDragDestination || revertToInitialPosition;

    /// <summary>Where the piece belongs (world position).</summary>
    public Vector3 TargetPosition => targetObjPosition;

    /// <summary>Where the piece goes back to after a wrong drop (world position).</summary>
    public Vector3 StartPosition => initialStartPosition;

    /// <summary>Whether a tap has lifted the piece and it waits for the tap that places it.</summary>
    public bool IsInHand => inHand && !isDragging && !revertToInitialPosition && !lockedToTargetPosition &&
        reachedDragDestination && handUndisturbed();

    // A driver that lays the level out anew moves the piece out of the front layer or off the point it
    // was lifted at; it is no longer in hand then.
    private bool handUndisturbed() =>
        (front == null || GameObject.Parent == front) && Vector3.Distance(GameObject.Position, mouseDownPos) < TapDistance;

    /// <summary>Wrong drops (and wrong taps) since the piece was last placed or armed.</summary>
    public int WrongDrops => wrongDrops;

    /// <summary>Wrong drops (and wrong taps) of this piece since the scene started, whatever came between.</summary>
    public int WrongDropsInGame => wrongDropsInGame;

    /// <summary>The object the piece settles on (its outline, slot or place in an area), when it has one.</summary>
    public abstract SceneObject? PlaceObject { get; }

    /// <summary>Whether a tap at <paramref name="point"/> (canvas units) is a tap on the piece's place.</summary>
    public abstract bool isPlaceAt(Vector2 point);

    // ---- start ----

    /// <summary>The flags and scale vectors every piece sets when it starts.</summary>
    protected void startCommon()
    {
        scaleToDrag = false;
        scaleToInit = false;
        INIT_SCALE = new Vector3(InitScaling, InitScaling, 1);
        DRAG_SCALE = new Vector3(DragScaling, DragScaling, 1);
        tapHand = GameObject.Scene.FindComponent<ZobTapHand>();
        inHand = false;
    }

    /// <summary>The resting flags every piece sets when it starts.</summary>
    protected void startFlags()
    {
        revertToInitialPosition = false;
        isDragging = false;
        reachedDragDestination = true;
        lockedToTargetPosition = false;
    }

    // ---- pick-up and following ----

    /// <summary>Pick-up: sound, front layer, and the piece starts growing; it does not move yet.</summary>
    public virtual void OnPointerDown(PointerEvent e)
    {
        bool taps = tapHand is { IsOn: true };
        // A press on a piece, even one that ignores it, is never a tap on some other piece's place.
        if (taps) tapHand!.claim(e.PointerId);
        pressTaken = false;
        if (revertToInitialPosition || lockedToTargetPosition) return;
        pressTaken = true;
        dragBegun = false;
        if (taps)
        {
            tapHand!.pickedUp(this);
            watchForTap(e);
        }
        touchFingerIdx = touchIndexOf(e.PointerId);
        AS_pickUp?.Play();
        if (front != null) GameObject.SetParent(front);
        mouseDownPos = GameObject.Position;
        scaleToDrag = true;
        scaleToInit = false;
    }

    // The index in the touch list of the finger that pressed: normally the last, the one that has just
    // gone down. Two fingers that land in the same frame are both in the list before either press is
    // told, so each piece takes its own finger's place there, or both would follow the last finger.
    // The mouse, which is no touch, takes the last index as before.
    private int touchIndexOf(int pointerId)
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Id == pointerId) return i;
        return Input.TouchCount - 1;
    }

    /// <summary>The drag begins: the piece follows the pointer from the next frame.</summary>
    public virtual void OnDragBegin(PointerEvent e)
    {
        dragBegun = true;
        if (revertToInitialPosition || lockedToTargetPosition) return;
        if (inHand) leaveHand();
        // A finger that went down while the piece was on its way home had its press ignored, so the
        // piece is back under its start container; a drag it begins now still lifts the piece over
        // the board, or the container would carry it off when it slides away after the snap.
        if (front != null && GameObject.Parent != front) GameObject.SetParent(front);
        reachedDragDestination = false;
        isDragging = true;
    }

    /// <summary>The pointer moved: it becomes the destination; the frame tick moves the piece.</summary>
    public virtual void OnDrag(PointerEvent e)
    {
        followTap(e);
        if (!isDragging || revertToInitialPosition || lockedToTargetPosition) return;
        dragDestination = pointerWorldPosition();
    }

    // ---- drop ----

    /// <summary>The drop: the piece stops following and glides on to the last destination (unless it was a wobbly tap).</summary>
    public virtual void OnDragEnd(PointerEvent e)
    {
        if (endsAsWobblyTap(e)) return;
        isDragging = false;
    }

    /// <summary>
    /// A release near the pick-up position (a tap) shrinks the piece back to its resting size; with tap
    /// to place on, a tap keeps the resting piece in hand instead.
    /// </summary>
    public virtual void OnPointerUp(PointerEvent e)
    {
        if (endsAsWobblyTap(e)) return;
        if (tapHand is { IsOn: true } && pressTaken && !dragBegun && !isDragging && reachedDragDestination &&
            !revertToInitialPosition && !lockedToTargetPosition)
        {
            pressTaken = false;
            takeInHand();
            return;
        }
        pressTaken = false;
        if (Vector3.Distance(GameObject.Position, mouseDownPos) < TapDistance &&
            (GameObject.LocalScale - INIT_SCALE).LengthSquared() >= 1e-10f)
        {
            scaleToDrag = false;
            scaleToInit = true;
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
        int idx = touchFingerIdx;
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
        if (inHand) inHandStep();
        if (isDragging) followStep();
        else if (revertToInitialPosition) returnStep();
        else if (!reachedDragDestination) releasedStep();
    }

    /// <summary>The scale moves toward the held size, or else toward the resting size, at rate 12.</summary>
    protected void scalingStep()
    {
        if (scaleToDrag)
        {
            if (scaleTowards(DRAG_SCALE)) scaleToDrag = false;
        }
        else if (scaleToInit)
        {
            if (scaleTowards(INIT_SCALE)) scaleToInit = false;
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
        GameObject.Position = VectorMath.Lerp(GameObject.Position, dragDestination, smoothness * Time.FrameTime);

    /// <summary>The glide after a release, until the piece has reached its destination.</summary>
    protected abstract void releasedStep();

    /// <summary>
    /// One glide step after a release toward the drop point or the target at <paramref name="rate"/>;
    /// true when the piece has now arrived (within 4 units), which it records.
    /// </summary>
    protected bool glideStep(float rate)
    {
        GameObject.Position = VectorMath.Lerp(GameObject.Position, dragDestination, rate * Time.FrameTime);
        if (Vector3.Distance(GameObject.Position, dragDestination) >= ArriveDistance) return false;
        reachedDragDestination = true;
        return true;
    }

    /// <summary>Whether the point the glide arrived at is the piece's own place.</summary>
    protected bool arrivedAtTarget() => Vector3.Distance(dragDestination, targetObjPosition) < ArriveDistance;

    // ---- going home ----

    /// <summary>A wrong drop: the piece wiggles, sounds and heads home, shrinking to its resting size.</summary>
    protected void revertWithFeedback()
    {
        revertToInitialPosition = true;
        dragDestination = initialStartPosition;
        failRotationTr?.TransitionIn();
        scaleToDrag = false;
        scaleToInit = true;
        AS_BadMatch?.Play();
    }

    /// <summary>Whether a pointer holds the piece or has just let it go elsewhere than its place (it is over the board's front layer).</summary>
    public bool IsHeld => !lockedToTargetPosition && !revertToInitialPosition &&
        (isDragging || (front != null && GameObject.Parent == front));

    /// <summary>
    /// Sends a held piece home without a word of blame: it stops following the pointer (which it
    /// ignores until the next press), shrinks to its resting size and goes back to its start. Used when
    /// a control of the scene is pressed while a piece is held, so no piece is left stranded midway.
    /// A piece that is not held is left as it is.
    /// </summary>
    public void sendHome()
    {
        if (!IsHeld) return;
        isDragging = false;
        headHome();
    }

    /// <summary>The piece heads back to its start, shrinking to its resting size on the way.</summary>
    protected void headHome()
    {
        revertToInitialPosition = true;
        dragDestination = initialStartPosition;
        scaleToDrag = false;
        scaleToInit = true;
    }

    /// <summary>Going home, more slowly; once within 6 units it is put exactly on its start under its former parent.</summary>
    protected void returnStep()
    {
        GameObject.Position = VectorMath.Lerp(GameObject.Position, dragDestination, smoothness / ReturnDivisor * Time.FrameTime);
        if (Vector3.Distance(GameObject.Position, initialStartPosition) < HomeDistance)
        {
            // A piece whose former parent was never recorded stays where it is in the tree.
            if (origParent != null) GameObject.SetParent(origParent);
            GameObject.Position = initialStartPosition;
            revertToInitialPosition = false;
        }
    }
}

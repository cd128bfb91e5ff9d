using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// One of the six parts of the six-part picture puzzle. It starts at its resting size, snaps to its
/// authored <see cref="targetObjTransform"/> with a success sound of random choice and pitch, and tells
/// the driver only once it has settled on its place under <see cref="FinalParent"/>. The settings and
/// state it shares with the other pieces live in <see cref="ZobDragBase"/>.
/// </summary>
public class ZobDragSmooth : ZobDragSnapBase
{
    /// <summary>One of these, drawn at random and at a random pitch, is played at the snap.</summary>
    public AudioSource[] AS_successMatch = [];
    /// <summary>The driver told once the part has settled.</summary>
    public Puzzle2x3Script puzzle2x3Script;
    /// <summary>The piece's index in its driver's arrays.</summary>
    public int imgIndex;
    /// <summary>The part's place in the picture; its world position is copied when the piece starts.</summary>
    public SceneObject targetObjTransform;
    /// <summary>Container a placed part moves under.</summary>
    public SceneObject FinalParent;
    private int tmpRnd;

    /// <summary>A part held at 1 and resting at 0.8.</summary>
    public ZobDragSmooth() : base(dragScaling: 1f, initScaling: 0.8f) { }

    /// <summary>Index of the success sound chosen last.</summary>
    public int LastSuccessSound => tmpRnd;

    /// <inheritdoc/>
    public override SceneObject? PlaceObject => targetObjTransform;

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

    /// <summary>Takes the present world position of <see cref="targetObjTransform"/> as the snap point (after the scene moved the place).</summary>
    public void initTargetPosition() => targetObjPosition = targetObjTransform.Position;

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
}

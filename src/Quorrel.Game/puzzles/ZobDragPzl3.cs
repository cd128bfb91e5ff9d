using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// A quarter of the four-piece picture puzzle. Its place is the authored
/// <see cref="targetObjTransform"/>, taken by <see cref="initTargetPosition"/> once the driver has laid
/// out the board; it tells the driver at the snap, plays one of its success sounds at random and,
/// when placed, moves under <see cref="finalParent"/>. The settings and state it shares with the
/// other pieces live in <see cref="ZobDragBase"/>.
/// </summary>
public class ZobDragPzl3 : ZobDragSnapBase
{
    /// <summary>One of these, drawn at random, is played at the snap.</summary>
    public AudioSource[] AS_successMatch = [];
    /// <summary>The driver told of each match.</summary>
    public Puzzle3Script puzzle3Script;
    /// <summary>The piece's index in its driver's arrays.</summary>
    public int imgIndex;
    /// <summary>The piece's place on the board.</summary>
    public SceneObject targetObjTransform;
    /// <summary>Container a placed piece moves under.</summary>
    public SceneObject finalParent;

    /// <summary>A piece held at 1.25 and resting at 0.9.</summary>
    public ZobDragPzl3() : base(dragScaling: 1.25f, initScaling: 0.9f) { }

    /// <inheritdoc/>
    public override SceneObject? PlaceObject => targetObjTransform;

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
}

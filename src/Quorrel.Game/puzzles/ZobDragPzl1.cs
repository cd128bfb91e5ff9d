using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// A picture of the shape-matching puzzle. The driver gives it its outline to find
/// (<see cref="setTargetObjTransform"/>) and its start place (<see cref="initStartPosition"/>); the
/// piece snaps within <see cref="ZobDragSnapBase.SnapRange"/> of the outline, tells the driver at the
/// snap and plays the final-match sound from the fourth match of a puzzle on. The settings and state
/// it shares with the other pieces live in <see cref="ZobDragBase"/>.
/// </summary>
public class ZobDragPzl1 : ZobDragSnapBase
{
    /// <summary>Played on a match whose count is 3 or less.</summary>
    public AudioSource AS_successMatch;
    /// <summary>Played on a match whose count is greater than 3.</summary>
    public AudioSource AS_successFinalMatch;
    /// <summary>The driver told of each match.</summary>
    public Puzzle1Script puzzle1Script;
    /// <summary>The piece's index in its driver's arrays.</summary>
    public int imgIndex;
    private SceneObject targetObjTransform;

    /// <summary>A piece held at 1.25 and resting at 0.9.</summary>
    public ZobDragPzl1() : base(dragScaling: 1.25f, initScaling: 0.9f) { }

    /// <summary>The outline this piece belongs to, as given by the driver.</summary>
    public SceneObject TargetObject => targetObjTransform;

    /// <inheritdoc/>
    public override SceneObject? PlaceObject => targetObjTransform;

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
}

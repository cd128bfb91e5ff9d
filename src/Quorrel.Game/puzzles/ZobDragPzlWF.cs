using Quorrel.Engine.Audio;
using Quorrel.Engine.Input;
using Quorrel.Engine.Particles;

namespace Quorrel;

/// <summary>
/// A picture of the wild/farm sorting game. A drop outside its area wiggles and sounds at once, when
/// the finger lifts; the piece glides on to the drop point and only then goes home, silently. An
/// accepted drop is told to the driver at once and sounds there: the final-match sound from the
/// level's last drop (the fourth), before that the success sound with every match effect. The settings and
/// state it shares with the other pieces live in <see cref="ZobDragBase"/> and <see cref="ZobDragSortBase"/>.
/// </summary>
public class ZobDragPzlWF : ZobDragSortBase
{
    /// <summary>The driver told of each accepted drop.</summary>
    public PuzzleWFScript puzzleWFScript;
    /// <summary>All are played on an accepted drop that is not the final one.</summary>
    public ParticleEffect[] matchParticles = [];
    /// <summary>Played on an accepted drop whose count is below <see cref="finalMatchAt"/>.</summary>
    public AudioSource AS_successMatch;
    /// <summary>Played on an accepted drop whose count is <see cref="finalMatchAt"/> or more.</summary>
    public AudioSource AS_successFinalMatch;
    /// <summary>The accepted drop of a level that plays the final-match sound: its last, the fourth at the first step.</summary>
    public int finalMatchAt = 4;

    /// <summary>The finger lifts: outside the area the wiggle and the wrong-drop sound come at once.</summary>
    public override void OnDragEnd(PointerEvent e)
    {
        if (endsAsWobblyTap(e)) return;
        isDragging = false;
        if (inRange()) return;
        failRotationTr?.TransitionIn();
        AS_BadMatch?.Play();
    }

    /// <inheritdoc/>
    protected override void onAccepted()
    {
        int accepted = callDriver(0);
        sayName();
        if (accepted >= finalMatchAt)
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

    /// <summary>A wrong tap gives at once what a drop outside the area gives when the finger lifts, and the piece heads home.</summary>
    protected override void wrongTapFeedback()
    {
        failRotationTr?.TransitionIn();
        AS_BadMatch?.Play();
        onWrongDrop();
    }

    /// <summary>The wiggle and the sound came at the drag end; the piece heads home silently.</summary>
    protected override void onWrongDrop() => headHome();

    /// <inheritdoc/>
    protected override float SettleDivisor => 3f;
}

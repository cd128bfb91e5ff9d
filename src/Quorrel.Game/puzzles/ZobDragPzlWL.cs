using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;

namespace Quorrel;

/// <summary>
/// A picture of the land/water sorting game. An accepted drop is told to the driver at once, but the
/// success sound (at a random pitch) and the match effects come only when the piece has settled on
/// its place; a drop outside the area wiggles and sounds when the glide to the drop point ends, as
/// the piece turns home. The settings and state it shares with the other pieces live in
/// <see cref="ZobDragBase"/> and <see cref="ZobDragSortBase"/>.
/// </summary>
public class ZobDragPzlWL : ZobDragSortBase
{
    /// <summary>The driver told of each accepted drop.</summary>
    public PuzzleWLScript puzzleWLScript;
    /// <summary>Played, at a random pitch, when the piece has settled on its place.</summary>
    public AudioSource AS_successMatch;
    /// <summary>All are played when the piece has settled on its place.</summary>
    public ParticleEffect[] matchParticles = [];

    /// <inheritdoc/>
    protected override void onAccepted() => callDriver(0);

    /// <summary>Tells the driver of the accepted drop.</summary>
    protected virtual void callDriver(int idx) => puzzleWLScript.matchingPart(idx);

    /// <inheritdoc/>
    protected override void onSettled()
    {
        float pitch = Random.Range(0.85f, 1.1f);
        if (AS_successMatch != null)
        {
            AS_successMatch.Pitch = pitch;
            AS_successMatch.Play();
        }
        foreach (var p in matchParticles) p?.Play();
        sayName();
    }

    /// <inheritdoc/>
    protected override void onWrongDrop() => revertWithFeedback();

    /// <inheritdoc/>
    protected override float SettleDivisor => 2.5f;
}

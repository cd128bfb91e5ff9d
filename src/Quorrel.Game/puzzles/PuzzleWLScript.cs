using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The land/water sorting game. Each level shows its four pictures at once (six or eight once the
/// game has grown with the child: one for each piece), on as many start slots dealt out anew for the
/// level; the child drags each into the area where it belongs. After the level's last correct drop the celebration follows 1.3 s later, the placed pictures scale out at 2.7 s
/// and the next level is laid out at 3.7 s. The first level is laid out when the scene starts; after
/// the last one the progress bar is full and the end-of-level popup opens.
/// </summary>
public class PuzzleWLScript : Component
{
    public ZobProgressScript zobProgressScript;
    public ZobEndMenu zobEndMenu;
    public ParticleEffect[] celebrateAnimations = [];
    public AudioSource AS_celebrations;
    public ZobDragPzlWL[] diScripts = [];
    public SceneObject[] diGOs = [];
    public UiRect[] diRectTransforms = [];
    public ImageWidget[] diImgs = [];
    public SceneObject[] diOrigParents = [];
    public ScaleTransition[] diTransitions = [];
    public PuzzleWLObj[] puzzles = [];
    private int curPuzzleIdx = -1;
    private int nrMatches;

    /// <summary>Index in <see cref="puzzles"/> of the level being played; -1 before the first.</summary>
    public int CurrentLevel => curPuzzleIdx;

    /// <summary>Correct drops in the current level.</summary>
    public int MatchesThisLevel => nrMatches;

    /// <summary>Pictures in a level: one for each piece.</summary>
    public int PiecesPerLevel => diGOs.Length;

    /// <summary>Whether the last level is done and the popup has been opened.</summary>
    public bool IsFinished => puzzles.Length > 0 && curPuzzleIdx >= puzzles.Length;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Random.Shuffle(puzzles);
        showNextImage();
    }

    /// <summary>Advances to the next level and lays it out, or, past the last one, ends the game.</summary>
    public void showNextImage()
    {
        // A game that has ended stays ended: the popup opens once.
        if (IsFinished) return;
        curPuzzleIdx += 1;
        nrMatches = 0;
        zobProgressScript.moveSliderTo((float)curPuzzleIdx / puzzles.Length);
        if (curPuzzleIdx >= puzzles.Length)
        {
            zobEndMenu.showEndPopupWithCelebration();
            return;
        }
        int n = PiecesPerLevel;
        for (int k = 0; k < n; k++) diGOs[k].Hide();
        Random.Shuffle(diOrigParents);
        for (int k = 0; k < n; k++) diGOs[k].SetParent(diOrigParents[k]);
        for (int k = 0; k < n; k++) diRectTransforms[k].AnchoredPosition = Vector2.Zero;
        Invoke(nameof(initDragStartPositions), 0.25f);
        var level = puzzles[curPuzzleIdx];
        diImgs[0].Sprite = level.sprDrag1;
        diImgs[1].Sprite = level.sprDrag2;
        diImgs[2].Sprite = level.sprDrag3;
        diImgs[3].Sprite = level.sprDrag4;
        for (int k = 4; k < n; k++) diImgs[k].Sprite = level.moreDrags[k - 4];
        for (int k = 0; k < n; k++) diScripts[k].Enabled = true;
        for (int k = 0; k < n; k++) diScripts[k].resetLockedFlag();
        for (int k = 0; k < n; k++) diGOs[k].Show();
    }

    /// <summary>Has every piece take the slot it stands on as the place it returns to.</summary>
    public void initDragStartPositions()
    {
        for (int k = 0; k < PiecesPerLevel; k++) diScripts[k].lateInit();
    }

    /// <summary>
    /// A piece was let go inside its area: counts the drop and, after the level's last, schedules the
    /// celebration and the end of the level. <paramref name="idx"/> is not used.
    /// </summary>
    public void matchingPart(int idx)
    {
        nrMatches += 1;
        if (nrMatches == PiecesPerLevel)
        {
            Invoke(nameof(showCelebrationWithDelays), 1.3f);
            Invoke(nameof(transitionOutDragItems), 2.7f);
        }
    }

    private void showCelebrationWithDelays()
    {
        AS_celebrations.Play();
        foreach (var p in celebrateAnimations) p.Play();
    }

    private void transitionOutDragItems()
    {
        foreach (var t in diTransitions) t.TransitionOut();
        showNextImageWithDelay(1.0f);
    }

    /// <summary>Clears the level's count and lays out the next level after <paramref name="delay"/> seconds.</summary>
    public void showNextImageWithDelay(float delay)
    {
        nrMatches = 0;
        Invoke(nameof(showNextImage), delay);
    }
}

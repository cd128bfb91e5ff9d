using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The wild/farm sorting game. Each level has four pictures (six or eight once the game has grown
/// with the child: one for each piece, and every level alike), presented one at a time on the start
/// panel in an order dealt anew for the level; the child drags each into the area where it belongs.
/// After each correct drop the panel moves out and comes back a second later with the next picture;
/// after the level's last the celebration plays, the placed pictures scale out a second later and the next
/// level follows a second after that. The first level comes three seconds after the scene starts;
/// after the last one the progress bar is full and the end-of-level popup opens.
/// </summary>
public class PuzzleWFScript : Component
{
    public ZobProgressScript zobProgressScript;
    public ZobEndMenu zobEndMenu;
    public Vector3 INIT_SCALE = new(0.6f, 0.6f, 1f);
    public ParticleEffect[] celebrateAnimations = [];
    public MoveTransition dragStartBackground;
    public SceneObject dragStartBackgroundGO;
    public ZobDragPzlWF[] diScripts = [];
    public SceneObject[] diGOs = [];
    public UiRect[] diRectTransforms = [];
    public ImageWidget[] diImgs = [];
    public ScaleTransition[] diTransitions = [];
    public PuzzleWFObj[] puzzles = [];
    private int curPuzzleIdx = -1;
    private int nrMatches;
    private int[] shuffleIdxArray = [];
    private Vector3 ORIG_DRAG_POSITION = new(0, 27, 0);

    /// <summary>Index in <see cref="puzzles"/> of the level being played; -1 before the first.</summary>
    public int CurrentLevel => curPuzzleIdx;

    /// <summary>Correct drops in the current level.</summary>
    public int MatchesThisLevel => nrMatches;

    /// <summary>Whether the last level is done and the popup has been opened.</summary>
    public bool IsFinished => puzzles.Length > 0 && curPuzzleIdx >= puzzles.Length;

    /// <summary>Pictures in a level: one for each piece.</summary>
    public int PiecesPerLevel => diGOs.Length;

    /// <summary>The presentation order of the current level: entry m is the piece shown m-th.</summary>
    public IReadOnlyList<int> PresentationOrder => shuffleIdxArray;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        curPuzzleIdx = -1;
        nrMatches = 0;
        Random.Shuffle(puzzles);
        shuffleIdxArray = new int[diGOs.Length];
        Invoke(nameof(loadNextPuzzle), 3.0f);
    }

    /// <summary>Advances to the next level and lays it out, or, past the last one, ends the game.</summary>
    public void loadNextPuzzle()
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
        resetShuffleIdxArray();
        int n = PiecesPerLevel;
        for (int k = 0; k < n; k++) diGOs[k].SetParent(dragStartBackgroundGO);
        for (int k = 0; k < n; k++) diRectTransforms[k].AnchoredPosition = new Vector2(ORIG_DRAG_POSITION.X, ORIG_DRAG_POSITION.Y);
        var level = puzzles[curPuzzleIdx];
        diImgs[0].Sprite = level.sprDrag1;
        diImgs[1].Sprite = level.sprDrag2;
        diImgs[2].Sprite = level.sprDrag3;
        diImgs[3].Sprite = level.sprDrag4;
        for (int k = 4; k < n; k++) diImgs[k].Sprite = level.moreDrags[k - 4];
        for (int k = 0; k < n; k++) diGOs[k].Hide();
        for (int k = 0; k < n; k++) diScripts[k].resetLockedFlag();
        showNextImage();
    }

    /// <summary>Presents the next picture of the level on the start panel; nothing once the game has ended.</summary>
    public void showNextImage()
    {
        if (curPuzzleIdx >= puzzles.Length) return;
        if (curPuzzleIdx < 0 || nrMatches >= shuffleIdxArray.Length) return;
        dragStartBackground.TransitionIn();
        int a = shuffleIdxArray[nrMatches];
        diRectTransforms[a].Owner.LocalScale = INIT_SCALE;
        diScripts[a].Enabled = true;
        diGOs[a].Show();
    }

    /// <summary>Presents the next picture after <paramref name="delay"/> seconds.</summary>
    public void showNextImageWithDelay(float delay) => Invoke(nameof(showNextImage), delay);

    /// <summary>
    /// Has the presented piece take its place on the start panel as the place it returns to, and
    /// restores its presented scale. The scene calls this once the panel has come to rest.
    /// </summary>
    public void lateDragInitialization()
    {
        // Once all four are placed no picture is waiting on the panel (and there is no fifth place in the order).
        if (nrMatches >= shuffleIdxArray.Length) return;
        int a = getShuffledIdxForIdx(nrMatches);
        diScripts[a].lateInit();
        var owner = diRectTransforms[a].Owner;
        if (owner.LocalScale != INIT_SCALE) owner.LocalScale = INIT_SCALE;
    }

    /// <summary>
    /// A piece was let go inside its area: counts the drop, sends the panel out and schedules the next
    /// picture, or after the level's last the celebration and the end of the level. Returns the drops of
    /// the level so far, this one included; <paramref name="idx"/> is not used.
    /// </summary>
    public int matchingPart(int idx)
    {
        nrMatches += 1;
        dragStartBackground.TransitionOut();
        if (nrMatches == PiecesPerLevel)
        {
            foreach (var p in celebrateAnimations) p.Play();
            Invoke(nameof(transitionOutDragItems), 1.0f);
        }
        else
        {
            showNextImageWithDelay(1.0f);
        }
        return nrMatches;
    }

    private void transitionOutDragItems()
    {
        foreach (var t in diTransitions) t.TransitionOut();
        Invoke(nameof(loadNextPuzzle), 1.0f);
    }

    private void resetShuffleIdxArray()
    {
        for (int i = 0; i < shuffleIdxArray.Length; i++) shuffleIdxArray[i] = i;
        Random.Shuffle(shuffleIdxArray);
    }

    private int getShuffledIdxForIdx(int idx) => shuffleIdxArray[idx];
}

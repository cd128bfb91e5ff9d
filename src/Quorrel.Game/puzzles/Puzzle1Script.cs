using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The shape-matching puzzle (up to five outlines a level, six once the game has grown with the
/// child). Each level deals its outlines to places drawn from its candidate
/// positions and presents its pictures one at a time at the start spot; every correct drop locks with
/// an effect, and 0.7 s later the outline under it goes and the next picture comes. After a level's last
/// picture the celebration plays and 0.7 s later the bar moves on and the next level is laid out; after
/// the last level the end popup opens 1.0 s later.
/// </summary>
public class Puzzle1Script : Component
{
    public ZobProgressScript zobProgressScript;
    public ZobEndMenu zobEndMenu;
    public Vector3 initScale = new(0.9f, 0.9f, 1f);
    private bool EndOfPuzzlesReached;
    public ParticleEffect[] celebrationParticles = [];
    public MoveTransition dragStartBackground;
    public SceneObject dragStartBackgroundGO;
    public ParticleEffect[] lockAnimations = [];
    public ZobDragPzl1[] diScripts = [];
    public SceneObject[] diGOs = [];
    public UiRect[] diRectTransforms = [];
    public ImageWidget[] diImages = [];
    public SceneObject diOrigParent;
    public Vector3 diOrigPosition;
    public ScaleTransition[] diScaleTransitions = [];
    public ImageWidget[] destImages = [];
    public UiRect[] destRectTransforms = [];
    public SceneObject[] destGOs = [];
    public Puzzle1Obj[] puzzles = [];
    /// <summary>Says the name of each animal that locks onto its outline.</summary>
    public ZobNameVoice nameVoice;
    private int curPuzzleIdx = -1;
    private int nrMatches;

    /// <summary>Index in <see cref="puzzles"/> of the level being played (-1 before the first).</summary>
    public int CurrentPuzzleIndex => curPuzzleIdx;

    /// <summary>The level being played, or null before the first and after the last.</summary>
    public Puzzle1Obj? CurrentPuzzle => curPuzzleIdx >= 0 && curPuzzleIdx < puzzles.Length ? puzzles[curPuzzleIdx] : null;

    /// <summary>Pieces placed in the current level; also the index of the piece presented next.</summary>
    public int MatchCount => nrMatches;

    /// <summary>Whether the last level has been completed.</summary>
    public bool IsFinished => EndOfPuzzlesReached;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        foreach (var d in diScripts) d.Enabled = false;
        Random.Shuffle(puzzles);
        showFirstPuzzle();
    }

    /// <summary>Lays out the first level and presents its first piece.</summary>
    public void showFirstPuzzle()
    {
        curPuzzleIdx += 1;
        if (curPuzzleIdx >= puzzles.Length) return;
        var level = puzzles[curPuzzleIdx];
        layOutDestinations(level);
        resetPieces(level);
        for (int i = 0; i < level.nrItems; i++) diScripts[i].setTargetObjTransform(level.destTransforms[i]);
        nrMatches = 0;
        ShowNextImage();
    }

    /// <summary>Shows the start panel and the piece presented next.</summary>
    public void ShowNextImage()
    {
        dragStartBackgroundGO.Show();
        diGOs[nrMatches].Show();
    }

    /// <summary>Arms the presented piece once it rests at the start spot.</summary>
    public void initDragStartPositions()
    {
        diScripts[nrMatches].initStartPosition();
        diScripts[nrMatches].Enabled = true;
    }

    /// <summary>Counts the drop of piece <paramref name="idx"/> and schedules what follows; the count after it.</summary>
    public int matchingPart(int idx)
    {
        nrMatches += 1;
        nameVoice?.sayName(puzzles[curPuzzleIdx].dragSprites[idx].Name);
        dragStartBackground.TransitionOut();
        lockAnimations[idx].Play();
        switch (idx)
        {
            case 0: Invoke(nameof(hideDestination0), 0.7f); break;
            case 1: Invoke(nameof(hideDestination1), 0.7f); break;
            case 2: Invoke(nameof(hideDestination2), 0.7f); break;
            case 3: Invoke(nameof(hideDestination3), 0.7f); break;
            case 4: Invoke(nameof(hideDestination4), 0.7f); break;
            case 5: Invoke(nameof(hideDestination5), 0.7f); break;
        }
        if (nrMatches == puzzles[curPuzzleIdx].nrItems)
        {
            foreach (var p in celebrationParticles) p.Play();
            Invoke(nameof(showNextPuzzle), 0.7f);
        }
        else
        {
            Invoke(nameof(ShowNextImage), 0.7f);
        }
        return nrMatches;
    }

    public void hideDestination0() => destImages[0].GameObject.Hide();

    public void hideDestination1() => destImages[1].GameObject.Hide();

    public void hideDestination2() => destImages[2].GameObject.Hide();

    public void hideDestination3() => destImages[3].GameObject.Hide();

    public void hideDestination4() => destImages[4].GameObject.Hide();

    /// <summary>Hides the sixth outline, which only a level grown with the child has.</summary>
    public void hideDestination5() => destImages[5].GameObject.Hide();

    /// <summary>Moves the bar on and lays out the next level, or, after the last, takes the pieces away and opens the popup.</summary>
    public void showNextPuzzle()
    {
        curPuzzleIdx += 1;
        zobProgressScript.moveSliderTo(curPuzzleIdx / (float)puzzles.Length);
        if (curPuzzleIdx >= puzzles.Length)
        {
            EndOfPuzzlesReached = true;
            var last = puzzles[^1];
            for (int i = 0; i < last.nrItems; i++) diScaleTransitions[i].TransitionOut();
            Invoke(nameof(showEndPopup), 1.0f);
            return;
        }
        var level = puzzles[curPuzzleIdx];
        layOutDestinations(level);
        for (int i = 0; i < level.nrItems; i++)
        {
            diScripts[i].setTargetObjTransform(level.destTransforms[i]);
            diScaleTransitions[i].TransitionOut();
        }
        nrMatches = 0;
    }

    /// <summary>Brings every piece back to the start spot with the current level's pictures and presents the first.</summary>
    public void ResetAndShowFirstImage()
    {
        if (EndOfPuzzlesReached) return;
        var level = puzzles[curPuzzleIdx];
        resetPieces(level);
        dragStartBackgroundGO.Show();
        diGOs[0].Show();
        for (int i = 0; i < level.nrItems; i++) destGOs[i].Show();
    }

    private void showEndPopup() => zobEndMenu.showEndPopupWithCelebration();

    private void layOutDestinations(Puzzle1Obj level)
    {
        var positions = level.destPositions;
        Random.Shuffle(positions);
        for (int i = 0; i < destImages.Length; i++)
        {
            if (i < level.nrItems)
            {
                destImages[i].Sprite = level.destSprites[i];
                destRectTransforms[i].AnchoredPosition = new Vector2(positions[i].X, positions[i].Y);
            }
            else
            {
                destGOs[i].Hide();
            }
        }
    }

    private void resetPieces(Puzzle1Obj level)
    {
        for (int i = 0; i < diImages.Length; i++)
        {
            if (i < level.nrItems) diImages[i].Sprite = level.dragSprites[i];
            diGOs[i].Hide();
            diGOs[i].SetParent(diOrigParent);
            diRectTransforms[i].AnchoredPosition = new Vector2(diOrigPosition.X, diOrigPosition.Y);
            diRectTransforms[i].Owner.LocalScale = initScale;
        }
    }
}

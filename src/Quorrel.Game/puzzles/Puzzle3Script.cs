using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The four-piece picture puzzle. Each level shows a pale guide picture with the four places of its
/// pieces, and deals the four pieces to the four start slots at random; each placed piece locks with an
/// effect, and after the fourth the picture leaves with a sound and a burst. The scene starts the next
/// level through <see cref="showNextImageWithDelay"/>; the one after the last opens the end popup.
/// A game grown with the child cuts its pictures into more pieces: the piece arrays are then that
/// long, the levels give the pieces past the fourth in their <c>more...</c> fields, and every count
/// of four above is the count of the pieces.
/// </summary>
public class Puzzle3Script : Component
{
    public ZobProgressScript zobProgressScript;
    public ZobEndMenu zobEndMenu;
    public AudioSource mainTransOutSfx;
    public AudioSource mainTransInSfx;
    public ParticleEffect transitionPS;
    public SceneObject MainImgTransform;
    public ImageWidget MainImgImage;
    public MoveTransition MainImgTransition;
    public ImageWidget[] destImages = [];
    public SceneObject[] destGOs = [];
    public UiRect[] destRectTransforms = [];
    public ZobDragPzl3[] diScripts = [];
    public SceneObject[] diGOs = [];
    public UiRect[] diRectTransforms = [];
    public ImageWidget[] diImgs = [];
    public ParticleEffect[] diLockAnims = [];
    public SceneObject[] diOrigParents = [];
    public Puzzle3Obj[] puzzles = [];
    /// <summary>Says the name of the animal whose picture is complete.</summary>
    public ZobNameVoice nameVoice;
    /// <summary>Board units the longer side of a level's picture takes.</summary>
    public float pictureSize = 600;
    /// <summary>Resting scale of a piece on its slot, as a fraction of its size in the picture.</summary>
    public float restScale = 0.88f;
    /// <summary>How much wider and taller a start slot is than the piece resting on it.</summary>
    public float slotMargin = 24;
    /// <summary>A cheer played when a picture is complete, in a game whose pictures have no name to say.</summary>
    public AudioSource? AS_cheer;
    private int curPuzzleIdx = -1;
    private int nrMatches;

    /// <summary>Index in <see cref="puzzles"/> of the level being played (-1 before the first).</summary>
    public int CurrentPuzzleIndex => curPuzzleIdx;

    /// <summary>The level being played, or null before the first and after the last.</summary>
    public Puzzle3Obj? CurrentPuzzle => curPuzzleIdx >= 0 && curPuzzleIdx < puzzles.Length ? puzzles[curPuzzleIdx] : null;

    /// <summary>Pieces placed in the current level.</summary>
    public int MatchCount => nrMatches;

    /// <summary>Pieces of a picture: four, or more in a game grown with the child.</summary>
    public int PieceCount => diGOs.Length;

    /// <summary>Whether the run of levels is over (the popup has been opened).</summary>
    public bool IsFinished => curPuzzleIdx >= puzzles.Length;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        curPuzzleIdx = -1;
        nrMatches = 0;
        MainImgTransform.Hide();
        for (int k = 0; k < PieceCount; k++) diGOs[k].Hide();
        for (int k = 0; k < PieceCount; k++) destGOs[k].Hide();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Random.Shuffle(puzzles);
        showNextImage();
    }

    /// <summary>Moves the bar on and lays out the next level, or, after the last, opens the end popup.</summary>
    public void showNextImage()
    {
        // The run is over once the popup has opened; a late call must not open it again.
        if (IsFinished) return;
        curPuzzleIdx += 1;
        nrMatches = 0;
        zobProgressScript.moveSliderTo(curPuzzleIdx / (float)puzzles.Length);
        if (curPuzzleIdx >= puzzles.Length)
        {
            zobEndMenu.showEndPopupWithCelebration();
            return;
        }
        var level = puzzles[curPuzzleIdx];
        int n = PieceCount;
        mainTransInSfx.Play();
        for (int k = 0; k < n; k++) diGOs[k].Hide();
        Random.Shuffle(diOrigParents);
        for (int k = 0; k < n; k++) diGOs[k].SetParent(diOrigParents[k]);
        for (int k = 0; k < n; k++) diRectTransforms[k].AnchoredPosition = Vector2.Zero;
        foreach (var d in diScripts) d.initStartPositionAndParent();
        destRectTransforms[0].AnchoredPosition = xy(level.dest1Position);
        destRectTransforms[1].AnchoredPosition = xy(level.dest2Position);
        destRectTransforms[2].AnchoredPosition = xy(level.dest3Position);
        destRectTransforms[3].AnchoredPosition = xy(level.dest4Position);
        for (int k = 4; k < n; k++) destRectTransforms[k].AnchoredPosition = xy(level.morePositions[k - 4]);
        MainImgImage.Sprite = level.sprImgWhite;
        for (int k = 0; k < n; k++) destImages[k].Color = Color.White;
        Sprite[] sprites = [level.sprDrag1, level.sprDrag2, level.sprDrag3, level.sprDrag4, .. level.moreDrags];
        for (int k = 0; k < n; k++) destImages[k].Sprite = sprites[k];
        for (int k = 0; k < n; k++) diImgs[k].Sprite = sprites[k];
        MainImgTransform.Show();
        for (int k = 0; k < n; k++) diScripts[k].Enabled = true;
        for (int k = 0; k < n; k++) diGOs[k].Show();
    }

    /// <summary>Counts a piece that has snapped onto its place; after the last (the fourth) the picture leaves.</summary>
    public void matchingPart(int idx)
    {
        diLockAnims[idx].Play();
        nrMatches += 1;
        if (nrMatches == PieceCount)
        {
            nameVoice?.sayName(puzzles[curPuzzleIdx].sprImgWhite.Name);
            AS_cheer?.Play();
            mainTransOutSfx.Play();
            transitionPS.Play();
            MainImgTransition.TransitionOut();
            nrMatches = 0;
        }
    }

    /// <summary>Starts the next level 0.1 s from now.</summary>
    public void showNextImageWithDelay()
    {
        nrMatches = 0;
        Invoke(nameof(showNextImage), 0.1f);
    }

    /// <summary>
    /// Gives the level's pieces, their places and the slots they were dealt to the sizes of the level's
    /// own pieces (the curved pieces of each picture differ), has the pieces learn where their places
    /// now are, and rests them at their slot size. The scene runs it each time the picture is back on
    /// screen at its place, before the pieces are taken.
    /// </summary>
    public void fitPiecesToPicture()
    {
        float scale = BoardScale(MainImgImage.Sprite!, pictureSize);
        for (int k = 0; k < PieceCount; k++)
        {
            var size = SizeOnBoard(diImgs[k].Sprite!, scale);
            diRectTransforms[k].Size = size;
            destRectTransforms[k].Size = size;
            destImages[k].GameObject.Rect!.Size = size;
            // The slot the piece was dealt to holds it whole.
            diGOs[k].Parent!.Rect!.Size = size * restScale + new Vector2(slotMargin, slotMargin);
        }
        foreach (var p in diScripts)
        {
            p.initTargetPosition();
            p.GameObject.LocalScale = new Vector3(restScale, restScale, 1);
        }
    }

    /// <summary>Board units per pixel of <paramref name="picture"/> when its longer side takes <paramref name="pictureSize"/> units.</summary>
    public static float BoardScale(Sprite picture, float pictureSize) => pictureSize / Math.Max(picture.Source.Width, picture.Source.Height);

    /// <summary>The size on the board of <paramref name="piece"/> at <paramref name="scale"/> board units per pixel.</summary>
    public static Vector2 SizeOnBoard(Sprite piece, float scale) => new Vector2(piece.Source.Width, piece.Source.Height) * scale;

    private static Vector2 xy(Vector3 v) => new(v.X, v.Y);
}

using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The six-part picture puzzle. Each level shows a whole picture as the guide and its six parts in six
/// frames dealt to the six start places at random; each placed part locks with an effect and its empty
/// frame shrinks away; 0.5 s after the sixth the picture moves out. The scene starts every level through
/// <see cref="ShowNextImageDelayed"/>; the one after the last opens the end popup. A game grown with the
/// child cuts its pictures into more parts: the parts past the sixth, their frames and their pictures
/// are the <c>more...</c> fields, and every count of six above is then the count of all the parts.
/// </summary>
public class Puzzle2x3Script : Component
{
    public ZobProgressScript zobProgressScript;
    public ZobEndMenu zobEndMenu;
    public ParticleEffect[] diLockAnimations = [];
    public ZobDragSmooth dragImg0;
    public ZobDragSmooth dragImg1;
    public ZobDragSmooth dragImg2;
    public ZobDragSmooth dragImg3;
    public ZobDragSmooth dragImg4;
    public ZobDragSmooth dragImg5;
    public Vector3 ORIG_PARTS_SCALE = new(0.8f, 0.8f, 1f);
    public SceneObject goFrame1;
    public ImageWidget imgPart1;
    public SceneObject goFrame2;
    public ImageWidget imgPart2;
    public SceneObject goFrame3;
    public ImageWidget imgPart3;
    public SceneObject goFrame4;
    public ImageWidget imgPart4;
    public SceneObject goFrame5;
    public ImageWidget imgPart5;
    public SceneObject goFrame6;
    public ImageWidget imgPart6;
    public SceneObject goFrameAll;
    public ImageWidget imgAll;
    /// <summary>The drag pieces past the sixth, piece index 6 and on.</summary>
    public ZobDragSmooth[] moreDragImgs = [];
    /// <summary>The frames of the parts past the sixth, in piece order.</summary>
    public SceneObject[] moreFrames = [];
    /// <summary>The part pictures past the sixth, in piece order.</summary>
    public ImageWidget[] moreParts = [];
    public UiRect[] FramePositions = [];
    private Vector2[] OrigFrameAnchoredPositions = [];
    public MoveTransition trFrameAll;
    public ScaleTransition[] trFrameArray = [];
    public Puzzle2x3Obj[] puzzles = [];
    /// <summary>Says the name of the animal whose picture is complete.</summary>
    public ZobNameVoice nameVoice;
    /// <summary>A cheer played when a picture is complete, in a game whose pictures have no name to say.</summary>
    public AudioSource? AS_cheer;
    private int currentIdx = -1;
    private int completedParts;

    /// <summary>Index in <see cref="puzzles"/> of the level being played (-1 before the first).</summary>
    public int CurrentIndex => currentIdx;

    /// <summary>The level being played, or null before the first and after the last.</summary>
    public Puzzle2x3Obj? CurrentPuzzle => currentIdx >= 0 && currentIdx < puzzles.Length ? puzzles[currentIdx] : null;

    /// <summary>Parts placed in the current level.</summary>
    public int CompletedParts => completedParts;

    /// <summary>Whether the run of levels is over (the popup has been opened).</summary>
    public bool IsFinished => currentIdx >= puzzles.Length;

    /// <summary>The six start places as dealt to the frames, by piece index.</summary>
    public IReadOnlyList<Vector2> DealtStartPlaces => OrigFrameAnchoredPositions;

    /// <summary>The drag pieces by piece index: the six, and any more.</summary>
    public ZobDragSmooth[] Pieces => [dragImg0, dragImg1, dragImg2, dragImg3, dragImg4, dragImg5, .. moreDragImgs];

    /// <summary>Parts of a picture: six, or more in a game grown with the child.</summary>
    public int PartCount => 6 + moreDragImgs.Length;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        OrigFrameAnchoredPositions = new Vector2[FramePositions.Length];
        for (int k = 0; k < FramePositions.Length; k++) OrigFrameAnchoredPositions[k] = FramePositions[k].AnchoredPosition;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        goFrame1.Hide();
        goFrame2.Hide();
        goFrame3.Hide();
        goFrame4.Hide();
        goFrame5.Hide();
        goFrame6.Hide();
        foreach (var f in moreFrames) f.Hide();
        goFrameAll.Hide();
        Random.Shuffle(puzzles);
        currentIdx = -1;
    }

    /// <summary>Counts a part that has settled on its place; after the sixth the picture moves out 0.5 s later.</summary>
    public void matchedPart(int idx)
    {
        diLockAnimations[idx].Play();
        trFrameArray[idx].TransitionOut();
        completedParts += 1;
        if (completedParts == PartCount)
        {
            nameVoice?.sayName(puzzles[currentIdx].spriteAll.Name);
            AS_cheer?.Play();
            Invoke(nameof(transitionOutMainImage), 0.5f);
            completedParts = 0;
        }
    }

    /// <summary>Moves the finished picture out.</summary>
    public void transitionOutMainImage() => trFrameAll.TransitionOut();

    /// <summary>Starts the next level 0.1 s from now.</summary>
    public void ShowNextImageDelayed()
    {
        completedParts = 0;
        Invoke(nameof(ShowNextImage), 0.1f);
    }

    /// <summary>Moves the bar on and lays out the next level, or, after the last, opens the end popup.</summary>
    public void ShowNextImage()
    {
        // The run is over once the popup has opened; a late call must not open it again.
        if (currentIdx >= puzzles.Length) return;
        currentIdx += 1;
        completedParts = 0;
        zobProgressScript.moveSliderTo(currentIdx / (float)puzzles.Length);
        if (currentIdx >= puzzles.Length)
        {
            zobEndMenu.showEndPopupWithCelebration();
            return;
        }
        var level = puzzles[currentIdx];
        SceneObject[] frames = [goFrame1, goFrame2, goFrame3, goFrame4, goFrame5, goFrame6, .. moreFrames];
        ImageWidget[] parts = [imgPart1, imgPart2, imgPart3, imgPart4, imgPart5, imgPart6, .. moreParts];
        var pieces = Pieces;
        int n = PartCount;
        for (int k = 0; k < n; k++) parts[k].GameObject.SetParent(frames[k]);
        foreach (var p in pieces) p.Enabled = true;
        foreach (var part in parts) part.GameObject.Rect!.AnchoredPosition = Vector2.Zero;
        foreach (var part in parts) part.GameObject.LocalScale = ORIG_PARTS_SCALE;
        imgPart1.Sprite = level.sprite1;
        imgPart2.Sprite = level.sprite2;
        imgPart3.Sprite = level.sprite3;
        imgPart4.Sprite = level.sprite4;
        imgPart5.Sprite = level.sprite5;
        imgPart6.Sprite = level.sprite6;
        for (int k = 6; k < n; k++) parts[k].Sprite = level.moreSprites[k - 6];
        imgAll.Sprite = level.spriteAll;
        Random.Shuffle(OrigFrameAnchoredPositions);
        for (int k = 0; k < n; k++)
        {
            FramePositions[k].AnchoredPosition = OrigFrameAnchoredPositions[k];
            pieces[k].initStartPosition();
        }
        foreach (var f in frames) f.Show();
        goFrameAll.Show();
    }
}

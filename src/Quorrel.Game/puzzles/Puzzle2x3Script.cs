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
/// <see cref="ShowNextImageDelayed"/>; the one after the last opens the end popup.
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

    /// <summary>The six drag pieces by piece index.</summary>
    public ZobDragSmooth[] Pieces => [dragImg0, dragImg1, dragImg2, dragImg3, dragImg4, dragImg5];

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        OrigFrameAnchoredPositions = new Vector2[6];
        for (int k = 0; k < 6; k++) OrigFrameAnchoredPositions[k] = FramePositions[k].AnchoredPosition;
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
        if (completedParts == 6)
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
        var frames = new[] { goFrame1, goFrame2, goFrame3, goFrame4, goFrame5, goFrame6 };
        var parts = new[] { imgPart1, imgPart2, imgPart3, imgPart4, imgPart5, imgPart6 };
        var pieces = Pieces;
        for (int k = 0; k < 6; k++) parts[k].GameObject.SetParent(frames[k]);
        foreach (var p in pieces) p.Enabled = true;
        foreach (var part in parts) part.GameObject.Rect!.AnchoredPosition = Vector2.Zero;
        foreach (var part in parts) part.GameObject.LocalScale = ORIG_PARTS_SCALE;
        imgPart1.Sprite = level.sprite1;
        imgPart2.Sprite = level.sprite2;
        imgPart3.Sprite = level.sprite3;
        imgPart4.Sprite = level.sprite4;
        imgPart5.Sprite = level.sprite5;
        imgPart6.Sprite = level.sprite6;
        imgAll.Sprite = level.spriteAll;
        Random.Shuffle(OrigFrameAnchoredPositions);
        for (int k = 0; k < 6; k++)
        {
            FramePositions[k].AnchoredPosition = OrigFrameAnchoredPositions[k];
            pieces[k].initStartPosition();
        }
        foreach (var f in frames) f.Show();
        goFrameAll.Show();
    }
}

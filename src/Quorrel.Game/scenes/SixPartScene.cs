using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The six-part picture puzzle of a category: the whole picture, faint, in the middle as the guide,
/// and its six parts waiting in six frames, three on each side, dealt to the frames' places anew at
/// every level. A step up the picture is cut in three rows of three, at the top in three rows of
/// four: the frames stand in columns of up to three on each side, and every part, in its frame and in
/// the picture, stays a child's target.
/// </summary>
internal static class SixPartScene
{
    /// <summary>One level: a picture and its parts (six, or more at a step up), row by row from the top-left.</summary>
    public sealed record SixPartPicture(Sprite Whole, IReadOnlyList<Sprite> Parts);

    /// <summary>The smallest side of a resting part above the first step: a child's target with a little to spare.</summary>
    public const float RestingAcross = 152;

    /// <summary>How much wider and taller a frame is than the part resting in it: 30 at the first step, 20 above the first step.</summary>
    public static float FrameMarginAt(int step) => step <= 1 ? 30 : 20;

    /// <summary>Side of the whole picture at <paramref name="step"/>: a little smaller a step up, a little larger at the top, so that every part of it is a child's target and the frames fit a 4:3 screen.</summary>
    public static float PictureSizeAt(int step) => step switch
    {
        <= 1 => PictureSize,
        2 => 560,
        _ => 620,
    };

    /// <summary>Side of the whole picture on the board.</summary>
    public const float PictureSize = 580;

    /// <summary>Resting size of a part in its frame, as a fraction of its size in the picture.</summary>
    public const float RestScale = 0.94f;

    /// <summary>Size of a part: a third of the picture wide, half of it high.</summary>
    public static readonly Vector2 PartSize = new(PictureSize / 3, PictureSize / 2);

    /// <summary>The six start places, from the board's centre: three frames left of the picture, three right.</summary>
    public static readonly IReadOnlyList<Vector2> StartPlaces =
    [
        new(-445, 310), new(-445, 0), new(-445, -310),
        new(445, 310), new(445, 0), new(445, -310),
    ];

    /// <summary>Where part k (0..5, row by row from the top-left) of a square picture sits, from the picture's centre, before a level sizes it.</summary>
    public static Vector2 PartOffset(int k) =>
        new((k % 3 - 1) * PartSize.X, (0.5f - k / 3) * PartSize.Y);

    /// <summary>Board units per pixel of <paramref name="picture"/>: its longer side fills <paramref name="pictureSize"/>.</summary>
    public static float ScaleOf(PixelRect picture, float pictureSize = PictureSize) => pictureSize / Math.Max(picture.Width, picture.Height);

    /// <summary>
    /// Where the part cut as <paramref name="part"/> sits on the board, from the centre of
    /// <paramref name="picture"/> (a rectangle of the same texture), y up, the picture's longer side
    /// taking <paramref name="pictureSize"/>.
    /// </summary>
    public static Vector2 PartOffset(PixelRect picture, PixelRect part, float pictureSize = PictureSize) =>
        new Vector2(part.X - picture.X + part.Width / 2f - picture.Width / 2f, picture.Height / 2f - (part.Y - picture.Y + part.Height / 2f)) * ScaleOf(picture, pictureSize);

    public static void Build(Scene scene, GameContent content, AnimalCategory category, GameWords? words = null)
    {
        var style = new FrameStyle(AnimalSceneKit.BackgroundKey(category), "Pzl_2_" + AnimalSceneKit.SceneWord(category));
        Build(scene, content, style, step => AnimalLevels.SixPartAnimals(category, step).Select(p =>
        {
            var a = AnimalSceneKit.Animal(p);
            if (step <= 1) return new SixPartPicture(content.Picture(a.Picture), content.SixParts(a));
            // A finer cut takes the square the animal fills, and the guide shows just that.
            var area = content.VisibleArea(a);
            var (columns, rows) = AnimalLevels.SixPartGrid(step, area.Width, area.Height);
            return new SixPartPicture(content.VisiblePicture(a), content.Parts(a, columns, rows));
        }).ToArray(), words, sayNames: true);
    }

    /// <summary>
    /// Builds the game of the pictures <paramref name="picturesAt"/> gives for the step the game is played
    /// at (any proportions: each is letterboxed on the card and its parts sized from it, level by level;
    /// every picture of a step cut in as many parts). With <paramref name="sayNames"/> each finished
    /// picture's animal is named; without, a cheer plays instead.
    /// </summary>
    public static void Build(Scene scene, GameContent content, FrameStyle style, Func<int, IReadOnlyList<SixPartPicture>> picturesAt, GameWords? words, bool sayNames)
    {
        var frame = GameFrame.Build(scene, content, style, words);
        var board = frame.Board;
        var effects = AnimalSceneKit.EffectsLayer(scene, frame);
        var sounds = AnimalSceneKit.MakePieceSounds(scene, content, board);
        int step = frame.Step;
        var pictures = picturesAt(step);
        int count = pictures[0].Parts.Count;
        float pictureSize = PictureSizeAt(step), margin = FrameMarginAt(step);
        // Every part of every picture as the board shows it: each picture's longer side takes the picture's size.
        var sizes = pictures.SelectMany(p => p.Parts.Select(part => new Vector2(part.Source.Width, part.Source.Height) * ScaleOf(p.Whole.Source, pictureSize))).ToArray();
        // The first step's resting scale; above the first step one at which the smallest part is a child's target.
        float rest = step <= 1 ? RestScale : RestingAcross / sizes.Min(s => MathF.Min(s.X, s.Y));
        var partSize = step <= 1 ? PartSize : sizes[0];
        var startPlaces = step <= 1 ? StartPlaces : AnimalSceneKit.BesideThePicture(count, pictureSize / 2 + 20, sizes.Aggregate(Vector2.Max) * rest + new Vector2(margin, margin));

        // The main frame: a backing card, the faint whole picture, the parts' places and the placed parts.
        var mainFrame = SceneKit.Ui(scene, "MainFrame", board, new Vector2(pictureSize + 40, pictureSize + 40),
            pos: AnimalSceneKit.BoardCentre);
        AnimalSceneKit.Panel(scene, content, "MainCard", mainFrame, new Vector2(pictureSize + 40, pictureSize + 40), Vector2.Zero, 0.7f);
        var whole = SceneKit.Image(scene, "WholePicture", mainFrame, null, new Vector2(pictureSize, pictureSize), preserveAspect: false);
        whole.Color = new Color(1, 1, 1, 0.35f);
        var wholePop = whole.GameObject.AddComponent<ScaleTransition>();
        wholePop.AwayScale = new Vector3(0.6f, 0.6f, 1);
        wholePop.Duration = 0.45f;
        wholePop.InCurve = Easing.BackOut;
        wholePop.HideAfterOut = false;
        var places = new SceneObject[count];
        for (int k = 0; k < count; k++)
            places[k] = SceneKit.Ui(scene, $"PartPlace{k + 1}", mainFrame, partSize, pos: step <= 1 ? PartOffset(k) : Vector2.Zero);
        var placed = SceneKit.Fill(scene, "PlacedParts", mainFrame);
        var mainOut = mainFrame.AddComponent<MoveTransition>();
        mainOut.OutOffset = new Vector2(0, 1250);
        mainOut.Duration = 0.6f;
        mainOut.OutCurve = Easing.CubicIn;

        var driver = scene.CreateObject("SixPart", board).AddComponent<Puzzle2x3Script>();

        var frames = new SceneObject[count];
        var partImages = new ImageWidget[count];
        var pieces = new ZobDragSmooth[count];
        var frameOuts = new ScaleTransition[count];
        var locks = new ParticleEffect[count];
        var frameSize = partSize * rest + new Vector2(margin, margin);
        for (int k = 0; k < count; k++)
        {
            var f = AnimalSceneKit.Panel(scene, content, $"PartFrame{k + 1}", board, frameSize, AnimalSceneKit.BoardCentre + startPlaces[k]).GameObject;
            var fOut = f.AddComponent<ScaleTransition>();
            fOut.Duration = 0.3f;
            fOut.InCurve = Easing.BackOut;
            fOut.OutCurve = Easing.CubicIn;
            f.AddComponent<SceneCue>().WhenShown(fOut.TransitionIn);
            var part = SceneKit.Image(scene, $"Part{k + 1}", f, null, partSize, takesPointer: true, preserveAspect: false);
            var piece = part.GameObject.AddComponent<ZobDragSmooth>();
            piece.failRotationTr = SceneKit.Wiggle(part.GameObject);
            piece.AS_pickUp = sounds.PickUp;
            piece.AS_successMatch = [sounds.Success, sounds.Twinkle];
            piece.AS_BadMatch = sounds.Bad;
            piece.puzzle2x3Script = driver;
            piece.imgIndex = k;
            piece.targetObjTransform = places[k];
            piece.SnapRange = 100;
            piece.front = frame.Front;
            piece.DragScaling = 1f;
            piece.InitScaling = rest;
            piece.FinalParent = placed;
            frames[k] = f;
            partImages[k] = part;
            pieces[k] = piece;
            frameOuts[k] = fOut;
            locks[k] = AnimalSceneKit.FollowingBurst(scene, $"LockBurst{k + 1}", effects, places[k], EffectPresets.LockInPuff(content));
            f.Hide();
        }

        var levels = pictures.Select(p => new Puzzle2x3Obj
        {
            sprite1 = p.Parts[0], sprite2 = p.Parts[1], sprite3 = p.Parts[2],
            sprite4 = p.Parts[3], sprite5 = p.Parts[4], sprite6 = p.Parts[5],
            moreSprites = [.. p.Parts.Skip(6)],
            spriteAll = p.Whole,
        }).ToArray();

        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.diLockAnimations = locks;
        driver.dragImg0 = pieces[0];
        driver.dragImg1 = pieces[1];
        driver.dragImg2 = pieces[2];
        driver.dragImg3 = pieces[3];
        driver.dragImg4 = pieces[4];
        driver.dragImg5 = pieces[5];
        driver.moreDragImgs = pieces[6..];
        driver.moreFrames = frames[6..];
        driver.moreParts = partImages[6..];
        driver.ORIG_PARTS_SCALE = new Vector3(rest, rest, 1);
        driver.goFrame1 = frames[0];
        driver.imgPart1 = partImages[0];
        driver.goFrame2 = frames[1];
        driver.imgPart2 = partImages[1];
        driver.goFrame3 = frames[2];
        driver.imgPart3 = partImages[2];
        driver.goFrame4 = frames[3];
        driver.imgPart4 = partImages[3];
        driver.goFrame5 = frames[4];
        driver.imgPart5 = partImages[4];
        driver.goFrame6 = frames[5];
        driver.imgPart6 = partImages[5];
        driver.goFrameAll = mainFrame;
        driver.imgAll = whole;
        driver.FramePositions = frames.Select(f => f.Rect!).ToArray();
        driver.trFrameAll = mainOut;
        driver.trFrameArray = frameOuts;
        driver.puzzles = levels;
        frame.Growth.setLevels(levels.Length, count, count);
        if (sayNames)
        {
            driver.nameVoice = frame.Voice;
            frame.SayNamesAfter(sounds.Success, sounds.Twinkle);
        }
        else driver.AS_cheer = sounds.FinalSuccess;

        // The picture comes back to its place, and pops in, each time a level shows it; the picture,
        // its places, its parts and their frames take the level's own proportions, and the parts learn
        // where their places now are.
        mainFrame.AddComponent<SceneCue>().WhenShown(() =>
        {
            mainFrame.Rect!.AnchoredPosition = mainOut.Rest;
            var picture = whole.Sprite!.Source;
            float scale = ScaleOf(picture, pictureSize);
            whole.GameObject.Rect!.Size = new Vector2(picture.Width, picture.Height) * scale;
            for (int k = 0; k < count; k++)
            {
                var part = partImages[k].Sprite!.Source;
                var size = new Vector2(part.Width, part.Height) * scale;
                partImages[k].GameObject.Rect!.Size = size;
                places[k].Rect!.Size = size;
                places[k].Rect!.AnchoredPosition = PartOffset(picture, part, pictureSize);
                frames[k].Rect!.Size = size * rest + new Vector2(margin, margin);
            }
            foreach (var piece in pieces) piece.initTargetPosition();
            wholePop.TransitionIn();
        });
        mainFrame.Hide();

        // The first level once the scene has started, each next one once the finished picture has gone.
        scene.CreateObject("SixPartStart", board).AddComponent<SceneCue>().AtStart(driver.ShowNextImageDelayed);
        mainOut.OutCompleted += driver.ShowNextImageDelayed;
    }
}

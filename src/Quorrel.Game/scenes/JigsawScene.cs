using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The four-piece picture puzzle of a category: a pale guide of the picture in the middle, and its
/// four curved pieces on four start slots, two on each side, dealt to the slots anew at every level.
/// A step up the picture is cut in six pieces, at the top in nine, in its own proportions without its
/// empty margin: the slots stand in columns beside the picture (a smaller one at the top), and every
/// piece rests at least <see cref="RestingAcross"/> across.
/// </summary>
internal static class JigsawScene
{
    /// <summary>Side of the whole picture on the board.</summary>
    public const float PictureSize = 600;

    /// <summary>Resting size of a piece on its slot, as a fraction of its size in the picture, where it fits <see cref="MaxRest"/>.</summary>
    public const float RestScale = 0.88f;

    /// <summary>The most a resting piece may take up, so that the slots stay on a 4:3 screen and clear of each other.</summary>
    public static readonly Vector2 MaxRest = new(360, 340);

    /// <summary>How much wider and taller a start slot is than the piece resting on it.</summary>
    public const float SlotMargin = 24;

    /// <summary>The four start slots, from the board's centre: two left of the picture, two right.</summary>
    public static readonly IReadOnlyList<Vector2> Slots = [new(-515, 215), new(-515, -215), new(515, 215), new(515, -215)];

    /// <summary>The smallest side of a resting piece above the first step.</summary>
    public const float RestingAcross = 152;

    /// <summary>Side of the whole picture at <paramref name="step"/>: smaller at the top, so that two columns of slots fit beside it on a 4:3 screen.</summary>
    public static float PictureSizeAt(int step) => step >= GrowthRule.TopStep ? 440 : PictureSize;

    /// <summary>One level: a picture, its pieces (four, or more at a step up) and its pale guide.</summary>
    public sealed record JigsawPicture(Sprite Whole, IReadOnlyList<JigsawPiece> Pieces, Sprite Guide);

    public static void Build(Scene scene, GameContent content, AnimalCategory category, GameWords? words = null)
    {
        var style = new FrameStyle(AnimalSceneKit.BackgroundKey(category), "Pzl_3_" + AnimalSceneKit.SceneWord(category));
        Build(scene, content, style, step => AnimalLevels.JigsawAnimals(category, step).Select(AnimalSceneKit.Animal)
            .Select(a => new JigsawPicture(content.Picture(a.Picture), PiecesAt(content, a, step), content.Whitened(a))).ToArray(), words, sayNames: true);
    }

    /// <summary>The pieces of <paramref name="a"/> at <paramref name="step"/>: the first step's four, then a grid of the animal's visible area.</summary>
    public static IReadOnlyList<JigsawPiece> PiecesAt(GameContent content, Animal a, int step)
    {
        if (step <= 1) return content.Jigsaw(a);
        var area = content.VisibleArea(a);
        var (columns, rows) = AnimalLevels.JigsawGrid(step, area.Width, area.Height);
        return content.Jigsaw(a, columns, rows);
    }

    /// <summary>
    /// Builds the game of the pictures <paramref name="picturesAt"/> gives for the step the game is played
    /// at (any proportions: each is letterboxed on the card, its pieces sized from it; every picture of a
    /// step cut in as many pieces). With <paramref name="sayNames"/> each finished picture's animal is
    /// named; without, a cheer plays instead.
    /// </summary>
    public static void Build(Scene scene, GameContent content, FrameStyle style, Func<int, IReadOnlyList<JigsawPicture>> picturesAt, GameWords? words, bool sayNames)
    {
        var frame = GameFrame.Build(scene, content, style, words);
        var board = frame.Board;
        var effects = AnimalSceneKit.EffectsLayer(scene, frame);
        var sounds = AnimalSceneKit.MakePieceSounds(scene, content, board);
        int step = frame.Step;
        var pictures = picturesAt(step);
        int count = pictures[0].Pieces.Count;
        float pictureSize = PictureSizeAt(step);
        float ScaleOf(Sprite picture) => Puzzle3Script.BoardScale(picture, pictureSize);

        // The widgets start at the first picture's sizes; each level sizes them from its own pieces.
        var pieceSize = Puzzle3Script.SizeOnBoard(pictures[0].Pieces[0].Sprite, ScaleOf(pictures[0].Whole));
        var sizes = pictures.SelectMany(p => p.Pieces.Select(piece => Puzzle3Script.SizeOnBoard(piece.Sprite, ScaleOf(p.Whole)))).ToArray();
        var largest = sizes.Aggregate(Vector2.Max);
        // One resting scale for the scene: at the first step so that its largest piece still fits its
        // slot; above it so that its smallest piece is a child's target, the slots sized to the largest.
        float rest = step <= 1
            ? MathF.Min(RestScale, MathF.Min(MaxRest.X / largest.X, MaxRest.Y / largest.Y))
            : RestingAcross / sizes.Min(s => MathF.Min(s.X, s.Y));
        var slotPlaces = step <= 1 ? Slots : AnimalSceneKit.BesideThePicture(count, pictureSize / 2 + 20, largest * rest + new Vector2(SlotMargin, SlotMargin));

        // The main picture: a card, the pale guide, the places and the placed pieces.
        var main = SceneKit.Ui(scene, "MainPicture", board, new Vector2(pictureSize, pictureSize), pos: AnimalSceneKit.BoardCentre);
        var card = AnimalSceneKit.Panel(scene, content, "MainCard", main, new Vector2(pictureSize + 40, pictureSize + 40), Vector2.Zero, 0.55f);
        card.Color = new Color(0.36f, 0.45f, 0.62f, 0.35f);
        var guide = SceneKit.Image(scene, "GuidePicture", main, null, new Vector2(pictureSize, pictureSize));
        var guidePop = guide.GameObject.AddComponent<ScaleTransition>();
        guidePop.AwayScale = new Vector3(0.5f, 0.5f, 1);
        guidePop.Duration = 0.45f;
        guidePop.InCurve = Easing.BackOut;
        guidePop.HideAfterOut = false;
        var places = new SceneObject[count];
        var placeImages = new ImageWidget[count];
        for (int k = 0; k < count; k++)
        {
            places[k] = SceneKit.Ui(scene, $"PiecePlace{k + 1}", main, pieceSize);
            placeImages[k] = SceneKit.Image(scene, $"PiecePlacePicture{k + 1}", places[k], null, pieceSize);
        }
        var placed = SceneKit.Fill(scene, "PlacedPieces", main);
        var mainOut = main.AddComponent<MoveTransition>();
        mainOut.OutOffset = new Vector2(0, 1250);
        // The last piece settles before the finished picture leaves.
        mainOut.Delay = 0.9f;
        mainOut.Duration = 0.6f;
        mainOut.OutCurve = Easing.CubicIn;

        var driver = scene.CreateObject("Jigsaw", board).AddComponent<Puzzle3Script>();

        var slots = new SceneObject[count];
        var pieces = new ZobDragPzl3[count];
        var pieceImages = new ImageWidget[count];
        var locks = new ParticleEffect[count];
        for (int k = 0; k < count; k++)
        {
            slots[k] = AnimalSceneKit.Panel(scene, content, $"Slot{k + 1}", board, pieceSize * rest + new Vector2(SlotMargin, SlotMargin),
                AnimalSceneKit.BoardCentre + slotPlaces[k], 0.55f).GameObject;
            var img = SceneKit.Image(scene, $"Piece{k + 1}", slots[k], null, pieceSize, takesPointer: true);
            img.GameObject.LocalScale = new Vector3(rest, rest, 1);
            var piece = img.GameObject.AddComponent<ZobDragPzl3>();
            piece.failRotationTr = SceneKit.Wiggle(img.GameObject);
            piece.AS_pickUp = sounds.PickUp;
            piece.AS_successMatch = [sounds.Success, sounds.Twinkle];
            piece.AS_BadMatch = sounds.Bad;
            piece.puzzle3Script = driver;
            piece.imgIndex = k;
            piece.targetObjTransform = places[k];
            piece.SnapRange = 120;
            piece.DragScaling = 1f;
            piece.InitScaling = rest;
            piece.front = frame.Front;
            piece.finalParent = placed;
            pieces[k] = piece;
            pieceImages[k] = img;
            locks[k] = AnimalSceneKit.FollowingBurst(scene, $"LockBurst{k + 1}", effects, places[k], EffectPresets.LockInPuff(content));
        }

        var levels = pictures.Select(p =>
        {
            var parts = p.Pieces;
            float scale = ScaleOf(p.Whole);
            Vector3 at(int k) => new(parts[k].CenterOffset * scale, 0);
            return new Puzzle3Obj
            {
                sprDrag1 = parts[0].Sprite, sprDrag2 = parts[1].Sprite, sprDrag3 = parts[2].Sprite, sprDrag4 = parts[3].Sprite,
                sprImgWhite = p.Guide,
                dest1Position = at(0), dest2Position = at(1), dest3Position = at(2), dest4Position = at(3),
                moreDrags = [.. parts.Skip(4).Select(piece => piece.Sprite)],
                morePositions = [.. Enumerable.Range(4, parts.Count - 4).Select(at)],
            };
        }).ToArray();

        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.mainTransOutSfx = SceneKit.Sound(scene, "SfxPictureLeaves", board, content.Sound("swoosh"));
        driver.mainTransInSfx = SceneKit.Sound(scene, "SfxPictureArrives", board, content.Sound("pop"));
        driver.transitionPS = SceneKit.Burst(scene, "PictureDoneStars", effects, AnimalSceneKit.BoardCentre, setup: EffectPresets.Stars(content));
        driver.MainImgTransform = main;
        driver.MainImgImage = guide;
        driver.MainImgTransition = mainOut;
        driver.destImages = placeImages;
        driver.destGOs = placeImages.Select(i => i.GameObject).ToArray();
        driver.destRectTransforms = places.Select(p => p.Rect!).ToArray();
        driver.diScripts = pieces;
        driver.diGOs = pieces.Select(p => p.GameObject).ToArray();
        driver.diRectTransforms = pieces.Select(p => p.GameObject.Rect!).ToArray();
        driver.diImgs = pieceImages;
        driver.diLockAnims = locks;
        driver.diOrigParents = slots;
        driver.puzzles = levels;
        frame.Growth.setLevels(levels.Length, count, count);
        driver.pictureSize = pictureSize;
        driver.restScale = rest;
        driver.slotMargin = SlotMargin;
        if (sayNames)
        {
            driver.nameVoice = frame.Voice;
            frame.SayNamesAfter(sounds.Success, sounds.Twinkle, driver.mainTransOutSfx);
        }
        else driver.AS_cheer = sounds.FinalSuccess;

        // Each level shows the picture: it comes back to its place, the driver fits the pieces to this
        // picture's own, and the guide pops in.
        main.AddComponent<SceneCue>().WhenShown(() =>
        {
            main.Rect!.AnchoredPosition = mainOut.Rest;
            driver.fitPiecesToPicture();
            guidePop.TransitionIn();
        });
        mainOut.OutCompleted += driver.showNextImageWithDelay;
    }
}

using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// "Pzl_LandWater": the meadow on the left, the water on the right with the shore between them, and
/// a pier down the middle with the four start slots. Pieces 0 and 1 belong on land, pieces 2 and 3 in
/// the water; every level gives them two land and two water animals, on slots dealt out anew.
/// </summary>
internal static class LandWaterScene
{
    public const string Name = "Pzl_LandWater";

    /// <summary>Half the width of the middle column that holds the pier and belongs to neither area.</summary>
    public const float ColumnHalf = 165;

    /// <summary>Size of a piece before scaling.</summary>
    public const float PieceSize = 340;

    private static readonly SortingLayout s_layout =
        new(Name, "landwater", "LandWater", ColumnHalf, PieceSize, "Land", "deciduous_tree", "Water", "water_wave");

    public static void Build(Scene scene, GameContent c, GameWords? words = null)
    {
        var s = SortingBoard<PuzzleWLScript>.Begin(scene, c, words, s_layout);
        var (frame, board, driver) = (s.Frame, s.Board, s.Driver);

        // The pier down the middle, with its four slots.
        var pier = SceneKit.Image(scene, "Pier", board, c.Rounded("panel"), new Vector2(2 * ColumnHalf - 40, 900), 0.5f, 0.5f, new Vector2(0, -50), preserveAspect: false);
        pier.Color = Palette.Cream.WithAlpha(0.94f);
        var slots = new SceneObject[4];
        for (int k = 0; k < 4; k++)
        {
            var spot = SceneKit.Image(scene, $"Slot{k}", pier.GameObject, c.Rounded("button"), new Vector2(200, 200), 0.5f, 0.5f, new Vector2(0, 330 - 220 * k));
            spot.Color = Engine.Graphics.Color.FromBytes(0xe9, 0xdc, 0xc0).WithAlpha(0.75f);
            slots[k] = spot.GameObject;
        }

        var sounds = scene.CreateObject("Sounds", board);
        var pickUp = SceneKit.Sound(scene, "PickUpSound", sounds, c.Sound("pickup"));
        var landSuccess = SceneKit.Sound(scene, "LandSuccessSound", sounds, c.Sound("success"));
        var splash = SceneKit.Sound(scene, "SplashSound", sounds, c.Sound("splash"));
        var wrongDrop = SceneKit.Sound(scene, "WrongDropSound", sounds, c.Sound("wrong_drop"));
        var celebration = SceneKit.Sound(scene, "CelebrationSound", sounds, c.Sound("final_success"));
        frame.SayNamesAfter(landSuccess, splash, celebration);

        var pieces = s.AddPieces<ZobDragPzlWL>(k => slots[k], Vector2.Zero, pickUp, wrongDrop);
        for (int k = 0; k < 4; k++)
        {
            var (piece, sparkle, scale) = pieces[k];
            piece.puzzleWLScript = driver;
            piece.AS_successMatch = k < 2 ? landSuccess : splash;
            piece.matchParticles = [sparkle];
            // Scaled out and hidden, the picture takes its resting size back for the next level.
            var o = piece.GameObject;
            scale.OutCompleted += () => o.LocalScale = scale.Rest;
        }

        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.celebrateAnimations = s.AddConfetti();
        driver.AS_celebrations = celebration;
        driver.diScripts = [.. pieces.Select(p => p.Piece)];
        driver.diGOs = [.. pieces.Select(p => p.Piece.GameObject)];
        driver.diRectTransforms = [.. pieces.Select(p => p.Piece.GameObject.Rect!)];
        driver.diImgs = [.. pieces.Select(p => p.Piece.GameObject.GetComponent<ImageWidget>()!)];
        driver.diOrigParents = slots;
        driver.diTransitions = [.. pieces.Select(p => p.ScaleOut)];
        driver.puzzles = Levels(c, MixedLevels.DealFor(scene.Runtime.Random));

        // Until the pieces of a new level have taken their slots as home, presses on the pier are held off.
        s.GuardWhile("PierGuard", new Vector2(2 * ColumnHalf, 940), new Vector2(0, -50),
            () => driver.IsInvoking(nameof(PuzzleWLScript.initDragStartPositions)));
    }

    /// <summary>Six levels, dealt anew for each game: two land and two water animals each.</summary>
    public static PuzzleWLObj[] Levels(GameContent c, Engine.Time.GameRandom deal) =>
        MixedLevels.LandWater(deal).Select(l => new PuzzleWLObj
        {
            sprDrag1 = c.Picture(l[0].Picture),
            sprDrag2 = c.Picture(l[1].Picture),
            sprDrag3 = c.Picture(l[2].Picture),
            sprDrag4 = c.Picture(l[3].Picture),
        }).ToArray();
}

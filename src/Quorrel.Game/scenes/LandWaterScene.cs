using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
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

    public static void Build(Scene scene, GameContent c, GameWords? words = null)
    {
        var frame = GameFrame.Build(scene, c, new FrameStyle("landwater", Name), words);
        var board = frame.Board;
        var driver = scene.CreateObject("LandWaterGame", board).AddComponent<PuzzleWLScript>();

        var areas = MixedSceneParts.TwoAreas(scene, board, c, ColumnHalf, "Land", "deciduous_tree", "Water", "water_wave");
        var (landTopLeft, landBottomRight, waterTopLeft, waterBottomRight) = (areas.LeftTopLeft, areas.LeftBottomRight, areas.RightTopLeft, areas.RightBottomRight);
        var places = areas.Places;
        float landX = areas.LeftX, waterX = areas.RightX;
        var placed = SceneKit.Fill(scene, "PlacedPieces", board);

        // The pier down the middle, with its four slots.
        var pier = SceneKit.Image(scene, "Pier", board, c.Rounded("panel"), new Vector2(2 * ColumnHalf - 40, 900), 0.5f, 0.5f, new Vector2(0, -50), preserveAspect: false);
        pier.Color = Palette.Cream.WithAlpha(0.94f);
        var slots = new SceneObject[4];
        for (int s = 0; s < 4; s++)
        {
            var spot = SceneKit.Image(scene, $"Slot{s}", pier.GameObject, c.Rounded("button"), new Vector2(200, 200), 0.5f, 0.5f, new Vector2(0, 330 - 220 * s));
            spot.Color = Color(0xe9dcc0, 0.75f);
            slots[s] = spot.GameObject;
        }

        var sounds = scene.CreateObject("Sounds", board);
        var pickUp = SceneKit.Sound(scene, "PickUpSound", sounds, c.Sound("pickup"));
        var landSuccess = SceneKit.Sound(scene, "LandSuccessSound", sounds, c.Sound("success"));
        var splash = SceneKit.Sound(scene, "SplashSound", sounds, c.Sound("splash"));
        var wrongDrop = SceneKit.Sound(scene, "WrongDropSound", sounds, c.Sound("wrong_drop"));
        var celebration = SceneKit.Sound(scene, "CelebrationSound", sounds, c.Sound("final_success"));
        frame.SayNamesAfter(landSuccess, splash, celebration);

        var pieces = new ZobDragPzlWL[4];
        var scales = new ScaleTransition[4];
        for (int k = 0; k < 4; k++)
        {
            bool land = k < 2;
            var img = SceneKit.Image(scene, $"Piece{k}", slots[k], null, new Vector2(PieceSize, PieceSize), 0.5f, 0.5f, Vector2.Zero, takesPointer: true);
            var o = img.GameObject;
            var piece = o.AddComponent<ZobDragPzlWL>();
            o.LocalScale = new Vector3(piece.InitScaling, piece.InitScaling, 1);
            piece.puzzleWLScript = driver;
            piece.failRotationTr = SceneKit.Wiggle(o);
            piece.AS_pickUp = pickUp;
            piece.AS_successMatch = land ? landSuccess : splash;
            piece.AS_BadMatch = wrongDrop;
            piece.matchParticles = [SceneKit.Burst(scene, $"Piece{k}Sparkle", o, setup: EffectPresets.MatchSparkle(c))];
            piece.targetObjTransform = places[k];
            piece.UpLeftBoundry = land ? landTopLeft : waterTopLeft;
            piece.DownRightBoundry = land ? landBottomRight : waterBottomRight;
            piece.front = frame.Front;
            piece.finalParent = placed;
            piece.nameVoice = frame.Voice;
            var scale = MixedSceneParts.ScaleAway(o);
            // Scaled out and hidden, the picture takes its resting size back for the next level.
            scale.OutCompleted += () => o.LocalScale = scale.Rest;
            scales[k] = scale;
            pieces[k] = piece;
        }

        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.celebrateAnimations =
        [
            SceneKit.Burst(scene, "LandConfetti", board, new Vector2(landX, 0), 0.25f, 0f, EffectPresets.ConfettiBurst(c)),
            SceneKit.Burst(scene, "WaterConfetti", board, new Vector2(waterX, 0), 0.75f, 0f, EffectPresets.ConfettiBurst(c)),
        ];
        driver.AS_celebrations = celebration;
        driver.diScripts = pieces;
        driver.diGOs = pieces.Select(p => p.GameObject).ToArray();
        driver.diRectTransforms = pieces.Select(p => p.GameObject.Rect!).ToArray();
        driver.diImgs = pieces.Select(p => p.GameObject.GetComponent<ImageWidget>()!).ToArray();
        driver.diOrigParents = slots;
        driver.diTransitions = scales;
        driver.puzzles = Levels(c, MixedLevels.DealFor(scene.Runtime.Random));

        // Until the pieces of a new level have taken their slots as home, presses on the pier are held off.
        var guard = MixedSceneParts.Guard(scene, "PierGuard", frame.Front, new Vector2(2 * ColumnHalf, 940), 0.5f, 0.5f, new Vector2(0, -50));
        scene.CreateObject("LandWaterCues", board).AddComponent<SceneCue>()
            .Follow(() => driver.IsInvoking(nameof(PuzzleWLScript.initDragStartPositions)), on => guard.TakesPointer = on);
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

    private static Engine.Graphics.Color Color(uint rgb, float alpha) =>
        Engine.Graphics.Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb).WithAlpha(alpha);
}

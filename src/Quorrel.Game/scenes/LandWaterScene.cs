using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// "Pzl_LandWater": the meadow on the left, the water on the right with the shore between them, and
/// a pier down the middle with the four start slots. Pieces 0 and 1 belong on land, pieces 2 and 3 in
/// the water; every level gives them two land and two water animals, on slots dealt out anew.
/// A step up there are six pieces, then eight, the first half for land: a wider pier holds their
/// slots in two columns, and each piece is a little smaller so that they all find room.
/// </summary>
internal static class LandWaterScene
{
    public const string Name = "Pzl_LandWater";

    /// <summary>Half the width of the middle column that holds the pier and belongs to neither area.</summary>
    public const float ColumnHalf = 165;

    /// <summary>Size of a piece before scaling.</summary>
    public const float PieceSize = 340;

    /// <summary>Half the width of the middle column above the first step, where the pier holds two columns of slots.</summary>
    public const float WideColumnHalf = 220;

    /// <summary>Size of a piece before scaling above the first step.</summary>
    public const float SmallerPieceSize = 280;

    /// <summary>Side of a slot above the first step, and the distance between two slots' centres.</summary>
    public const float SmallSlot = 172, SlotPitch = 190;

    private static readonly SortingLayout s_layout =
        new(Name, "landwater", "LandWater", ColumnHalf, PieceSize, "Land", "deciduous_tree", "Water", "water_wave");

    /// <summary>The board at <paramref name="step"/>: the first step's, then six and eight smaller pictures a level beside a wider pier.</summary>
    public static SortingLayout LayoutAt(int step) => step <= 1 ? s_layout
        : s_layout with { ColumnHalf = WideColumnHalf, PieceSize = SmallerPieceSize, PerSide = MixedLevels.SortingSize(step, MixedLevels.LandWaterLevels).PerSide };

    public static void Build(Scene scene, GameContent c, GameWords? words = null)
    {
        var s = SortingBoard<PuzzleWLScript>.Begin(scene, c, words, LayoutAt);
        var (frame, board, driver) = (s.Frame, s.Board, s.Driver);
        var layout = s.Layout;
        bool first = frame.Step <= 1;

        // The pier down the middle, with a slot for each piece: one column of four, or two columns.
        var pier = SceneKit.Image(scene, "Pier", board, c.Rounded("panel"), new Vector2(2 * layout.ColumnHalf - 40, 900), 0.5f, 0.5f, new Vector2(0, -50), preserveAspect: false);
        pier.Color = Palette.Cream.WithAlpha(0.94f);
        var slots = new SceneObject[layout.Count];
        for (int k = 0; k < slots.Length; k++)
        {
            var (size, at) = first
                ? (200f, new Vector2(0, 330 - 220 * k))
                : (SmallSlot, new Vector2((k % 2 - 0.5f) * SlotPitch, ((layout.PerSide - 1) / 2f - k / 2) * SlotPitch));
            var spot = SceneKit.Image(scene, $"Slot{k}", pier.GameObject, c.Rounded("button"), new Vector2(size, size), 0.5f, 0.5f, at);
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
        for (int k = 0; k < pieces.Length; k++)
        {
            var (piece, sparkle, scale) = pieces[k];
            piece.puzzleWLScript = driver;
            piece.AS_successMatch = k < layout.PerSide ? landSuccess : splash;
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
        driver.puzzles = Levels(c, MixedLevels.DealFor(scene.Runtime.Random), frame.Step);
        frame.Growth.setLevels(driver.puzzles.Length, pieces.Length, pieces.Length);

        // Until the pieces of a new level have taken their slots as home, presses on the pier are held off.
        s.GuardWhile("PierGuard", new Vector2(2 * layout.ColumnHalf, 940), new Vector2(0, -50),
            () => driver.IsInvoking(nameof(PuzzleWLScript.initDragStartPositions)));
    }

    /// <summary>The levels at <paramref name="step"/>, dealt anew for each game: at the first, six of two land and two water animals.</summary>
    public static PuzzleWLObj[] Levels(GameContent c, Engine.Time.GameRandom deal, int step = 1) =>
        MixedLevels.LandWater(deal, step).Select(l => new PuzzleWLObj
        {
            sprDrag1 = c.Picture(l[0].Picture),
            sprDrag2 = c.Picture(l[1].Picture),
            sprDrag3 = c.Picture(l[2].Picture),
            sprDrag4 = c.Picture(l[3].Picture),
            moreDrags = [.. l.Skip(4).Select(a => c.Picture(a.Picture))],
        }).ToArray();
}

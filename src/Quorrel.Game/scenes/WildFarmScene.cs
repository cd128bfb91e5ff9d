using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// "Pzl_WildFarm": the savanna on the left, the farm field on the right with the fence between them,
/// and the start panel standing on the fence. Pieces 0 and 1 belong to the savanna, pieces 2 and 3
/// to the farm; every level gives them two wild and two farm animals, presented in a shuffled order.
/// A step up there are six pieces, then eight, the first half wild, the rest farm, each a little
/// smaller so that a level's animals all find room in their area.
/// </summary>
internal static class WildFarmScene
{
    public const string Name = "Pzl_WildFarm";

    /// <summary>Half the width of the column in the middle that holds the start panel and belongs to neither area.</summary>
    public const float ColumnHalf = 190;

    /// <summary>Size of a piece before scaling.</summary>
    public const float PieceSize = 380;

    /// <summary>Size of a piece before scaling above the first step: held, four fit their area in two rows of two.</summary>
    public const float SmallerPieceSize = 280;

    private static readonly SortingLayout s_layout =
        new(Name, "wildfarm", "WildFarm", ColumnHalf, PieceSize, "Wild", "palm_tree", "Farm", "tractor");

    /// <summary>The board at <paramref name="step"/>: the first step's, then six and eight smaller pictures a level.</summary>
    public static SortingLayout LayoutAt(int step) => step <= 1 ? s_layout
        : s_layout with { PieceSize = SmallerPieceSize, PerSide = MixedLevels.SortingSize(step, MixedLevels.WildFarmLevels).PerSide };

    public static void Build(Scene scene, GameContent c, GameWords? words = null)
    {
        var s = SortingBoard<PuzzleWFScript>.Begin(scene, c, words, LayoutAt);
        var (frame, board, driver) = (s.Frame, s.Board, s.Driver);

        // The start panel on the fence; it slides up with each picture and away after each drop.
        var panelImage = SceneKit.Image(scene, "StartPanel", board, c.Rounded("panel"), new Vector2(320, 390), 0.5f, 0.5f, new Vector2(0, -30), preserveAspect: false);
        panelImage.Color = Palette.Cream.WithAlpha(0.96f);
        var panel = panelImage.GameObject;
        var panelTr = panel.AddComponent<MoveTransition>();
        panelTr.InOffset = new Vector2(0, -820);
        panelTr.OutOffset = new Vector2(0, -820);
        panelTr.Duration = 0.45f;
        panelTr.InCurve = Easing.BackOut;
        panelTr.OutCurve = Easing.CubicIn;

        var sounds = scene.CreateObject("Sounds", board);
        var pickUp = SceneKit.Sound(scene, "PickUpSound", sounds, c.Sound("pickup"));
        var success = SceneKit.Sound(scene, "SuccessSound", sounds, c.Sound("success"));
        var finalSuccess = SceneKit.Sound(scene, "FinalSuccessSound", sounds, c.Sound("final_success"));
        var wrongDrop = SceneKit.Sound(scene, "WrongDropSound", sounds, c.Sound("wrong_drop"));

        var pieces = s.AddPieces<ZobDragPzlWF>(_ => panel, new Vector2(0, 27), pickUp, wrongDrop);
        foreach (var (piece, sparkle, _) in pieces)
        {
            piece.puzzleWFScript = driver;
            piece.matchParticles = [sparkle];
            piece.AS_successMatch = success;
            piece.AS_successFinalMatch = finalSuccess;
            piece.finalMatchAt = pieces.Length;
        }

        frame.SayNamesAfter(success, finalSuccess);
        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.celebrateAnimations = s.AddConfetti();
        driver.dragStartBackground = panelTr;
        driver.dragStartBackgroundGO = panel;
        driver.diScripts = [.. pieces.Select(p => p.Piece)];
        driver.diGOs = [.. pieces.Select(p => p.Piece.GameObject)];
        driver.diRectTransforms = [.. pieces.Select(p => p.Piece.GameObject.Rect!)];
        driver.diImgs = [.. pieces.Select(p => p.Piece.GameObject.GetComponent<ImageWidget>()!)];
        driver.diTransitions = [.. pieces.Select(p => p.ScaleOut)];
        driver.puzzles = Levels(c, MixedLevels.DealFor(scene.Runtime.Random), frame.Step);
        frame.Growth.setLevels(driver.puzzles.Length, pieces.Length, pieces.Length);

        // The presented picture takes its place on the panel as its home once the panel has come to rest;
        // while the panel is still sliding in, presses on it are held off so the home is never taken mid-drag.
        panelTr.InCompleted += driver.lateDragInitialization;
        // The guard covers the panel's whole way up from below the screen, not only where it comes to rest.
        s.GuardWhile("StartPanelGuard", new Vector2(380, 1700), new Vector2(0, -30 + 225 - 850), () => panelTr.IsRunning && panelTr.LastWasIn);

        panel.Hide();
    }

    /// <summary>
    /// The levels at <paramref name="step"/>, dealt anew for each game: at the first, seven of two wild
    /// and two farm animals, every animal of both sets once.
    /// </summary>
    public static PuzzleWFObj[] Levels(GameContent c, Engine.Time.GameRandom deal, int step = 1) =>
        MixedLevels.WildFarm(deal, step).Select(l => new PuzzleWFObj
        {
            sprDrag1 = c.Picture(l[0].Picture),
            sprDrag2 = c.Picture(l[1].Picture),
            sprDrag3 = c.Picture(l[2].Picture),
            sprDrag4 = c.Picture(l[3].Picture),
            moreDrags = [.. l.Skip(4).Select(a => c.Picture(a.Picture))],
        }).ToArray();
}

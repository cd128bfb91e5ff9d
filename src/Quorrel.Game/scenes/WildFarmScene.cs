using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// "Pzl_WildFarm": the savanna on the left, the farm field on the right with the fence between them,
/// and the start panel standing on the fence. Pieces 0 and 1 belong to the savanna, pieces 2 and 3
/// to the farm; every level gives them two wild and two farm animals, presented in a shuffled order.
/// </summary>
internal static class WildFarmScene
{
    public const string Name = "Pzl_WildFarm";

    /// <summary>Half the width of the column in the middle that holds the start panel and belongs to neither area.</summary>
    public const float ColumnHalf = 190;

    /// <summary>Size of a piece before scaling.</summary>
    public const float PieceSize = 380;

    public static void Build(Scene scene, GameContent c, GameWords? words = null)
    {
        var frame = GameFrame.Build(scene, c, new FrameStyle("wildfarm", Name), words);
        var board = frame.Board;
        var driver = scene.CreateObject("WildFarmGame", board).AddComponent<PuzzleWFScript>();

        // The two drop areas: each half of the screen, less the middle column of the start panel.
        var areas = MixedSceneParts.TwoAreas(scene, board, c, ColumnHalf, "Wild", "palm_tree", "Farm", "tractor");
        var (wildTopLeft, wildBottomRight, farmTopLeft, farmBottomRight) = (areas.LeftTopLeft, areas.LeftBottomRight, areas.RightTopLeft, areas.RightBottomRight);
        var places = areas.Places;
        float wildX = areas.LeftX, farmX = areas.RightX;
        var placed = SceneKit.Fill(scene, "PlacedPieces", board);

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

        var pieces = new ZobDragPzlWF[4];
        var scales = new ScaleTransition[4];
        for (int k = 0; k < 4; k++)
        {
            bool wild = k < 2;
            var img = SceneKit.Image(scene, $"Piece{k}", panel, null, new Vector2(PieceSize, PieceSize), 0.5f, 0.5f, new Vector2(0, 27), takesPointer: true);
            var o = img.GameObject;
            o.LocalScale = driver.INIT_SCALE;
            var piece = o.AddComponent<ZobDragPzlWF>();
            piece.puzzleWFScript = driver;
            piece.matchParticles = [SceneKit.Burst(scene, $"Piece{k}Sparkle", o, setup: EffectPresets.MatchSparkle(c))];
            piece.failRotationTr = SceneKit.Wiggle(o);
            piece.AS_pickUp = pickUp;
            piece.AS_successMatch = success;
            piece.AS_successFinalMatch = finalSuccess;
            piece.AS_BadMatch = wrongDrop;
            piece.targetObjTransform = places[k];
            piece.UpLeftBoundry = wild ? wildTopLeft : farmTopLeft;
            piece.DownRightBoundry = wild ? wildBottomRight : farmBottomRight;
            piece.front = frame.Front;
            piece.finalParent = placed;
            piece.nameVoice = frame.Voice;
            scales[k] = MixedSceneParts.ScaleAway(o);
            pieces[k] = piece;
        }

        frame.SayNamesAfter(success, finalSuccess);
        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.celebrateAnimations =
        [
            SceneKit.Burst(scene, "WildConfetti", board, new Vector2(wildX, 0), 0.25f, 0f, EffectPresets.ConfettiBurst(c)),
            SceneKit.Burst(scene, "FarmConfetti", board, new Vector2(farmX, 0), 0.75f, 0f, EffectPresets.ConfettiBurst(c)),
        ];
        driver.dragStartBackground = panelTr;
        driver.dragStartBackgroundGO = panel;
        driver.diScripts = pieces;
        driver.diGOs = pieces.Select(p => p.GameObject).ToArray();
        driver.diRectTransforms = pieces.Select(p => p.GameObject.Rect!).ToArray();
        driver.diImgs = pieces.Select(p => p.GameObject.GetComponent<Quorrel.Engine.Ui.ImageWidget>()!).ToArray();
        driver.diTransitions = scales;
        driver.puzzles = Levels(c, MixedLevels.DealFor(scene.Runtime.Random));

        // The presented picture takes its place on the panel as its home once the panel has come to rest;
        // while the panel is still sliding in, presses on it are held off so the home is never taken mid-drag.
        panelTr.InCompleted += driver.lateDragInitialization;
        // The guard covers the panel's whole way up from below the screen, not only where it comes to rest.
        var guard = MixedSceneParts.Guard(scene, "StartPanelGuard", frame.Front, new Vector2(380, 1700), 0.5f, 0.5f, new Vector2(0, -30 + 225 - 850));
        scene.CreateObject("WildFarmCues", board).AddComponent<SceneCue>()
            .Follow(() => panelTr.IsRunning && panelTr.LastWasIn, on => guard.TakesPointer = on);

        panel.Hide();
    }

    /// <summary>Seven levels, dealt anew for each game: two wild and two farm animals each, every animal of both sets once.</summary>
    public static PuzzleWFObj[] Levels(GameContent c, Engine.Time.GameRandom deal) =>
        MixedLevels.WildFarm(deal).Select(l => new PuzzleWFObj
        {
            sprDrag1 = c.Picture(l[0].Picture),
            sprDrag2 = c.Picture(l[1].Picture),
            sprDrag3 = c.Picture(l[2].Picture),
            sprDrag4 = c.Picture(l[3].Picture),
        }).ToArray();
}

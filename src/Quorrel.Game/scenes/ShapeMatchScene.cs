using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// The shape-matching game of a category: up to five dark outlines dealt over the board (six a step
/// up, and at the top six that look alike), and the animals presented one at a time on a panel at the
/// left, to be dragged onto their outlines.
/// </summary>
internal static class ShapeMatchScene
{
    /// <summary>Most pieces (and outlines) a level of the first step uses.</summary>
    public const int Slots = 5;

    /// <summary>Resting size of a piece on the start panel, as a fraction of its outline.</summary>
    public const float RestScale = 0.8f;

    public static void Build(Scene scene, GameContent content, AnimalCategory category, GameWords? words = null)
    {
        string name = "Pzl_1_" + AnimalSceneKit.SceneWord(category);
        var frame = GameFrame.Build(scene, content, new FrameStyle(AnimalSceneKit.BackgroundKey(category), name), words);
        var board = frame.Board;
        var effects = AnimalSceneKit.EffectsLayer(scene, frame);
        var sounds = AnimalSceneKit.MakePieceSounds(scene, content, board);
        var shape = new Vector2(AnimalLevels.ShapeSize, AnimalLevels.ShapeSize);
        var authored = AnimalLevels.ShapeLevels(category, frame.Step);
        // As many pieces as the largest level needs; the first step always has its five.
        int slots = Math.Max(Slots, authored.Max(l => l.Animals.Length));

        // The outlines: a place that moves, holding its dark picture (hidden once its animal is on it).
        var destPlaces = new SceneObject[slots];
        var destImages = new Engine.Ui.ImageWidget[slots];
        for (int i = 0; i < slots; i++)
        {
            destPlaces[i] = SceneKit.Ui(scene, $"Outline{i}", board, shape, pos: AnimalSceneKit.OnBoard(0, 0));
            destImages[i] = SceneKit.Image(scene, $"OutlinePicture{i}", destPlaces[i], null, shape);
            destImages[i].Color = new Engine.Graphics.Color(1, 1, 1, 0.9f);
        }

        // The start panel; it slides in with each presented piece and out after each correct drop.
        var panelImg = AnimalSceneKit.Panel(scene, content, "StartPanel", board,
            new Vector2(AnimalLevels.ShapeStartPanel, AnimalLevels.ShapeStartPanel),
            AnimalSceneKit.OnBoard(AnimalLevels.ShapeStartSpot.X, AnimalLevels.ShapeStartSpot.Y));
        var panel = panelImg.GameObject;
        var panelMove = panel.AddComponent<MoveTransition>();
        panelMove.InOffset = new Vector2(0, -720);
        panelMove.OutOffset = new Vector2(-520, 0);
        panelMove.Duration = 0.35f;
        panelMove.InCurve = Easing.BackOut;
        panelMove.OutCurve = Easing.CubicIn;

        var pieces = new ZobDragPzl1[slots];
        var pieceImages = new Engine.Ui.ImageWidget[slots];
        var scaleOuts = new ScaleTransition[slots];
        var locks = new ParticleEffect[slots];
        var driverObject = scene.CreateObject("ShapeMatch", board);
        var driver = driverObject.AddComponent<Puzzle1Script>();
        for (int i = 0; i < slots; i++)
        {
            var img = SceneKit.Image(scene, $"Piece{i}", panel, null, shape, takesPointer: true);
            var o = img.GameObject;
            o.LocalScale = new Vector3(RestScale, RestScale, 1);
            var piece = o.AddComponent<ZobDragPzl1>();
            piece.failRotationTr = SceneKit.Wiggle(o);
            piece.AS_pickUp = sounds.PickUp;
            piece.AS_successMatch = sounds.Success;
            piece.AS_successFinalMatch = sounds.FinalSuccess;
            piece.AS_BadMatch = sounds.Bad;
            piece.puzzle1Script = driver;
            piece.imgIndex = i;
            piece.SnapRange = 110;
            piece.DragScaling = 1f;
            piece.InitScaling = RestScale;
            piece.front = frame.Front;
            var away = o.AddComponent<ScaleTransition>();
            away.Duration = 0.4f;
            away.OutCurve = Easing.CubicIn;
            pieces[i] = piece;
            pieceImages[i] = img;
            scaleOuts[i] = away;
            locks[i] = AnimalSceneKit.FollowingBurst(scene, $"LockBurst{i}", effects, destPlaces[i], EffectPresets.Sparkles(content));
        }

        var celebration = new[]
        {
            SceneKit.Burst(scene, "CelebrationLeft", effects, new Vector2(-420, -380), setup: EffectPresets.Confetti(content)),
            SceneKit.Burst(scene, "CelebrationRight", effects, new Vector2(420, -380), setup: EffectPresets.Confetti(content)),
            SceneKit.Burst(scene, "CelebrationStars", effects, AnimalSceneKit.OnBoard(150, 0), setup: EffectPresets.Stars(content)),
        };

        var levels = authored.Select(l =>
        {
            var animals = l.Animals.Select(AnimalSceneKit.Animal).ToArray();
            return new Puzzle1Obj
            {
                nrItems = animals.Length,
                dragSprites = animals.Select(a => content.Picture(a.Picture)).ToArray(),
                destSprites = animals.Select(content.Silhouette).ToArray(),
                destTransforms = destPlaces.Take(animals.Length).ToArray(),
                destPositions = l.Candidates.Select(p => new Vector3(AnimalSceneKit.OnBoard(p.X, p.Y), 0)).ToArray(),
            };
        }).ToArray();

        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.initScale = new Vector3(RestScale, RestScale, 1);
        driver.celebrationParticles = celebration;
        driver.dragStartBackground = panelMove;
        driver.dragStartBackgroundGO = panel;
        driver.lockAnimations = locks;
        driver.diScripts = pieces;
        driver.diGOs = pieces.Select(p => p.GameObject).ToArray();
        driver.diRectTransforms = pieces.Select(p => p.GameObject.Rect!).ToArray();
        driver.diImages = pieceImages;
        driver.diOrigParent = panel;
        driver.diOrigPosition = Vector3.Zero;
        driver.diScaleTransitions = scaleOuts;
        driver.destImages = destImages;
        driver.destRectTransforms = destPlaces.Select(d => d.Rect!).ToArray();
        driver.destGOs = destImages.Select(d => d.GameObject).ToArray();
        driver.puzzles = levels;
        frame.Growth.setLevels(levels.Length, levels.Min(l => l.nrItems), levels.Max(l => l.nrItems));
        driver.nameVoice = frame.Voice;
        frame.SayNamesAfter(sounds.Success, sounds.FinalSuccess);

        // A presented piece is armed once the panel has brought it to rest at the start spot.
        panel.AddComponent<SceneCue>().WhenShown(panelMove.TransitionIn);
        panelMove.InCompleted += driver.initDragStartPositions;
        panel.Hide();

        // The next level's pieces come back once every finished piece has scaled away.
        foreach (var away in scaleOuts)
            away.OutCompleted += () =>
            {
                if (scaleOuts.Any(t => t.IsRunning)) return;
                driver.ResetAndShowFirstImage();
            };
    }
}

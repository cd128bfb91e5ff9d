using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// "Pzl_Matcher": six cards in three columns and two rows on a panel that fills the board below the
/// progress bar (a step up, eight cards in four columns and two rows; at the top, twelve in four
/// columns and three rows). The grid's cells follow the panel's size on any window shape; each card
/// is drawn square in its cell. A card is a back and a face, each turned about the vertical axis.
/// </summary>
internal static class MatcherScene
{
    public const string Name = "Pzl_Matcher";

    /// <summary>Seconds each half of a card's turn takes.</summary>
    public const float HalfTurn = 0.16f;

    public static void Build(Scene scene, GameContent c, GameWords? words = null)
    {
        var frame = GameFrame.Build(scene, c, new FrameStyle("mixed", Name), words);
        var board = frame.Board;
        var driver = scene.CreateObject("MatcherGame", board).AddComponent<ZobMatcherScript>();
        var (cards, columns) = CardsAt(frame.Step);

        // The panel of cards, below the progress bar.
        var panel = scene.CreateUi("CardPanel", board);
        panel.Rect!.Stretch(left: 110, bottom: 40, right: 110, top: 140);
        var grid = panel.AddComponent<GridLayout>();
        grid.Columns = columns;
        var fit = panel.AddComponent<ZobDynGrid>();
        fit.nrRows = columns;
        fit.nrColumns = cards / columns;
        fit.horizontalSpacingPercent = 0.12f;
        fit.verticalSpacingPercent = 0.12f;
        fit.rectTransform = panel.Rect!;
        fit.gridLayoutGroup = grid;
        var panelTr = panel.AddComponent<ScaleTransition>();
        panelTr.AwayScale = new Vector3(0, 0, 1);
        panelTr.Delay = 0.6f;
        panelTr.Duration = 0.45f;
        panelTr.InCurve = Easing.BackOut;
        panelTr.OutCurve = Easing.CubicIn;

        var sounds = scene.CreateObject("Sounds", board);
        AudioSource[] flips =
        [
            SceneKit.Sound(scene, "FlipSound1", sounds, c.Sound("flip1")),
            SceneKit.Sound(scene, "FlipSound2", sounds, c.Sound("flip2")),
            SceneKit.Sound(scene, "FlipSound3", sounds, c.Sound("flip3")),
        ];

        var backs = new SceneObject[cards];
        var faces = new SceneObject[cards];
        var pictures = new ImageWidget[cards];
        var backTurns = new RotateTransition[cards];
        var faceTurns = new RotateTransition[cards];
        var sparkles = new ParticleEffect[cards];
        for (int i = 0; i < cards; i++)
        {
            int idx = i;
            var card = scene.CreateUi($"Card{i}", panel);

            var face = SceneKit.Fill(scene, $"CardFace{i}", card);
            var faceImage = face.AddComponent<ImageWidget>();
            faceImage.Sprite = c.Rounded("panel");
            faceImage.PreserveAspect = true;
            faceImage.Color = Palette.Cream;
            var picture = SceneKit.Fill(scene, $"CardPicture{i}", face);
            picture.Rect!.Stretch(34, 34, 34, 34);
            pictures[i] = picture.AddComponent<ImageWidget>();
            pictures[i].PreserveAspect = true;
            sparkles[i] = SceneKit.Burst(scene, $"CardSparkle{i}", face, setup: EffectPresets.MatchSparkle(c, count: 22));
            faceTurns[i] = HalfTurnOf(face);
            faces[i] = face;

            var back = SceneKit.Fill(scene, $"CardBack{i}", card);
            back.Rect!.TakesPointer = true;
            var backImage = back.AddComponent<ImageWidget>();
            backImage.Sprite = c.CardBack;
            backImage.PreserveAspect = true;
            backTurns[i] = HalfTurnOf(back);
            backs[i] = back;

            // A tap on a card lying face down, and not already turning, turns it up.
            var turn = backTurns[i];
            back.AddComponent<Button>().OnClick(() =>
            {
                if (turn.IsRunning) return;
                driver.showCard(idx);
                driver.playCardFlip();
            });
            turn.OutCompleted += () => driver.showCardPart2(idx);
            faceTurns[i].OutCompleted += () => driver.hideCardPart2(idx);
            back.Hide();
        }

        driver.zobProgressScript = frame.Progress;
        driver.zobEndMenu = frame.EndMenu;
        driver.celebrationParticles = SceneKit.Burst(scene, "PanelConfetti", board, default, 0.5f, 0f, EffectPresets.ConfettiBurst(c));
        driver.AS_cardsFlip = flips;
        driver.AS_successMatch = SceneKit.Sound(scene, "SuccessSound", sounds, c.Sound("success"));
        driver.AS_successFinalMatch = SceneKit.Sound(scene, "FinalSuccessSound", sounds, c.Sound("final_success"));
        driver.AS_matchWrong = SceneKit.Sound(scene, "WrongMatchSound", sounds, c.Sound("wrong_match"));
        driver.AS_SwOut = SceneKit.Sound(scene, "SwooshSound", sounds, c.Sound("swoosh"));
        driver.mainPanelTrScale = panelTr;
        driver.nameVoice = frame.Voice;
        frame.SayNamesAfter(driver.AS_successMatch, driver.AS_successFinalMatch, driver.AS_SwOut);
        driver.mainPanelGo = panel;
        driver.BgGOs = backs;
        driver.FgGOs = faces;
        driver.FgIMGs = pictures;
        driver.BgRotates = backTurns;
        driver.FgRotates = faceTurns;
        driver.FgParticles = sparkles;
        driver.matcherPanels = Panels(c, MixedLevels.DealFor(scene.Runtime.Random), frame.Step);
        frame.Growth.setLevels(driver.matcherPanels.Length, cards, cards);

        // A dealt panel grows in face up; the cards turn down once it is there. After its third pair
        // it shrinks away with the swoosh, the next panel is dealt and grows back in.
        panelTr.InCompleted += driver.hideAllCardsWithDelay;
        panelTr.OutCompleted += () =>
        {
            bool more = driver.PanelsLeft > 0;
            driver.showNextPanelWithDelay();
            if (more) panelTr.TransitionIn();
        };
        scene.CreateObject("MatcherCues", board).AddComponent<SceneCue>()
            .AtStart(panelTr.TransitionIn)
            .WhenBecomes(() => panelTr.IsRunning && !panelTr.LastWasIn, driver.playSwOutWithDelay);
    }

    /// <summary>The cards of a panel at <paramref name="step"/>, and the columns they are laid out in: 6 in 3, 8 in 4, 12 in 4.</summary>
    public static (int Cards, int Columns) CardsAt(int step)
    {
        int cards = 2 * MixedLevels.MemorySize(step).Pairs;
        return (cards, cards <= 6 ? 3 : 4);
    }

    /// <summary>The panels at <paramref name="step"/>, dealt anew for each game: seven of a farm, a wild and a sea animal at the first.</summary>
    public static MatcherObj2x3[] Panels(GameContent c, Engine.Time.GameRandom deal, int step = 1) =>
        MixedLevels.Memory(deal, step).Select(p => new MatcherObj2x3 { sprHalfs = [.. p.Select(a => c.Picture(a.Picture))] }).ToArray();

    private static RotateTransition HalfTurnOf(SceneObject side)
    {
        var t = side.AddComponent<RotateTransition>();
        t.AwayRotation = new Vector3(0, 90, 0);
        t.Duration = HalfTurn;
        t.InCurve = Easing.CubicOut;
        t.OutCurve = Easing.CubicIn;
        return t;
    }
}

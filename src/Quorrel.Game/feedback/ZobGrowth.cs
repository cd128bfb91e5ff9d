using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// Watches one game for the step rule (<see cref="GrowthRule"/>): when the end-of-level popup opens, or
/// when the child leaves by the home button first, it sums up the game (its levels, the wrong drops and
/// taps of every piece, the memory game's unmatched pairs, the hints shown and the time since the scene
/// started) and, while the games grow with the child, keeps the game's next step in the settings at
/// once. It changes nothing in the game itself: the step a scene is played at is read when the scene
/// is built (<see cref="GameFrame.Step"/>).
/// </summary>
public sealed class ZobGrowth : Component
{
    /// <summary>The game's scene, whose step this keeps.</summary>
    public string sceneName = "";
    /// <summary>The step the scene was built at.</summary>
    public int step = 1;
    /// <summary>Whether the games grew with the child when the scene was built (the switch GROW).</summary>
    public bool growing;
    /// <summary>Whether this run moves steps at all; a run that hammers the game at random (the monkey) keeps them as they are.</summary>
    public bool movesSteps = true;
    /// <summary>Levels in the game.</summary>
    public int levelCount;
    /// <summary>Pieces (or cards, or animals) of the smallest level.</summary>
    public int piecesFewest;
    /// <summary>Pieces (or cards, or animals) of the largest level.</summary>
    public int piecesMost;

    /// <summary>How the game went, once it has ended by the popup or the home button; null before.</summary>
    public GameOutcome? Outcome { get; private set; }

    /// <summary>Where the game stands on its ladder after this game, once decided and kept; null when nothing was kept.</summary>
    public StepState? Next { get; private set; }

    /// <summary>The size of a level, as a report says it: "4 pieces", or "3 to 5 pieces" when the levels differ.</summary>
    public string PiecesText => piecesFewest == piecesMost ? $"{piecesMost} pieces" : $"{piecesFewest} to {piecesMost} pieces";

    /// <summary>The author's part: how many levels the game has and how many pieces the smallest and the largest hold.</summary>
    public void setLevels(int levels, int fewest, int most)
    {
        levelCount = levels;
        piecesFewest = fewest;
        piecesMost = most;
    }

    /// <summary>The start's option that holds every game of a run at its step (<see cref="HoldSteps"/>).</summary>
    public const string StepsHeld = "steps-held";

    /// <summary>
    /// Holds every game of the run on <paramref name="runtime"/> at the step its settings hold, whatever
    /// the games give: random play (the monkey's) is no child to grow with. The run's facts note it, so a
    /// replay of it holds them too.
    /// </summary>
    public static void HoldSteps(Engine.Runtime runtime)
    {
        if (runtime.Facts.Options.Contains(StepsHeld)) return;
        runtime.Facts.Options.Add(StepsHeld);
        runtime.Scenes.SceneLoaded += scene =>
        {
            foreach (var growth in scene.FindComponents<ZobGrowth>()) growth.movesSteps = false;
        };
    }

    /// <summary>The popup opened: the game was played to its end.</summary>
    public void gameFinished() => decide(GameEnd.Finished);

    /// <summary>The home button was pressed before the popup opened.</summary>
    public void gameLeftByHome()
    {
        if (Outcome == null) decide(GameEnd.LeftByHome);
    }

    private void decide(GameEnd end)
    {
        if (Outcome != null) return;
        int wrongs = 0;
        foreach (var piece in GameObject.Scene.FindComponents<ZobDragBase>()) wrongs += piece.WrongDropsInGame;
        foreach (var cards in GameObject.Scene.FindComponents<ZobMatcherScript>()) wrongs += cards.WrongPairs;
        int hints = GameObject.Scene.FindComponent<ZobHints>()?.HintsShown ?? 0;
        var outcome = new GameOutcome(end, levelCount, wrongs, hints, Time.TimeSinceSceneLoad, GameSteps.Par(sceneName, step));
        Outcome = outcome;
        if (!growing || !movesSteps || !SettingsTable.Has(GameSteps.Key(sceneName))) return;
        var next = GrowthRule.Next(GameSteps.StateOf(Runtime, sceneName) with { Step = step }, outcome);
        ZobSettingsManager.remember(Runtime, GameSteps.Key(sceneName), next.Encode());
        Next = next;
    }
}

using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.MixedGames;

/// <summary>The two sorting games seen alike, for tables of cases over both.</summary>
internal sealed class SortingGame
{
    private SortingGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public PuzzleWFScript? WildFarm { get; private init; }
    public PuzzleWLScript? LandWater { get; private init; }

    public static SortingGame Open(string scene, float aspect = 16f / 9f)
    {
        var h = MixedPlay.Open(scene, aspect: aspect);
        return new SortingGame(h)
        {
            WildFarm = h.Scene.FindComponent<PuzzleWFScript>(),
            LandWater = h.Scene.FindComponent<PuzzleWLScript>(),
        };
    }

    public int Level => WildFarm?.CurrentLevel ?? LandWater!.CurrentLevel;
    public int Levels => WildFarm?.puzzles.Length ?? LandWater!.puzzles.Length;
    public bool Finished => WildFarm?.IsFinished ?? LandWater!.IsFinished;
    public ZobDragSortBase[] Pieces => WildFarm != null ? WildFarm.diScripts : LandWater!.diScripts;
    public SceneObject[] PieceObjects => WildFarm?.diGOs ?? LandWater!.diGOs;

    /// <summary>Seconds from the fourth drop of a level to the next level.</summary>
    public double LevelGap => WildFarm != null ? 2.0 : 3.7;

    /// <summary>The pictures of a level for pieces 0 to 3.</summary>
    public Sprite[] Pictures(int level) => WildFarm != null
        ? [WildFarm.puzzles[level].sprDrag1, WildFarm.puzzles[level].sprDrag2, WildFarm.puzzles[level].sprDrag3, WildFarm.puzzles[level].sprDrag4]
        : [LandWater!.puzzles[level].sprDrag1, LandWater.puzzles[level].sprDrag2, LandWater.puzzles[level].sprDrag3, LandWater.puzzles[level].sprDrag4];

    /// <summary>Tells the driver of a drop, as a piece does.</summary>
    public void Drop(int idx)
    {
        if (WildFarm != null) WildFarm.matchingPart(idx);
        else LandWater!.matchingPart(idx);
    }

    /// <summary>The driver's operation that presents the next picture (or lays out the next level).</summary>
    public void ShowNextImage()
    {
        if (WildFarm != null) WildFarm.showNextImage();
        else LandWater!.showNextImage();
    }

    /// <summary>The driver's operation that advances to the next level.</summary>
    public void NextLevel()
    {
        if (WildFarm != null) WildFarm.loadNextPuzzle();
        else LandWater!.showNextImage();
    }

    /// <summary>Whether a picture waits on the start panel or slots, at rest, to be dragged.</summary>
    public bool Ready => Level >= 0 && !Finished && (WildFarm == null || !WildFarm.dragStartBackground.IsRunning);

    /// <summary>
    /// Plays the whole game by telling the driver of four drops per level, each once the game is ready
    /// for it; returns the bar's value at the start of every level.
    /// </summary>
    public List<float> PlayThroughByDrops()
    {
        var bars = new List<float>();
        for (int level = 0; level < Levels; level++)
        {
            Host.StepUntil(() => Level == level && Ready);
            bars.Add(Host.Bar());
            for (int m = 0; m < 4; m++)
            {
                Host.StepUntil(() => Ready, 5);
                Drop(0);
                Host.StepSeconds(1.05f);
            }
        }
        Host.StepUntil(() => Finished, 10);
        return bars;
    }
}

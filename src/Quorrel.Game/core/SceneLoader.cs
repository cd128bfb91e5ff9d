using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// Moves the player between the menu and the twelve games. Each operation starts its own routine,
/// which waits 0.1 s (so a button's press is seen and heard) and then loads its scene. Nothing
/// guards a second request during the wait: each runs its own routine.
/// </summary>
public sealed class SceneLoader : Component
{
    private const float LoadDelay = 0.1f;

    /// <summary>Back to the menu.</summary>
    public void LoadMenu() => StartRoutine(LoadMenuScene());

    /// <summary>The farm shape-matching puzzle.</summary>
    public void Load_Puzzle_1_Farm() => StartRoutine(LoadPzl1_Farm());

    /// <summary>The farm shape-matching puzzle again (its restart button).</summary>
    public void Reload_Puzzle_1_Farm() => StartRoutine(LoadPzl1_Farm());

    /// <summary>The farm six-part puzzle.</summary>
    public void Load_Puzzle_2_Farm() => StartRoutine(LoadPzl2_Farm());

    /// <summary>The farm six-part puzzle again (its restart button).</summary>
    public void Reload_Puzzle_2_Farm() => StartRoutine(LoadPzl2_Farm());

    /// <summary>The farm four-piece puzzle.</summary>
    public void Load_Puzzle_3_Farm() => StartRoutine(LoadPzl3_Farm());

    /// <summary>The farm four-piece puzzle again (its restart button).</summary>
    public void Reload_Puzzle_3_Farm() => StartRoutine(LoadPzl3_Farm());

    /// <summary>The wild shape-matching puzzle.</summary>
    public void Load_Puzzle_1_Wild() => StartRoutine(LoadPzl1_Wild());

    /// <summary>The wild six-part puzzle.</summary>
    public void Load_Puzzle_2_Wild() => StartRoutine(LoadPzl2_Wild());

    /// <summary>The wild four-piece puzzle.</summary>
    public void Load_Puzzle_3_Wild() => StartRoutine(LoadPzl3_Wild());

    /// <summary>The sea shape-matching puzzle.</summary>
    public void Load_Puzzle_1_Marine() => StartRoutine(LoadPzl1_Marine());

    /// <summary>The sea six-part puzzle.</summary>
    public void Load_Puzzle_2_Marine() => StartRoutine(LoadPzl2_Marine());

    /// <summary>The sea four-piece puzzle.</summary>
    public void Load_Puzzle_3_Marine() => StartRoutine(LoadPzl3_Marine());

    /// <summary>The wild/farm sorting game.</summary>
    public void Load_Puzzle_WildFarm() => StartRoutine(LoadPzl_WildFarm());

    /// <summary>The land/water sorting game.</summary>
    public void Load_Puzzle_LandWater() => StartRoutine(LoadPzl_LandWater());

    /// <summary>The memory game.</summary>
    public void Load_Puzzle_Matcher() => StartRoutine(LoadPzl_Matcher());

    /// <summary>
    /// Scene <paramref name="sceneName"/>, after the same wait, for a scene outside the thirteen (a
    /// demonstration restarting itself); the game's own scenes have their operations above.
    /// </summary>
    internal void LoadOther(string sceneName) => StartRoutine(LoadAfterWait(sceneName));

    /// <summary>Loads the six-part game of the family's own pictures.</summary>
    public void Load_Puzzle_2_Photos() => StartRoutine(LoadAfterWait(PhotoGameScenes.SixPart));

    /// <summary>Loads the four-piece jigsaw of the family's own pictures.</summary>
    public void Load_Puzzle_3_Photos() => StartRoutine(LoadAfterWait(PhotoGameScenes.Jigsaw));

    private IEnumerator<float> LoadMenuScene() => LoadAfterWait("MenuScene");
    private IEnumerator<float> LoadPzl1_Farm() => LoadAfterWait("Pzl_1_Farm");
    private IEnumerator<float> LoadPzl2_Farm() => LoadAfterWait("Pzl_2_Farm");
    private IEnumerator<float> LoadPzl3_Farm() => LoadAfterWait("Pzl_3_Farm");
    private IEnumerator<float> LoadPzl1_Wild() => LoadAfterWait("Pzl_1_Wild");
    private IEnumerator<float> LoadPzl2_Wild() => LoadAfterWait("Pzl_2_Wild");
    private IEnumerator<float> LoadPzl3_Wild() => LoadAfterWait("Pzl_3_Wild");
    private IEnumerator<float> LoadPzl1_Marine() => LoadAfterWait("Pzl_1_Marine");
    private IEnumerator<float> LoadPzl2_Marine() => LoadAfterWait("Pzl_2_Marine");
    private IEnumerator<float> LoadPzl3_Marine() => LoadAfterWait("Pzl_3_Marine");
    private IEnumerator<float> LoadPzl_WildFarm() => LoadAfterWait("Pzl_WildFarm");
    private IEnumerator<float> LoadPzl_LandWater() => LoadAfterWait("Pzl_LandWater");
    private IEnumerator<float> LoadPzl_Matcher() => LoadAfterWait("Pzl_Matcher");

    private IEnumerator<float> LoadAfterWait(string scene)
    {
        yield return LoadDelay;
        Runtime.Scenes.Load(scene);
    }
}

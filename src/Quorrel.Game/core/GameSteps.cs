namespace Quorrel;

/// <summary>
/// The ladders of the games: where each game's step is kept, the step a scene is played at, and
/// the par time of each game at each step. Step 1 is the game as it always was; <see cref="GrowthRule"/> moves a
/// game along its ladder.
/// </summary>
public static class GameSteps
{
    /// <summary>The games that grow with the child: the twelve (the two of the family's pictures always stay at their first step).</summary>
    public static IReadOnlyList<string> Games => GameScenes.Games;

    /// <summary>The preference key that holds the step of the game in scene <paramref name="scene"/>.</summary>
    public static string Key(string scene) => "STEP_" + scene;

    /// <summary>
    /// Seconds a quick, steady player takes for a whole game at each step (1 to 3), by the kind of game
    /// (the scene's name up to its last underscore, so the three categories of a game share theirs): the
    /// bot's time when it drags, on the headless host, rounded up to the next ten. A game that takes
    /// more than twice this does not go up a step.
    /// </summary>
    private static readonly Dictionary<string, double[]> s_par = new(StringComparer.Ordinal)
    {
        ["Pzl_1"] = [60, 70, 60],
        ["Pzl_2"] = [80, 80, 60],
        ["Pzl_3"] = [60, 60, 60],
        ["Pzl_WildFarm"] = [90, 70, 70],
        ["Pzl_LandWater"] = [60, 50, 40],
        ["Pzl_Matcher"] = [60, 50, 50],
    };

    /// <summary>The par time of the game in <paramref name="scene"/> at <paramref name="step"/>; see <see cref="s_par"/>.</summary>
    public static double Par(string scene, int step)
    {
        string kind = s_par.ContainsKey(scene) ? scene : scene[..Math.Max(0, scene.LastIndexOf('_'))];
        return s_par.TryGetValue(kind, out var par) ? par[Math.Clamp(step, 1, par.Length) - 1] : double.PositiveInfinity;
    }

    /// <summary>Whether the games grow with the child for a component of <paramref name="runtime"/> (the switch <c>GROW</c>).</summary>
    public static bool Growing(Engine.Runtime runtime) => ZobSettingsManager.settingFor(runtime, ZOBConstants.PP_GROW) == 1;

    /// <summary>Where the game in <paramref name="scene"/> stands on its ladder, as the settings hold it (whether or not the switch is on).</summary>
    public static StepState StateOf(Engine.Runtime runtime, string scene) =>
        SettingsTable.Has(Key(scene)) ? StepState.Decode(ZobSettingsManager.settingFor(runtime, Key(scene))) : StepState.First;

    /// <summary>The step the game in <paramref name="scene"/> is played at now: its own, or 1 while the switch is off.</summary>
    public static int StepFor(Engine.Runtime runtime, string scene) => Growing(runtime) ? StateOf(runtime, scene).Step : 1;
}

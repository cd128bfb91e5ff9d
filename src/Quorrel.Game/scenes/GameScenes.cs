using Quorrel.Content;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>The thirteen scenes of the game by name, and the one place that registers every builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string Menu = "MenuScene";

    /// <summary>The twelve game scenes, in menu order: three per category.</summary>
    public static readonly string[] Games =
    [
        "Pzl_1_Farm", "Pzl_2_Farm", "Pzl_3_Farm",
        "Pzl_1_Wild", "Pzl_2_Wild", "Pzl_3_Wild",
        "Pzl_1_Marine", "Pzl_2_Marine", "Pzl_3_Marine",
        "Pzl_WildFarm", "Pzl_LandWater", "Pzl_Matcher",
    ];

    /// <summary>Registers every scene's builder, with the game's words in English.</summary>
    public static void RegisterAll(SceneManager scenes) =>
        RegisterAll(scenes, new GameWords(GameContent.Default.Text, GameText.ReferenceCode));

    /// <summary>
    /// Registers every scene's builder; the scenes show <paramref name="words"/>. A later registration
    /// of a name replaces an earlier one.
    /// </summary>
    public static void RegisterAll(SceneManager scenes, GameWords words)
    {
        PlaceholderScenes.Register(scenes, words);
        MenuSceneBuilder.Register(scenes, words);
        AnimalGameScenes.Register(scenes);
        MixedGameScenes.Register(scenes);
        ContentSheetScene.Register(scenes);
        EngineDemoScene.Register(scenes);
        GameFrameDemo.Register(scenes);
    }
}

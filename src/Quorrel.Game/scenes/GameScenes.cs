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

    /// <summary>Registers every scene's builder with <paramref name="content"/>, with the game's words in English.</summary>
    public static void RegisterAll(SceneManager scenes, GameContent content) =>
        RegisterAll(scenes, content, new GameWords(content.Text, GameText.ReferenceCode));

    /// <summary>
    /// Registers every scene's builder, each building with <paramref name="content"/> (its pictures,
    /// sounds and the pictures made from them); the scenes show <paramref name="words"/>. A later
    /// registration of a name replaces an earlier one.
    /// </summary>
    public static void RegisterAll(SceneManager scenes, GameContent content, GameWords words)
    {
        PlaceholderScenes.Register(scenes, content, words);
        MenuSceneBuilder.Register(scenes, content, words);
        AnimalGameScenes.Register(scenes, content, words);
        MixedGameScenes.Register(scenes, content, words);
        ContentSheetScene.Register(scenes, content);
        EngineDemoScene.Register(scenes, content);
        GameFrameDemo.Register(scenes, content);
    }

    /// <summary>The registration of every scene with <paramref name="content"/> (words in English), for a host that takes one.</summary>
    public static Action<SceneManager> All(GameContent content) => scenes => RegisterAll(scenes, content);

    /// <summary>The registration of every scene with <paramref name="content"/> showing <paramref name="words"/>.</summary>
    public static Action<SceneManager> All(GameContent content, GameWords words) => scenes => RegisterAll(scenes, content, words);
}

using Quorrel.Content;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>The nine animal games: shape matching, the six-part and the four-piece puzzle of each category.</summary>
internal static class AnimalGameScenes
{
    private static readonly AnimalCategory[] s_categories = [AnimalCategory.Farm, AnimalCategory.Wild, AnimalCategory.Sea];

    /// <summary>The nine scene names, game by game.</summary>
    public static IEnumerable<string> Names =>
        from game in new[] { "Pzl_1_", "Pzl_2_", "Pzl_3_" }
        from c in s_categories
        select game + AnimalSceneKit.SceneWord(c);

    public static void Register(SceneManager scenes, GameContent content, GameWords words)
    {
        foreach (var c in s_categories)
        {
            var category = c;
            string word = AnimalSceneKit.SceneWord(category);
            scenes.Register("Pzl_1_" + word, s => ShapeMatchScene.Build(s, content, category, words));
            scenes.Register("Pzl_2_" + word, s => SixPartScene.Build(s, content, category, words));
            scenes.Register("Pzl_3_" + word, s => JigsawScene.Build(s, content, category, words));
        }
    }
}

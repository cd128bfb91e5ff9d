using Quorrel.Content;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>The three games of the mixed category: wild/farm sorting, land/water sorting and the memory cards.</summary>
internal static class MixedGameScenes
{
    public static void Register(SceneManager scenes, GameContent content, GameWords words)
    {
        scenes.Register(WildFarmScene.Name, s => WildFarmScene.Build(s, content, words));
        scenes.Register(LandWaterScene.Name, s => LandWaterScene.Build(s, content, words));
        scenes.Register(MatcherScene.Name, s => MatcherScene.Build(s, content, words));
    }
}

using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>The three games of the mixed category: wild/farm sorting, land/water sorting and the memory cards.</summary>
internal static class MixedGameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(WildFarmScene.Name, WildFarmScene.Build);
        scenes.Register(LandWaterScene.Name, LandWaterScene.Build);
        scenes.Register(MatcherScene.Name, MatcherScene.Build);
    }
}

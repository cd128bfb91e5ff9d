using Quorrel.Engine.Scenes;

namespace Quorrel;

internal static class MixedGameScenes
{
    public static void Register(SceneManager scenes)
    {
    }
}

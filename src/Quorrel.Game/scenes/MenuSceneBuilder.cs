using Quorrel.Engine.Scenes;

namespace Quorrel;

internal static class MenuSceneBuilder
{
    public static void Register(SceneManager scenes)
    {
    }
}

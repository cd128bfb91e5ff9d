using Quorrel.Engine.Scenes;

namespace Quorrel;

internal static class AnimalGameScenes
{
    public static void Register(SceneManager scenes)
    {
    }
}

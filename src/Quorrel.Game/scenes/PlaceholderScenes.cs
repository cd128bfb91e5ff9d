/*
 * Registers no scenes: calling Register leaves the given scene manager unchanged.
 */
using Quorrel.Engine.Scenes;

namespace Quorrel;

internal static class PlaceholderScenes
{
    public static void Register(SceneManager scenes)
    {
    }
}

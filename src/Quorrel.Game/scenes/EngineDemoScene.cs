/*
 * Leaves the given scene manager untouched, so calling Register registers nothing.
 */
using Quorrel.Engine.Scenes;

namespace Quorrel;

internal static class EngineDemoScene
{
    public static void Register(SceneManager scenes)
    {
    }
}

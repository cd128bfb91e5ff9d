/*
 * Adds no scene: Register returns with the manager's registrations unchanged.
 */
using Quorrel.Engine.Scenes;

namespace Quorrel;

internal static class ContentSheetScene
{
    public static void Register(SceneManager scenes)
    {
    }
}

using Quorrel.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Tests.Content;

namespace Quorrel.Tests;

/// <summary>
/// The content the tests build their scenes with: the committed assets folder, loaded once for every
/// test (<see cref="GameContent.Load"/> keeps one per folder), handed to the builders as the program hands its own.
/// </summary>
internal static class TestContent
{
    /// <summary>The game's content from the committed assets.</summary>
    public static GameContent Content => ContentFolder.Content;

    /// <summary>Every scene of the game, registered with <see cref="Content"/>.</summary>
    public static Action<SceneManager> AllScenes => GameScenes.All(Content);
}

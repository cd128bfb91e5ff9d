using Quorrel.Content;
using Quorrel.Engine;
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

    /// <summary>The game's start with <see cref="Content"/>, as the program starts it: every scene registered, the settings applied.</summary>
    public static Action<Runtime> AllScenes => GameScenes.All(Content);
}

using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Tests.Content;

namespace Quorrel.Tests;

/// <summary>
/// The content the tests build their scenes with: the committed assets folder, loaded once for every
/// test (the tests' <see cref="ContentLoader"/> keeps one per folder), handed to the game's start as the program hands its own.
/// </summary>
internal static class TestContent
{
    /// <summary>The game's content from the committed assets.</summary>
    public static GameContent Content => ContentFolder.Content;

    /// <summary>The game's start with <see cref="Content"/>, as the program starts it: every scene registered, the settings applied.</summary>
    public static Action<Runtime> AllScenes => GameScenes.All(Content);
}

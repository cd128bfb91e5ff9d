using Quorrel.Content;

namespace Quorrel.Bench;

/// <summary>The game's content as a headless run has it: no picture cache.</summary>
public static class HeadlessContent
{
    // The benchmark's own loader: each folder read once for the whole run, as one run of the game reads it.
    private static readonly ContentLoader s_loader = new();

    /// <summary>The content of <paramref name="assets"/>.</summary>
    public static GameContent Of(string assets) => s_loader.Load(assets);
}

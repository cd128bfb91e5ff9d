using Quorrel.Content;
using Quorrel.Desktop.Rendering;

namespace Quorrel.Bench;

/// <summary>The game's content as its window has it: with the cache of pictures made in code, as every run after the first has it.</summary>
public static class WindowContent
{
    // The benchmark's own loader: each folder read once for the whole run, as one run of the game reads it.
    private static readonly ContentLoader s_loader = new(assets => PictureCaching.Open(assets, Environment.GetEnvironmentVariable));

    /// <summary>The content of <paramref name="assets"/>, with the window's picture cache.</summary>
    public static GameContent Of(string assets) => s_loader.Load(assets);
}

using Quorrel.Content;
using Quorrel.Desktop.Rendering;

namespace Quorrel.Bench;

/// <summary>The game's content as its window has it: with the cache of pictures made in code, as every run after the first has it.</summary>
public static class WindowContent
{
    /// <summary>The content of <paramref name="assets"/>, with the window's picture cache.</summary>
    public static GameContent Of(string assets)
    {
        var content = GameContent.Load(assets);
        content.Cache ??= PictureCaching.Open(assets, Environment.GetEnvironmentVariable);
        return content;
    }
}

using Quorrel.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Desktop.Rendering;

/// <summary>The window's cache of pictures made in code, under the user's cache folder.</summary>
public static class PictureCaching
{
    /// <summary>Set to <c>off</c> to make every picture anew each run (for measuring how long making them takes).</summary>
    public const string Variable = "QUORREL_PICTURE_CACHE";

    /// <summary>
    /// The cache for the content of <paramref name="assets"/>, keyed by the game's code and its picture
    /// and font files; null when there is no cache folder or it is turned off.
    /// </summary>
    public static PictureCache? Open(string assets, Func<string, string?> env)
    {
        if (string.Equals(env(Variable), "off", StringComparison.OrdinalIgnoreCase)) return null;
        string? root = PictureCache.DefaultRoot(env);
        if (root == null) return null;
        string[] sources = [Path.Combine(assets, "pictures"), Path.Combine(assets, "fonts")];
        // Hashing the files takes a moment: it starts now, while the menu is built, not when its first picture is asked for.
        var hashing = Task.Run(() => PictureCache.SourcesHash([typeof(GameContent).Assembly, typeof(Texture).Assembly], sources));
        return new PictureCache(root, () => hashing.GetAwaiter().GetResult());
    }
}

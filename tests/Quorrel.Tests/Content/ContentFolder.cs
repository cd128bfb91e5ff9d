using Quorrel.Content;
using Quorrel.Engine.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Content;

/// <summary>Where the committed assets are, and small pixel helpers for the content tests.</summary>
internal static class ContentFolder
{
    public static string Root { get; } = AssetLocator.FindRoot();

    /// <summary>The tests' own loader: every test shares the content of a folder, as one run of the game does.</summary>
    public static ContentLoader Loader { get; } = new();

    public static GameContent Content => Loader.Load(Root);

    /// <summary>
    /// A private view of the assets folder through a symbolic link: a root path of its own, so its
    /// content, read fresh, is one that no other test has touched. Disposing removes the link.
    /// </summary>
    public static FreshRootLink FreshRoot() => new();

    public sealed class FreshRootLink : IDisposable
    {
        public FreshRootLink()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorrel-content-" + Guid.NewGuid().ToString("N"));
            Directory.CreateSymbolicLink(Path, Root);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path);
    }

    /// <summary>RGBA of the pixel (x, y) of a sprite, in the sprite's own coordinates.</summary>
    public static ReadOnlySpan<byte> Pixel(Sprite s, int x, int y)
    {
        int i = ((s.Source.Y + y) * s.Texture.Width + s.Source.X + x) * 4;
        return s.Texture.Pixels.AsSpan(i, 4);
    }

    /// <summary>Number of 8-connected parts of the pixels for which <paramref name="inside"/> holds.</summary>
    public static int Parts(int width, int height, Func<int, int, bool> inside)
    {
        var seen = new bool[width * height];
        var stack = new Stack<(int X, int Y)>();
        int parts = 0;
        for (int y0 = 0; y0 < height; y0++)
            for (int x0 = 0; x0 < width; x0++)
            {
                if (seen[y0 * width + x0] || !inside(x0, y0)) continue;
                parts++;
                seen[y0 * width + x0] = true;
                stack.Push((x0, y0));
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height || seen[ny * width + nx] || !inside(nx, ny)) continue;
                            seen[ny * width + nx] = true;
                            stack.Push((nx, ny));
                        }
                }
            }
        return parts;
    }
}

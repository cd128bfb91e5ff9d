using Quorrel.Content;
using Quorrel.Engine.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Bench;

/// <summary>
/// Fresh copies of the game's content without copying a file: each alias is a link to the same
/// assets folder under another path, and the game keeps one content per path, so a scene built
/// with the content <see cref="UseNext"/> gives finds none of its pictures decoded yet.
/// </summary>
public sealed class AssetAliases : IDisposable
{
    private readonly string _root;
    private readonly string _folder;
    private int _next;

    /// <summary>Aliases of the assets folder <paramref name="root"/>.</summary>
    public AssetAliases(string root)
    {
        _root = root;
        _folder = Path.Combine(Path.GetTempPath(), $"quorrel-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
    }

    /// <summary>The content of a new alias (file headers only, no pixels), to build scenes with.</summary>
    public GameContent UseNext()
    {
        string alias = Path.Combine(_folder, $"assets{_next++}");
        if (!Directory.Exists(alias)) Directory.CreateSymbolicLink(alias, _root);
        return WindowContent.Of(alias);
    }

    /// <summary>The catalogue pictures of <paramref name="content"/> decoded so far: file, width, height.</summary>
    public static List<(string Path, int Width, int Height)> DecodedPictures(GameContent content)
    {
        var list = new List<(string, int, int)>();
        var names = Catalogue.Animals.Select(a => a.Picture).Concat(Catalogue.Decorations).Distinct(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var t = content.Picture(name).Texture;
            if (t.WasProduced) list.Add((Path.Combine(content.Root, "pictures", name + ".png"), t.Width, t.Height));
        }
        return list;
    }

    /// <summary>
    /// Milliseconds to decode <paramref name="pictures"/> with the game's decoder on all cores at once,
    /// as the renderer's preparation of a scene makes its pictures.
    /// </summary>
    public static double DecodeAlone(List<(string Path, int Width, int Height)> pictures)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long sink = 0;
        Parallel.For(0, pictures.Count, i =>
        {
            var (path, w, h) = pictures[i];
            Interlocked.Add(ref sink, PngDecoder.DecodeRgba(path, w, h).Length);
        });
        double ms = Stats.MsSince(t0);
        GC.KeepAlive(sink);
        return ms;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!Directory.Exists(_folder)) return;
        // Each entry is a link: removing it leaves the folder it points to untouched.
        foreach (var link in Directory.GetFileSystemEntries(_folder))
        {
            if (new FileInfo(link).LinkTarget != null) File.Delete(link);
        }
        try
        {
            Directory.Delete(_folder);
        }
        catch (IOException)
        {
            // Something else was put there; leave it.
        }
    }
}

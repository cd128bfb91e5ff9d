using System.Collections.Concurrent;
using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// A host's content: each assets folder read once (however many threads ask at once), with the
/// picture cache the host chooses for it, and the same content handed out for that folder after.
/// The host owns it and hands the content down to the game's start; nothing reaches it through a static.
/// </summary>
public sealed class ContentLoader
{
    private readonly ConcurrentDictionary<string, Lazy<GameContent>> _loaded = new(StringComparer.Ordinal);
    private readonly Func<string, PictureCache?>? _cacheFor;

    /// <summary>
    /// A loader whose content keeps the pictures it makes in code in the cache <paramref name="cacheFor"/>
    /// gives for an assets folder; without one (the default, and in tests) they are made every run.
    /// </summary>
    public ContentLoader(Func<string, PictureCache?>? cacheFor = null) => _cacheFor = cacheFor;

    /// <summary>The content of the assets folder <paramref name="assetsRoot"/>, read the first time it is asked for.</summary>
    public GameContent Load(string assetsRoot)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsRoot));
        return _loaded.GetOrAdd(root, r => new Lazy<GameContent>(() => GameContent.Read(r, _cacheFor?.Invoke(r)))).Value;
    }
}

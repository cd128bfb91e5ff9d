namespace Quorrel.Engine.Scenes;

/// <summary>
/// Scenes by name: each name has a builder that makes the scene's tree. Loading a scene replaces the
/// current one at the end of the frame; objects marked to survive loads live on in <see cref="Survivors"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Survivors = new Scene(runtime, "(survivors)");
        Survivors.FinishBuild();
    }

    /// <summary>The scene being played; null before the first load.</summary>
    public Scene? Current { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Number of scene loads so far.</summary>
    public int LoadCount { get; internal set; }

    /// <summary>Raised after a scene has been built and its created hooks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Names with a builder.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Whether a builder is registered under <paramref name="name"/>.</summary>
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for scene <paramref name="name"/> to replace the current one at the end of this frame. Throws naming it when unknown.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new KeyNotFoundException($"no scene named \"{name}\"");
        _pendingLoad = name;
    }

    /// <summary>Whether a load waits for the end of the frame.</summary>
    public bool LoadPending => _pendingLoad != null;

    /// <summary>Replaces the current scene now (start-up, and the end of a frame that asked for a load).</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new KeyNotFoundException($"no scene named \"{name}\"");
        var recorder = _runtime.Recorder;
        recorder?.BeforeLoad(name, _runtime.InFrame);
        _pendingLoad = null;
        Current?.DestroyAll();
        Current = null;
        _runtime.ApplyRequestedAspect();
        recorder?.BeforeBuild(name, _runtime.InFrame);
        var scene = new Scene(_runtime, name);
        Current = scene;
        _runtime.Time.ResetSceneTime();
        build(scene);
        scene.FinishBuild();
        LoadCount++;
        SceneLoaded?.Invoke(scene);
        // A load at the end of a frame is settled once the frame has laid the new scene out.
        if (!_runtime.InFrame) recorder?.LoadSettled();
        return scene;
    }

    /// <summary>The end of a frame that asked for a load: the scene is replaced; true when it was.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pendingLoad == null) return false;
        LoadNow(_pendingLoad);
        return true;
    }

    internal void MarkSurvivor(SceneObject o)
    {
        if (o.Scene == Survivors) return;
        o.SetParent(Survivors.Root);
    }
}

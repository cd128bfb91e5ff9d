using Quorrel.Engine.Components;
using Quorrel.Engine.Scheduling;
using Quorrel.Engine.Ui;

namespace Quorrel.Engine.Scenes;

/// <summary>
/// One loaded scene: a tree under <see cref="Root"/> (a UI rectangle the size of the canvas, origin at
/// its lower-left corner), its components in creation order and its own scheduler and clock.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _frameSnapshot = [];
    private readonly List<Components.IAnimated> _animated = [];
    private long _nextCreation;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Scheduler = new Scheduler(() => SceneTime);
        Root = new SceneObject(this, name);
        var rect = Root.MakeUi();
        rect.Pivot = System.Numerics.Vector2.Zero;
        rect.SizeDelta = runtime.CanvasSize;
    }

    /// <summary>The runtime this scene belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene's name, as registered.</summary>
    public string Name { get; }

    /// <summary>The canvas-sized root of the tree.</summary>
    public SceneObject Root { get; }

    /// <summary>The scene's delayed calls and routines.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>Seconds since this scene was loaded.</summary>
    public double SceneTime { get; internal set; }

    /// <summary>Whether the builder has finished and every component's created hook has run.</summary>
    public bool IsBuilt { get; internal set; }

    /// <summary>Components in creation order.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object under <paramref name="parent"/> (the root when null).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        o.SetParent(parent ?? Root, keepWorldPosition: false);
        return o;
    }

    /// <summary>
    /// Creates a UI element under <paramref name="parent"/> (the root when null). It starts 100 units
    /// square at its anchor, the middle of its parent, until the scene places it.
    /// </summary>
    public SceneObject CreateUi(string name, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.MakeUi().AnchoredPosition = System.Numerics.Vector2.Zero;
        return o;
    }

    /// <summary>The first object named <paramref name="name"/>; throws naming it when there is none.</summary>
    public SceneObject Get(string name) =>
        Root.Find(name) ?? throw new KeyNotFoundException($"scene '{Name}' has no object named '{name}'");

    /// <summary>The first component of type <typeparamref name="T"/> in creation order, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, in creation order.</summary>
    public IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    internal void Register(Component c)
    {
        c.CreationIndex = _nextCreation++;
        _components.Add(c);
        if (c is Components.IAnimated a) _animated.Add(a);
        if (IsBuilt)
        {
            c.WasCreated = true;
            c.OnCreated();
            if (c.IsActiveAndEnabled) c.SetActivated(true);
        }
    }

    internal void Adopt(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            c.CreationIndex = _nextCreation++;
            _components.Add(c);
            if (c is Components.IAnimated a) _animated.Add(a);
        }
        if (!IsBuilt) return;
        // An object that arrives in a running scene (the survivors, above all) while its own scene is
        // still being built would otherwise miss its created hook and its activation.
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (!c.WasCreated)
            {
                c.WasCreated = true;
                c.OnCreated();
            }
            if (c.IsActiveAndEnabled) c.SetActivated(true);
        }
    }

    internal void Unregister(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            _components.Remove(c);
            if (c is Components.IAnimated a) _animated.Remove(a);
        }
    }

    internal void FinishBuild()
    {
        // Created hooks of the whole scene run before any start; a hook may add components, or move
        // its object to the survivors (which takes its components out of this list), so each pass
        // walks a copy and passes repeat until every component has heard its hook.
        List<Component> pending;
        while ((pending = _components.FindAll(static c => !c.WasCreated)).Count > 0)
            foreach (var c in pending)
            {
                if (c.WasCreated) continue;
                c.WasCreated = true;
                c.OnCreated();
            }
        IsBuilt = true;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i].IsActiveAndEnabled) _components[i].SetActivated(true);
    }

    internal void StartAndTick()
    {
        _frameSnapshot.Clear();
        _frameSnapshot.AddRange(_components);
        // Every component due to start this frame starts before any frame tick, so a tick never sees a
        // later component that has not yet started.
        foreach (var c in _frameSnapshot)
        {
            if (c.HasStarted || !c.IsActiveAndEnabled) continue;
            c.HasStarted = true;
            c.OnStart();
        }
        foreach (var c in _frameSnapshot)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.HasStarted)
            {
                // Enabled by the start of a component later in the list: it starts now, still before its tick.
                c.HasStarted = true;
                c.OnStart();
                if (!c.IsActiveAndEnabled) continue;
            }
            c.OnFrame();
        }
        _frameSnapshot.Clear();
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < _animated.Count; i++)
        {
            var a = _animated[i];
            if (!((Component)a).IsDestroyed) a.Advance(dt);
        }
    }

    // The layouts place their children and the watchers look at the state, all in creation order.
    internal void LayOut()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is ILayout l && c.IsActiveAndEnabled) l.LayOut();
            else if (c is IStateWatch w && c.IsActiveAndEnabled) w.Look();
        }
    }

    internal void RequestDestroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        _pendingDestroy.Add(o);
    }

    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        var all = new List<SceneObject>();
        foreach (var o in _pendingDestroy)
        {
            all.Clear();
            o.CollectSubtree(all);
            o.DetachFromParentForDestroy();
            foreach (var d in all)
            {
                d.IsDestroyed = true;
                foreach (var c in d.Components) DestroyComponent(c);
            }
        }
        _pendingDestroy.Clear();
        _components.RemoveAll(c => c.IsDestroyed);
        _animated.RemoveAll(a => ((Component)a).IsDestroyed);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.SetActivated(false);
        c.IsDestroyed = true;
        c.OnDestroyed();
    }

    internal void DestroyAll()
    {
        var all = new List<SceneObject>();
        Root.CollectSubtree(all);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components) DestroyComponent(c);
        }
        _components.Clear();
        _animated.Clear();
        Scheduler.Clear();
    }
}

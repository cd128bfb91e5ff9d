using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Ui;

namespace Quorrel.Engine.Scenes;

/// <summary>
/// A node of a scene tree: a name, a parent, ordered children (sibling order is draw order), a local
/// transform, a shown flag and the components attached to it. A node with a <see cref="UiRect"/> is
/// a UI element whose local position follows its anchors.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localRotation;
    private bool _shown = true;
    private float _alpha = 1f;
    private Matrix4x4 _world;
    // Set when this object or one above it has moved since _world was computed. A matrix is only
    // computed after its parent's, so a stale object always has a stale subtree.
    private bool _worldStale = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    /// <summary>Name used to find the object and in messages.</summary>
    public string Name { get; set; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The parent, or null for a scene root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>Children in draw order (first drawn first).</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The UI rectangle, when this object is a UI element.</summary>
    public UiRect? Rect { get; private set; }

    /// <summary>Whether the object has been destroyed (it leaves the tree at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this object itself is shown.</summary>
    public bool ActiveSelf => _shown;

    /// <summary>Shown, and every parent shown: only then do its components tick, get events and draw.</summary>
    public bool ActiveInScene
    {
        get
        {
            // A destroyed parent takes its subtree with it at the end of the frame; until then nothing under it acts.
            for (var o = this; o != null; o = o.Parent)
                if (!o._shown || o.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Opacity multiplied into this object and everything under it (used by fades).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Product of the alphas from the root down to this object.</summary>
    public float WorldAlpha
    {
        get
        {
            float a = 1f;
            for (var o = this; o != null; o = o.Parent) a *= o._alpha;
            return a;
        }
    }

    /// <summary>Shows the object.</summary>
    public void Show() => SetActive(true);

    /// <summary>Hides the object and, with it, everything under it.</summary>
    public void Hide() => SetActive(false);

    /// <summary>Shows or hides the object; components that become active or inactive hear of it.</summary>
    public void SetActive(bool shown)
    {
        if (_shown == shown) return;
        bool parentActive = Parent == null || Parent.ActiveInScene;
        _shown = shown;
        if (parentActive && !IsDestroyed && Scene.IsBuilt) NotifyActivation(shown);
    }

    private void NotifyActivation(bool active)
    {
        foreach (var c in _components)
            if (c.Enabled) c.SetActivated(active);
        foreach (var child in _children)
            if (child._shown) child.NotifyActivation(active);
    }

    // ---- components ----

    /// <summary>Adds a component of type <typeparamref name="T"/> to this object.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches an already constructed component.</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException($"component {component.GetType().Name} is already attached");
        component.GameObject = this;
        _components.Add(component);
        Scene.Register(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>; throws naming the object when there is none.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"object '{Name}' has no {typeof(T).Name}");

    /// <summary>Gives this object a UI rectangle (once); returns it.</summary>
    public UiRect MakeUi()
    {
        if (Rect != null) return Rect;
        var world = Position;
        Rect = new UiRect(this);
        Position = world;
        return Rect;
    }

    // ---- tree ----

    /// <summary>Moves the object under <paramref name="parent"/> as its last child, keeping its world position.</summary>
    public void SetParent(SceneObject? parent) => SetParent(parent, keepWorldPosition: true);

    /// <summary>Moves the object under <paramref name="parent"/> as its last child.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition)
    {
        if (parent == this) throw new InvalidOperationException($"'{Name}' cannot be its own parent");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot move under its own child '{parent!.Name}'");
        bool wasActive = ActiveInScene;
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (parent != null && parent.Scene != Scene) MoveToScene(parent.Scene);
        if (keepWorldPosition) Position = world;
        InvalidateTransform();
        bool nowActive = ActiveInScene;
        if (wasActive != nowActive && Scene.IsBuilt) NotifyActivation(nowActive);
    }

    private void MoveToScene(Scene scene)
    {
        Scene.Unregister(this);
        Scene = scene;
        scene.Adopt(this);
        foreach (var c in _children) c.MoveToScene(scene);
    }

    /// <summary>Makes this object the last of its siblings, so it draws on top of them.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>This object's index among its siblings.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this object to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>The first object named <paramref name="name"/> in this subtree (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Destroys this object and everything under it at the end of the frame.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    /// <summary>Keeps this object (moved to the runtime's survivors) when another scene is loaded.</summary>
    public void SurviveLoads() => Scene.Runtime.Scenes.MarkSurvivor(this);

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        InvalidateTransform();
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in _children) c.CollectSubtree(into);
    }

    // ---- transform ----

    /// <summary>Position relative to the parent. For a UI element it follows the anchors and the anchored position.</summary>
    public Vector3 LocalPosition
    {
        get => Rect != null ? Rect.LayoutLocalPosition() : _localPosition;
        set
        {
            if (Rect != null) Rect.SetFromLocalPosition(value);
            else _localPosition = value;
            InvalidateTransform();
        }
    }

    internal float LocalZ
    {
        get => _localPosition.Z;
        set => _localPosition.Z = value;
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            InvalidateTransform();
        }
    }

    /// <summary>Rotation relative to the parent, in degrees about x, y and z. A turn about y is drawn as the picture seen edge-on.</summary>
    public Vector3 LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            InvalidateTransform();
        }
    }

    /// <summary>The local transform: scale, then rotation about y, x and z, then translation.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale);
            if (_localRotation != Vector3.Zero)
            {
                const float deg = MathF.PI / 180f;
                m *= Matrix4x4.CreateRotationY(_localRotation.Y * deg) *
                     Matrix4x4.CreateRotationX(_localRotation.X * deg) *
                     Matrix4x4.CreateRotationZ(_localRotation.Z * deg);
            }
            m.Translation = LocalPosition;
            return m;
        }
    }

    /// <summary>Local-to-world transform (row vectors: world = local * parent).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (!_worldStale) return _world;
            var m = LocalMatrix;
            if (Parent != null) m *= Parent.WorldMatrix;
            _world = m;
            _worldStale = false;
            return m;
        }
    }

    /// <summary>World position (canvas units, y up). Setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value - Parent.Position; // a parent squashed to nothing: keep the offset
        }
    }

    /// <summary>
    /// Whether <see cref="WorldMatrix"/> is held from its last computation: nothing on the way from this
    /// object to the root has moved, turned, scaled, changed its rectangle or changed parent since.
    /// </summary>
    public bool HasCachedWorldMatrix => !_worldStale;

    /// <summary>
    /// Marks the cached world matrix of this object and of everything under it stale, after a change
    /// to its local transform, its rectangle or its parent. Objects elsewhere keep theirs.
    /// </summary>
    internal void InvalidateTransform()
    {
        // Already stale means the whole subtree is stale too (see _worldStale): nothing to walk.
        if (_worldStale) return;
        _worldStale = true;
        foreach (var c in _children) c.InvalidateTransform();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

namespace Quorrel.Engine.Input;

/// <summary>
/// Turns the sampled touches and mouse into pointer events on UI elements: down on the topmost shown
/// element that takes pointers (and the nearest object up its chain that handles the event), drag begin
/// once the pointer has moved past <see cref="DragThreshold"/>, drag moves, drag end and up. Each
/// finger is its own pointer, so several fingers can drag several elements at once.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>The mouse's pointer identifier.</summary>
    public const int MousePointerId = -1;

    private readonly Runtime _runtime;
    private readonly Dictionary<int, Pointer> _pointers = [];
    private readonly List<int> _gone = [];
    private readonly List<Component> _handlers = [];

    internal PointerRouter(Runtime runtime) => _runtime = runtime;

    /// <summary>Canvas units a pointer must move from where it went down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    private sealed class Pointer
    {
        public Vector2 PressPosition;
        public Vector2 Position;
        public SceneObject? DownTarget, UpTarget, ClickTarget, DragTarget;
        public bool Dragging;
        public bool Seen;
    }

    internal void Dispatch(InputState input)
    {
        foreach (var p in _pointers.Values) p.Seen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            Track(t.Id, t.Position);
        }
        if (input.MouseDown) Track(MousePointerId, input.MousePosition);

        _gone.Clear();
        foreach (var (id, p) in _pointers)
            if (!p.Seen) _gone.Add(id);
        foreach (var id in _gone)
        {
            var p = _pointers[id];
            _pointers.Remove(id);
            Release(id, p);
        }
    }

    private void Track(int id, Vector2 pos)
    {
        if (_pointers.TryGetValue(id, out var p))
        {
            p.Seen = true;
            bool moved = pos != p.Position;
            p.Position = pos;
            if (!p.Dragging && p.DragTarget != null && Vector2.Distance(pos, p.PressPosition) > DragThreshold)
            {
                p.Dragging = true;
                Send<IDragBeginHandler>(p.DragTarget, id, p, static (h, e) => h.OnDragBegin(e));
                Send<IDragHandler>(p.DragTarget, id, p, static (h, e) => h.OnDrag(e));
            }
            else if (p.Dragging && moved && p.DragTarget != null)
                Send<IDragHandler>(p.DragTarget, id, p, static (h, e) => h.OnDrag(e));
            return;
        }
        p = new Pointer { PressPosition = pos, Position = pos, Seen = true };
        _pointers[id] = p;
        var hit = HitTest(pos);
        if (hit == null) return;
        p.DownTarget = FindHandler<IPointerDownHandler>(hit);
        p.UpTarget = FindHandler<IPointerUpHandler>(hit);
        p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        p.DragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IDragBeginHandler>(hit);
        if (p.DownTarget != null) Send<IPointerDownHandler>(p.DownTarget, id, p, static (h, e) => h.OnPointerDown(e));
    }

    private void Release(int id, Pointer p)
    {
        if (p.Dragging && p.DragTarget != null)
            Send<IDragEndHandler>(p.DragTarget, id, p, static (h, e) => h.OnDragEnd(e));
        if (p.UpTarget != null) Send<IPointerUpHandler>(p.UpTarget, id, p, static (h, e) => h.OnPointerUp(e));
        if (p.ClickTarget != null)
        {
            var hit = HitTest(p.Position);
            for (var o = hit; o != null; o = o.Parent)
                if (o == p.ClickTarget)
                {
                    Send<IPointerClickHandler>(p.ClickTarget, id, p, static (h, e) => h.OnPointerClick(e));
                    break;
                }
        }
    }

    /// <summary>
    /// Detaches every held pointer from its targets without sending events (used when a scene is
    /// replaced). A finger still down when the new scene arrives stays a dead pointer until it lifts,
    /// so it does not press whatever of the new scene happens to lie under it.
    /// </summary>
    internal void Reset()
    {
        foreach (var p in _pointers.Values)
        {
            p.DownTarget = p.UpTarget = p.ClickTarget = p.DragTarget = null;
            p.Dragging = false;
        }
    }

    private void Send<T>(SceneObject target, int id, Pointer p, Action<T, PointerEvent> call) where T : class
    {
        if (target.IsDestroyed || !target.ActiveInScene) return;
        var e = new PointerEvent(id, new Vector3(p.Position, 0), new Vector3(p.PressPosition, 0));
        _handlers.Clear();
        // Indexed loops: a foreach over the read-only list would box its enumerator on every drag move.
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) _handlers.Add(components[i]);
        foreach (var c in _handlers)
            if (c.IsActiveAndEnabled) call((c as T)!, e);
        _handlers.Clear();
    }

    private static SceneObject? FindHandler<T>(SceneObject hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>The pointers held now, for a recording that may start at this scene load.</summary>
    internal List<Replay.HeldPointer> Held()
    {
        var held = new List<Replay.HeldPointer>(_pointers.Count);
        foreach (var (id, p) in _pointers) held.Add(new Replay.HeldPointer(id, p.Position, p.PressPosition));
        return held;
    }

    /// <summary>Takes up a pointer held across the scene load a replay starts at: down, and dead until it lifts.</summary>
    internal void Hold(Replay.HeldPointer held) =>
        _pointers[held.Id] = new Pointer { Position = held.Position, PressPosition = held.PressPosition };

    /// <summary>Adds the pointers held now to a digest of the run's state: each one's id, place, press place and whether it drags.</summary>
    internal void AddState(ref Replay.Fnv1a64 h)
    {
        h.Add(_pointers.Count);
        // The dictionary's order is the order the pointers went down in, as long as none has been removed
        // in between; sorting the ids makes the digest independent of that.
        Span<int> ids = stackalloc int[Math.Min(_pointers.Count, 64)];
        int n = 0;
        foreach (var id in _pointers.Keys)
            if (n < ids.Length) ids[n++] = id;
        ids = ids[..n];
        ids.Sort();
        foreach (int id in ids)
        {
            var p = _pointers[id];
            h.Add(id);
            h.Add(p.Position.X);
            h.Add(p.Position.Y);
            h.Add(p.PressPosition.X);
            h.Add(p.PressPosition.Y);
            h.Add(p.Dragging);
            h.Add(p.DragTarget != null);
        }
    }

    /// <summary>The topmost shown element that takes pointers at <paramref name="canvasPoint"/>, or null.</summary>
    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        var s = _runtime.Scenes;
        return HitTest(s.Survivors.Root, canvasPoint) ?? (s.Current != null ? HitTest(s.Current.Root, canvasPoint) : null);
    }

    private static SceneObject? HitTest(SceneObject o, Vector2 point)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        for (int i = o.Children.Count - 1; i >= 0; i--)
        {
            var h = HitTest(o.Children[i], point);
            if (h != null) return h;
        }
        if (o.Rect is { TakesPointer: true } r && o.WorldAlpha > 0.01f && r.Contains(point)) return o;
        return null;
    }
}

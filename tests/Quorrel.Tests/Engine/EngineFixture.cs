using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Engine;

/// <summary>Small scenes built in the test itself, on a headless host with an exact frame time.</summary>
internal static class EngineFixture
{
    /// <summary>1/64 s is exact in binary, so sums of frame times land exactly on the times asked for.</summary>
    public const float ExactFrame = 1f / 64f;

    /// <summary>A host with the given scenes registered and a frame time of <see cref="ExactFrame"/>.</summary>
    public static HeadlessHost Host(params (string Name, Action<Scene> Build)[] scenes)
    {
        var host = new HeadlessHost(m =>
        {
            foreach (var (name, build) in scenes) m.Register(name, build);
        }, seed: 7);
        host.FrameTime = ExactFrame;
        return host;
    }

    /// <summary>A host with one scene "A" built by <paramref name="build"/>, loaded.</summary>
    public static HeadlessHost Loaded(Action<Scene> build)
    {
        var host = Host(("A", build));
        host.Load("A");
        return host;
    }

    /// <summary>
    /// A UI element whose centre sits at <paramref name="centre"/> in its parent's lower-left corner
    /// frame (world units when the parent is the root) and that takes pointers.
    /// </summary>
    public static SceneObject Element(Scene scene, string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = scene.CreateUi(name, parent);
        o.Rect!.AnchorAt(0, 0);
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = centre;
        o.Rect.TakesPointer = true;
        return o;
    }

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}

/// <summary>Lines written by probes, in the order things happened.</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}

/// <summary>A component that writes every life event, tick and pointer event it receives to a journal.</summary>
internal sealed class Probe : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    public Journal Journal = new();
    public string Tag = "probe";
    public bool LogTicks = true;
    public bool FollowDrag { get; set; }
    public int Ticks;
    public readonly List<PointerEvent> Drags = [];

    protected override void OnCreated() => Journal.Add($"{Tag} created");

    protected override void OnStart() => Journal.Add($"{Tag} start");

    protected override void OnFrame()
    {
        Ticks++;
        if (LogTicks) Journal.Add($"{Tag} tick");
    }

    protected override void OnDestroyed() => Journal.Add($"{Tag} destroyed");

    public void OnPointerDown(PointerEvent e) => Journal.Add($"{Tag} down {e.PointerId}");

    public void OnPointerUp(PointerEvent e) => Journal.Add($"{Tag} up {e.PointerId}");

    public void OnPointerClick(PointerEvent e) => Journal.Add($"{Tag} click {e.PointerId}");

    public void OnDragBegin(PointerEvent e) => Journal.Add($"{Tag} drag-begin {e.PointerId}");

    public void OnDrag(PointerEvent e)
    {
        Drags.Add(e);
        if (FollowDrag) GameObject.Position = e.Position;
    }

    public void OnDragEnd(PointerEvent e) => Journal.Add($"{Tag} drag-end {e.PointerId}");
}

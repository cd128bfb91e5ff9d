using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;

namespace Quorrel.Engine.Testing;

/// <summary>
/// Runs scenes with no window, GPU or sound card: a manual clock, scripted touches and mouse, and
/// records of sounds, effects, transitions and URLs, so tests assert on what the game did.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Touch> _touches = [];
    private Vector2 _mouse;
    private bool _mouseDown;
    private string[] _dropped = [];

    /// <summary>Creates a host whose scenes are registered by <paramref name="register"/>.</summary>
    public HeadlessHost(Action<SceneManager> register, int seed = 1, PreferenceStore? prefs = null, float aspect = 16f / 9f)
        : this(seed, prefs, aspect) => register(Runtime.Scenes);

    /// <summary>
    /// Creates a host and hands its runtime to <paramref name="start"/>, which starts a game on it (registers
    /// its scenes, and whatever else the game does before its first scene).
    /// </summary>
    public HeadlessHost(Action<Runtime> start, int seed = 1, PreferenceStore? prefs = null, float aspect = 16f / 9f)
        : this(seed, prefs, aspect) => start(Runtime);

    private HeadlessHost(int seed, PreferenceStore? prefs, float aspect)
    {
        Log = new EventLog();
        Urls = new RecordingUrlOpener();
        Runtime? rt = null;
        Audio = new HeadlessAudio(() => rt?.Time.TotalTime ?? 0);
        rt = new Runtime(seed, prefs ?? PreferenceStore.InMemory(), Audio, Urls, Log);
        Runtime = rt;
        Runtime.SetAspect(aspect);
    }

    /// <summary>The runtime being driven.</summary>
    public Runtime Runtime { get; }

    /// <summary>What the game did.</summary>
    public EventLog Log { get; }

    /// <summary>The sound output, with every voice.</summary>
    public HeadlessAudio Audio { get; }

    /// <summary>The URL opener, with every URL.</summary>
    public RecordingUrlOpener Urls { get; }

    /// <summary>Frame time used by <see cref="StepFrames"/> and <see cref="StepSeconds"/>.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>The current scene.</summary>
    public Scene Scene => Runtime.Scenes.Current ?? throw new InvalidOperationException("no scene loaded");

    /// <summary>Loads <paramref name="scene"/> now.</summary>
    public Scene Load(string scene) => Runtime.Scenes.LoadNow(scene);

    /// <summary>Runs <paramref name="n"/> frames of <see cref="FrameTime"/> (or <paramref name="dt"/>).</summary>
    public void StepFrames(int n = 1, float? dt = null)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Input.Set(_touches, _mouse, _mouseDown);
            Runtime.Input.SetDroppedFiles(_dropped);
            _dropped = [];
            Runtime.Frame(dt ?? FrameTime);
        }
    }

    /// <summary>
    /// Runs whole frames of <see cref="FrameTime"/> until at least <paramref name="seconds"/> of game time
    /// have passed (a frame time above the cap counts as the capped time it gives the game).
    /// </summary>
    public void StepSeconds(float seconds)
    {
        if (!(seconds > 0)) return;
        float dt = Math.Min(FrameTime, Quorrel.Engine.Time.GameTime.MaxFrameTime);
        if (!(dt > 0)) throw new InvalidOperationException("the host's frame time must be above zero to step seconds");
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(Math.Max(1, n));
    }

    // ---- scripted input: each call changes what the next frame samples ----

    /// <summary>Puts finger <paramref name="id"/> down at <paramref name="at"/> (canvas units); it joins the end of the touch list.</summary>
    public void TouchDown(int id, Vector2 at)
    {
        if (IndexOfFinger(id) >= 0) throw new InvalidOperationException($"finger {id} is already down");
        _touches.Add(new Touch(id, at));
    }

    /// <summary>Moves finger <paramref name="id"/>.</summary>
    public void TouchMove(int id, Vector2 to)
    {
        int i = IndexOfFinger(id);
        if (i < 0) throw new InvalidOperationException($"finger {id} is not down");
        _touches[i] = new Touch(id, to);
    }

    /// <summary>Lifts finger <paramref name="id"/>; the later fingers move up the list.</summary>
    public void TouchUp(int id)
    {
        int i = IndexOfFinger(id);
        if (i < 0) throw new InvalidOperationException($"finger {id} is not down");
        _touches.RemoveAt(i);
    }

    // A plain loop: a test that measures the frame loop's garbage moves fingers between frames.
    private int IndexOfFinger(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) return i;
        return -1;
    }

    /// <summary>Fingers currently down, in list order.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Presses the mouse button at <paramref name="at"/>.</summary>
    public void MouseDown(Vector2 at)
    {
        _mouse = at;
        _mouseDown = true;
    }

    /// <summary>Moves the mouse.</summary>
    public void MouseMove(Vector2 to) => _mouse = to;

    /// <summary>Releases the mouse button.</summary>
    public void MouseUp() => _mouseDown = false;

    /// <summary>Drops files onto the window: the next frame sees their paths.</summary>
    public void DropFiles(params string[] paths) => _dropped = [.. _dropped, .. paths];

    /// <summary>Lifts every finger and the mouse button.</summary>
    public void ReleaseAll()
    {
        _touches.Clear();
        _mouseDown = false;
    }

    // ---- helpers by object ----

    /// <summary>The object named <paramref name="name"/> in the current scene or among the survivors.</summary>
    public SceneObject Find(string name) =>
        Scene.Root.Find(name) ?? Runtime.Scenes.Survivors.Root.Find(name)
        ?? throw new KeyNotFoundException($"no object named '{name}' in scene '{Scene.Name}'");

    /// <summary>The centre of an object's rectangle as drawn, in canvas units.</summary>
    public static Vector2 CentreOf(SceneObject o)
    {
        if (o.Rect == null) return new Vector2(o.Position.X, o.Position.Y);
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect.WorldCorners(c);
        return (c[0] + c[1] + c[2] + c[3]) / 4f;
    }

    /// <summary>Taps an object with the mouse: down, one frame, up, one frame.</summary>
    public void Tap(string name) => Tap(Find(name));

    /// <summary>Taps an object with the mouse: down, one frame, up, one frame.</summary>
    public void Tap(SceneObject o) => TapAt(CentreOf(o));

    /// <summary>Taps a canvas point with the mouse: down, one frame, up, one frame.</summary>
    public void TapAt(Vector2 at)
    {
        MouseDown(at);
        StepFrames(1);
        MouseUp();
        StepFrames(1);
    }

    /// <summary>Drags with the mouse from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames, then releases.</summary>
    public void DragMouse(Vector2 from, Vector2 to, int frames = 20, bool release = true)
    {
        MouseDown(from);
        StepFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            MouseMove(Vector2.Lerp(from, to, i / (float)frames));
            StepFrames(1);
        }
        if (release)
        {
            MouseUp();
            StepFrames(1);
        }
    }

    /// <summary>Drags an object with the mouse onto a canvas point and releases it.</summary>
    public void Drag(SceneObject o, Vector2 to, int frames = 20) => DragMouse(CentreOf(o), to, frames);
}

using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Time;

namespace Quorrel.Engine;

/// <summary>
/// One running game: its clock, random source, input, scenes, sound output, preference store and URL
/// opener. A host (the desktop window or the headless test host) feeds it input and frame times.
///
/// Frame order, fixed:
/// 1. input is sampled (by the host, before <see cref="Frame"/>); layouts place their children and
///    state watchers look; pointer events are dispatched;
/// 2. components due to start start (once, in creation order), then frame ticks of enabled components
///    on active objects, in creation order;
/// 3. due delayed calls and routine steps, in due-time order (ties in scheduling order);
/// 4. transitions, particles and sound fades advance;
/// 5. destroyed objects go; a requested scene load replaces the scene, and the new scene's first
///    frame, of no time, follows at once, so that no frame drawn shows a scene before its start.
/// </summary>
public sealed class Runtime
{
    /// <summary>Height of the canvas in units; its width follows the window's aspect ratio.</summary>
    public const float CanvasHeight = 1080f;

    private Vector2 _canvasSize = new(1920, CanvasHeight);

    /// <summary>Creates a runtime with its ports.</summary>
    public Runtime(int seed, PreferenceStore prefs, IAudioOutput? audio = null, IUrlOpener? urls = null, EventLog? log = null)
    {
        Random = new GameRandom(seed);
        EffectsRandom = new GameRandom(unchecked(seed * 7919 + 17));
        Prefs = prefs;
        Audio = audio ?? new SilentAudio();
        SoundFades = new SoundFades(Audio, Time);
        Urls = urls ?? new NullUrlOpener();
        Log = log;
        Pointers = new PointerRouter(this);
        Scenes = new SceneManager(this);
        Scenes.SceneLoaded += s =>
        {
            Pointers.Reset();
            Log?.Scenes.Add(s.Name);
        };
    }

    /// <summary>The frame clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The one seeded random source.</summary>
    public GameRandom Random { get; }

    /// <summary>
    /// A second source, seeded from the same seed, for what only looks random (particle bursts), so
    /// that a sparkle more or less never changes which level or card a seed deals next.
    /// </summary>
    public GameRandom EffectsRandom { get; }

    /// <summary>The sampled touch list and mouse.</summary>
    public InputState Input { get; } = new();

    /// <summary>The pointer event router.</summary>
    public PointerRouter Pointers { get; }

    /// <summary>Scenes by name and the current scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Sound output.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The voices fading in or out, across scene loads.</summary>
    public SoundFades SoundFades { get; }

    /// <summary>
    /// The level, 0 to 1, that everything the game plays is heard at, on top of each source's own
    /// volume; it goes to the sound output, so it reaches every source, playing or not.
    /// </summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value)) return;
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Audio.SetMasterVolume(_masterVolume);
        }
    }

    private float _masterVolume = 1f;

    /// <summary>The date and time of day, for what depends on the calendar; tests set one of their own.</summary>
    public IWallClock WallClock { get; set; } = new SystemWallClock();

    /// <summary>The window the game runs in: full screen and quitting. A run without one keeps the requests.</summary>
    public IWindowControl Window { get; set; } = new WindowRequests();

    /// <summary>
    /// Raised when the window is asked to close but the host lets the game decide (a kiosk run: the
    /// parents' gate opens instead of quitting).
    /// </summary>
    public event Action? CloseRequested;

    /// <summary>Passes a request to close on to the game; false when nothing in the game listens.</summary>
    public bool RequestClose()
    {
        if (CloseRequested == null) return false;
        Recorder?.Action(new HostAction(HostActionKind.RequestClose));
        CloseRequested();
        return true;
    }

    /// <summary>Raised when a key the game reads is pressed (<see cref="PressKey"/>).</summary>
    public event Action<GameKey>? KeyPressed;

    /// <summary>Passes a key the game reads on to it; the host calls this between frames.</summary>
    public void PressKey(GameKey key)
    {
        if (key == GameKey.None) return;
        Recorder?.Action(new HostAction(HostActionKind.Key, Key: key));
        KeyPressed?.Invoke(key);
    }

    /// <summary>
    /// Raised once when the run ends (the window is closing), so that the game keeps what it holds
    /// before the host lets go of the preference store.
    /// </summary>
    public event Action? Closing;

    /// <summary>Ends the run: raises <see cref="Closing"/>, once however often it is called.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Closing?.Invoke();
    }

    private bool _closed;

    /// <summary>Integer preferences kept between runs.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>Where URLs go.</summary>
    public IUrlOpener Urls { get; }

    /// <summary>Records of sounds, effects, transitions and URLs, when the host keeps them.</summary>
    public EventLog? Log { get; }

    /// <summary>What the run started with that the game or the host chose, which a recording keeps.</summary>
    public RunFacts Facts { get; } = new();

    /// <summary>The recorder of this run, once one is attached (<see cref="Replay.Recorder.Attach"/>).</summary>
    public Recorder? Recorder { get; internal set; }

    /// <summary>Whether a frame is running (a scene load then comes from the game, not the host).</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// What the game keeps across scene loads beyond the engine's own state, which a recording that
    /// starts at a later scene load must carry (the game's start sets it); null when the game keeps nothing.
    /// </summary>
    public ILastingState? Lasting { get; set; }

    /// <summary>Size of the canvas in units (height 1080).</summary>
    public Vector2 CanvasSize => _canvasSize;

    /// <summary>Sets the canvas width from a window's aspect ratio (width over height).</summary>
    public void SetAspect(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0.1f) return;
        Recorder?.Action(new HostAction(HostActionKind.SetAspect, Aspect: aspect));
        ApplyAspect(aspect);
    }

    private void ApplyAspect(float aspect)
    {
        var size = new Vector2(MathF.Round(CanvasHeight * aspect), CanvasHeight);
        if (size == _canvasSize) return;
        _canvasSize = size;
        if (Scenes.Current != null) Scenes.Current.Root.Rect!.SizeDelta = size;
        Scenes.Survivors.Root.Rect!.SizeDelta = size;
    }

    /// <summary>
    /// The window's shape (width over height) as the desktop sees it now. The canvas takes it when
    /// the next scene loads (at once if none is loaded yet), never in the middle of a scene: the
    /// pieces of a level remember world positions, so a canvas that changed width under them would
    /// move their targets away. Until then the window shows the canvas with bars at its sides.
    /// </summary>
    public void RequestAspect(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0.1f) return;
        // The window tells its shape every frame; telling the one already waiting changes nothing.
        if (Scenes.Current != null && _requestedAspect == aspect) return;
        Recorder?.Action(new HostAction(HostActionKind.RequestAspect, Aspect: aspect));
        if (Scenes.Current == null) ApplyAspect(aspect);
        else _requestedAspect = aspect;
    }

    internal void ApplyRequestedAspect()
    {
        if (_requestedAspect is not float a) return;
        _requestedAspect = null;
        ApplyAspect(a);
    }

    private float? _requestedAspect;

    /// <summary>The window shape waiting for the next scene load, when there is one.</summary>
    public float? RequestedAspect => _requestedAspect;

    /// <summary>Opens a URL through the platform and records it.</summary>
    public bool OpenUrl(string url)
    {
        Log?.Urls.Add(url);
        return Urls.Open(url);
    }

    /// <summary>
    /// Runs one frame of <paramref name="rawFrameTime"/> seconds (capped, see <see cref="GameTime.MaxFrameTime"/>).
    /// A frame that loads a scene is followed at once by the new scene's first frame, of no time: its
    /// components start and take their first tick, so what is drawn next is that first frame (an
    /// entrance at its first step), never the bare build before any start.
    /// </summary>
    public void Frame(float rawFrameTime)
    {
        if (Scenes.Current == null) throw new InvalidOperationException("no scene loaded");
        Recorder?.Frame(rawFrameTime);
        InFrame = true;
        try
        {
            if (RunFrame(rawFrameTime)) RunFrame(0f);
        }
        finally
        {
            InFrame = false;
        }
        Recorder?.LoadSettled();
    }

    /// <summary>The new scene's first frame, of no time, as <see cref="Frame"/> runs it after a load (a replay taking a run up at such a load).</summary>
    internal void RunFirstFrameOfLoad()
    {
        InFrame = true;
        try
        {
            RunFrame(0f);
        }
        finally
        {
            InFrame = false;
        }
    }

    // One frame in the fixed order; true when it ended with a scene load.
    private bool RunFrame(float rawFrameTime)
    {
        var scene = Scenes.Current!;
        Time.Advance(rawFrameTime);
        float dt = Time.FrameTime;
        scene.SceneTime += dt;
        Scenes.Survivors.SceneTime += dt;

        // 1. input
        Scenes.Survivors.LayOut();
        scene.LayOut();
        Pointers.Dispatch(Input);

        // 2. ticks
        Scenes.Survivors.StartAndTick();
        scene.StartAndTick();

        // 3. delayed calls and routines
        Scenes.Survivors.Scheduler.RunDue();
        scene.Scheduler.RunDue();

        // 4. transitions, particles and sound fades
        Scenes.Survivors.Advance(dt);
        scene.Advance(dt);
        SoundFades.Step();

        // 5. destruction, then a requested load
        Scenes.Survivors.FlushDestroyed();
        scene.FlushDestroyed();
        bool loaded = Scenes.ApplyPendingLoad();
        Scenes.Current!.LayOut();
        return loaded;
    }
}

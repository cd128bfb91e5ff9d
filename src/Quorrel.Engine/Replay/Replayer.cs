using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;

namespace Quorrel.Engine.Replay;

/// <summary>
/// Plays a recording back on a runtime of its own: the runtime is made as the recorded run's was
/// (<see cref="CreateRuntime"/>), the game is started on it by its own start, and then <see cref="Begin"/>
/// loads the first scene and each <see cref="Step"/> does what the host did before a frame, gives the
/// runtime the frame's input and runs it with the recorded time step. A window's run, stepped at
/// whatever pace its frames came, replays the same anywhere.
/// </summary>
public sealed class Replayer
{
    private readonly Recording _recording;
    private readonly FrameReader _frames;
    private readonly RecordedFrame _frame = new();
    private bool _begun;

    /// <summary>A replayer of <paramref name="recording"/> on <paramref name="runtime"/>, made by <see cref="CreateRuntime"/> and started by the game.</summary>
    public Replayer(Recording recording, Runtime runtime)
    {
        _recording = recording;
        _frames = recording.Frames();
        Runtime = runtime;
    }

    /// <summary>The runtime the recording plays on.</summary>
    public Runtime Runtime { get; }

    /// <summary>The recording.</summary>
    public Recording Recording => _recording;

    /// <summary>Frames run so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>The record stepped last: its input, time step and host actions.</summary>
    public RecordedFrame Last => _frame;

    /// <summary>Whether the recording was made by this very build (<see cref="RunFacts.Build"/>), not only by this version.</summary>
    public bool SameBuild => _recording.Start.Build == Runtime.Facts.Build;

    /// <summary>The first frame for which files were dropped onto the recorded run's window, which the replay could not give it; null when none were.</summary>
    public int? FilesDroppedAt { get; private set; }

    /// <summary>Whether every record has been played.</summary>
    public bool Done => _frames.Read == _recording.RecordCount;

    /// <summary>
    /// Refuses a recording this build cannot play the same: one from another version of the game, in
    /// one line naming <paramref name="name"/> and both versions.
    /// </summary>
    public static void CheckVersion(Recording recording, string name)
    {
        if (recording.Start.GameVersion != RunFacts.GameVersion)
            throw new RecordingException($"{name} was recorded by Quorrel {recording.Start.GameVersion}; this is Quorrel {RunFacts.GameVersion}, which cannot replay it");
    }

    /// <summary>
    /// A runtime as the recorded run's began: its seed, a store in memory holding the recorded settings
    /// (a replay never reads or writes the settings file), the canvas's shape, the window's full screen
    /// (kept as requests: a replay's window does not change) and the calendar year.
    /// </summary>
    public static Runtime CreateRuntime(RecordingStart start, IAudioOutput? audio = null, IUrlOpener? urls = null)
    {
        var prefs = PreferenceStore.InMemory();
        foreach (var (key, value) in start.Settings) prefs.SetInt(key, value);
        var runtime = new Runtime(start.Seed, prefs, audio, urls)
        {
            Window = new WindowRequests(start.FullScreen),
            WallClock = new FixedWallClock(new DateTime(Math.Clamp(start.Year, 1, 9999), 1, 1)),
        };
        runtime.SetAspect(start.Canvas.X / start.Canvas.Y);
        runtime.Facts.Language = start.Language;
        runtime.Facts.SystemLanguage = start.SystemLanguage;
        runtime.Facts.LanguageChoice = start.LanguageChoice;
        runtime.Facts.MenuDemo = start.MenuDemo;
        runtime.Facts.WindowWidth = start.WindowWidth;
        runtime.Facts.WindowHeight = start.WindowHeight;
        return runtime;
    }

    /// <summary>
    /// Loads the recording's first scene, once the game has been started on the runtime. Every scene the
    /// recording loads must be one the game has; one it lacks is a <see cref="RecordingException"/>,
    /// found before anything is played.
    /// </summary>
    public void Begin()
    {
        if (_begun) throw new InvalidOperationException("the replay has begun");
        _begun = true;
        var scenes = Runtime.Scenes;
        CheckScene(_recording.Start.Scene);
        var look = _recording.Frames();
        var f = new RecordedFrame();
        while (look.Next(f))
            foreach (var a in f.Actions)
                if (a.Kind == HostActionKind.Load) CheckScene(a.Scene!);
        if (_recording.Start.Resume is { } resume) TakeUp(resume);
        scenes.LoadNow(_recording.Start.Scene);
        if (_recording.Start.Resume is { } p)
        {
            // A load at the end of a frame: the frame laid the new scene out and ran its first frame, of no time.
            if (p.InFrame)
            {
                scenes.Current!.LayOut();
                Runtime.RunFirstFrameOfLoad();
            }
            ResumedAsRecorded = StateDigest.Of(Runtime) == p.DigestAfterLoad;
        }

        void CheckScene(string scene)
        {
            if (!scenes.Has(scene)) throw new RecordingException($"the recording loads the scene \"{scene}\", which this game does not have");
        }
    }

    /// <summary>
    /// For a recording that starts at a scene load of a run already going: whether the replay took the run
    /// up there in the very state it was in (the digest the recording keeps for that moment). Always true
    /// for a recording of a whole run.
    /// </summary>
    public bool ResumedAsRecorded { get; private set; } = true;

    // The run as it was just before the scene load the recording starts at.
    private void TakeUp(ResumePoint p)
    {
        var rt = Runtime;
        rt.Random.SkipTo(p.Draws);
        rt.EffectsRandom.SkipTo(p.EffectsDraws);
        rt.Time.Resume(p.TotalTime, p.FrameCount, p.FrameTime);
        rt.Scenes.Survivors.SceneTime = p.SurvivorsTime;
        rt.Scenes.LoadCount = p.LoadCount;
        foreach (var held in p.HeldPointers) rt.Pointers.Hold(held);
        if (p.InFrame)
        {
            var r = new PackedReader(p.FrameInput, "the loading frame");
            var b = FrameCodec.Base.Fresh();
            var f = new RecordedFrame();
            FrameCodec.Read(ref r, ref b, f);
            rt.Input.Set(f.Touches, f.Mouse, f.MouseDown);
        }
        if (p.Lasting.Count > 0 || rt.Lasting != null)
        {
            if (rt.Lasting == null) throw new RecordingException("the recording starts with what a game keeps across scenes, and this game keeps nothing");
            rt.Lasting.Restore(p.Lasting);
        }
    }

    /// <summary>Plays the next record; false when there is none left.</summary>
    public bool Step()
    {
        if (!_begun) throw new InvalidOperationException("the replay has not begun");
        if (!_frames.Next(_frame)) return false;
        foreach (var a in _frame.Actions) Apply(a);
        if (_frame.ActionsOnly) return true;
        Runtime.Input.Set(_frame.Touches, _frame.Mouse, _frame.MouseDown);
        Runtime.Frame(_frame.Step);
        FramesPlayed++;
        return true;
    }

    private void Apply(in HostAction a)
    {
        switch (a.Kind)
        {
            case HostActionKind.Load:
                Runtime.Scenes.LoadNow(a.Scene!);
                break;
            case HostActionKind.RequestAspect:
                Runtime.RequestAspect(a.Aspect);
                break;
            case HostActionKind.SetAspect:
                Runtime.SetAspect(a.Aspect);
                break;
            case HostActionKind.RequestClose:
                Runtime.RequestClose();
                break;
            case HostActionKind.Key:
                Runtime.PressKey(a.Key);
                break;
            case HostActionKind.FilesDropped:
                // The files are not in the recording: the frame goes on without them.
                FilesDroppedAt ??= FramesPlayed + 1;
                break;
        }
    }
}

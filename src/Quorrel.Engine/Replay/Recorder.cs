using Quorrel.Engine.Input;

namespace Quorrel.Engine.Replay;

/// <summary>
/// Records a run as it is played: where it started, then every frame's time step and input and what the
/// host did between frames, packed as they come (<see cref="FrameCodec"/>). Attached to a runtime before
/// its first scene loads, it hears of the run through the runtime itself, so every host is recorded the
/// same way: the window, the headless loop, the bot and the monkey. <see cref="Whole"/> keeps the whole
/// run; <see cref="Ring"/> only the latest stretch, in memory given once, which is what every window
/// keeps in case the game stops on a fault.
/// </summary>
public sealed class Recorder
{
    /// <summary>What the window keeps: ten minutes of play.</summary>
    public const float RingSeconds = 600;

    /// <summary>The ring's bytes: an hour or more of busy play with the mouse, several of a still one.</summary>
    public const int RingBytes = 4 << 20;

    private readonly IRecordLog _log;
    private readonly byte[] _scratch = new byte[FrameCodec.MaxFrameBytes];
    private readonly byte[] _pending = new byte[FrameCodec.MaxActions * (1 + 10 + FrameCodec.MaxNameBytes)];
    private FrameCodec.Base _base = FrameCodec.Base.Fresh();
    private int _pendingCount, _pendingLength;
    private Runtime? _runtime;
    private RecordingStart? _resumeHere;
    private bool _freshNext;

    private Recorder(IRecordLog log) => _log = log;

    /// <summary>A recorder that keeps the whole run.</summary>
    public static Recorder Whole() => new(new WholeLog());

    /// <summary>A recorder that keeps the latest <paramref name="seconds"/> of play (from the scene load before them) in <paramref name="bytes"/> given once.</summary>
    public static Recorder Ring(float seconds = RingSeconds, int bytes = RingBytes) => new(new RingLog(seconds, bytes));

    /// <summary>Whether the run's start has been recorded (its first scene has loaded).</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// Why the recorder stopped, when the run did what a recording cannot hold (more fingers than it
    /// counts, a scene name longer than it keeps): it then records nothing more and gives nothing, and
    /// the run goes on as if it had never been recorded.
    /// </summary>
    public string? GaveUp { get; private set; }

    private bool IsRecording => Started && GaveUp == null;

    private void GiveUp(string why)
    {
        GaveUp ??= why;
        _pendingCount = _pendingLength = 0;
    }

    /// <summary>Frames recorded in all.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes of packed frames written in all (a ring keeps only the latest of them).</summary>
    public long BytesWritten { get; private set; }

    /// <summary>
    /// Starts recording <paramref name="runtime"/>, which must not have loaded a scene yet: the recording
    /// starts with the first scene the host loads.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        if (_runtime != null) throw new InvalidOperationException("the recorder is already recording a run");
        if (runtime.Scenes.LoadCount > 0 || runtime.Time.FrameCount > 0)
            throw new InvalidOperationException("a recording starts before the run's first scene loads");
        _runtime = runtime;
        runtime.Recorder = this;
    }

    // ---- what the runtime tells ----

    internal void BeforeLoad(string scene, bool inFrame)
    {
        var rt = _runtime!;
        if (!Started)
        {
            if (inFrame) throw new InvalidOperationException("the run's first scene loads from inside a frame");
            Started = true;
            if (!Keepable(scene)) GiveUp($"the scene name \"{scene}\" is longer than a recording keeps");
            _log.Mark(FreshStart(rt, scene));
            return;
        }
        if (!inFrame) Action(new HostAction(HostActionKind.Load, Scene: scene));
    }

    /// <summary>Whether <paramref name="scene"/> is a name a recording can keep.</summary>
    private static bool Keepable(string scene) => System.Text.Encoding.UTF8.GetByteCount(scene) <= FrameCodec.MaxNameBytes;

    // A ring keeps a place to start from at every scene load it can: the state just before the new scene
    // is built, and, once the load has settled, the digest a replay that starts here must reach.
    internal void BeforeBuild(string scene, bool inFrame)
    {
        if (!_log.WantsMarks || !IsRecording || _runtime!.Scenes.LoadCount == 0 || !Keepable(scene)) return;
        _resumeHere = ResumeStart(_runtime, scene, inFrame);
        if (_resumeHere == null) return;
        // What the host did before it belongs to the stretch before the mark.
        if (_pendingCount > 0)
        {
            var w = new PackedWriter(_scratch);
            FrameCodec.WriteActionsOnly(ref w, _pendingCount, _pending.AsSpan(0, _pendingLength));
            _pendingCount = _pendingLength = 0;
            _log.Append(w.Written, 0, isFrame: false);
        }
    }

    internal void LoadSettled()
    {
        if (_resumeHere is not { } start) return;
        _resumeHere = null;
        _log.Mark(start with { Resume = start.Resume! with { DigestAfterLoad = StateDigest.Of(_runtime!) } });
        _freshNext = true;
    }

    internal void Action(in HostAction action)
    {
        if (!IsRecording) return;
        if (_pendingCount == FrameCodec.MaxActions)
        {
            GiveUp($"more than {FrameCodec.MaxActions} things were done between two frames");
            return;
        }
        if (action.Kind == HostActionKind.Load && !Keepable(action.Scene!))
        {
            GiveUp($"the scene name \"{action.Scene}\" is longer than a recording keeps");
            return;
        }
        var w = new PackedWriter(_pending.AsSpan(_pendingLength));
        FrameCodec.WriteAction(ref w, action);
        _pendingLength += w.Position;
        _pendingCount++;
    }

    internal void Frame(float step)
    {
        if (!IsRecording) return;
        if (_runtime!.Input.TouchCount > FrameCodec.MaxTouches)
        {
            GiveUp($"more than {FrameCodec.MaxTouches} fingers were down at once");
            return;
        }
        // Which files the family dropped is theirs: a recording keeps only that some came.
        int dropped = _runtime.Input.DroppedFiles.Count;
        if (dropped > 0) Action(new HostAction(HostActionKind.FilesDropped, Count: Math.Min(dropped, FrameCodec.MaxDropped)));

        var w = new PackedWriter(_scratch);
        FrameCodec.Write(ref w, ref _base, step, _runtime.Input, _pendingCount, _pending.AsSpan(0, _pendingLength), _freshNext);
        _freshNext = false;
        _pendingCount = _pendingLength = 0;
        _log.Append(w.Written, step, isFrame: true);
        BytesWritten += w.Position;
        Frames++;
    }

    // ---- taking the recording ----

    /// <summary>
    /// The recording so far, ending as <paramref name="how"/> with the digest of the run's state now (and the
    /// fault's type, for <see cref="RunEnding.Fault"/>); null when there is none to give (no scene loaded yet,
    /// a ring whose only stretch outgrew it, or a recorder that <see cref="GaveUp"/>). The recorder goes on recording.
    /// </summary>
    public Recording? Take(RunEnding how, string fault = "")
    {
        var rt = _runtime;
        if (rt == null || GaveUp != null || _log.Snapshot() is not { } kept) return null;
        var records = kept.Records;
        int count = kept.RecordCount;
        if (_pendingCount > 0)
        {
            var w = new PackedWriter(_scratch);
            FrameCodec.WriteActionsOnly(ref w, _pendingCount, _pending.AsSpan(0, _pendingLength));
            records = [.. records, .. w.Written];
            count++;
        }
        return new Recording(kept.Start, records, count, kept.FrameCount, new RecordingEnd(how, fault, StateDigest.Of(rt)));
    }

    // The start of a run already going, at a scene load; null when the run cannot be taken up here (the
    // objects that outlive scenes wait for a delayed call, or hold what the game cannot pack).
    private static RecordingStart? ResumeStart(Runtime rt, string scene, bool inFrame)
    {
        var survivors = rt.Scenes.Survivors;
        if (survivors.Scheduler.PendingCount > 0) return null;
        var lasting = new List<int>();
        if (rt.Lasting != null ? !rt.Lasting.TrySave(lasting) : survivors.Root.Children.Count > 0) return null;
        return FreshStart(rt, scene) with
        {
            Resume = new ResumePoint
            {
                Draws = rt.Random.Draws,
                EffectsDraws = rt.EffectsRandom.Draws,
                TotalTime = rt.Time.TotalTime,
                FrameCount = rt.Time.FrameCount,
                FrameTime = rt.Time.FrameTime,
                SurvivorsTime = survivors.SceneTime,
                LoadCount = rt.Scenes.LoadCount,
                InFrame = inFrame,
                FrameInput = inFrame ? PackInput(rt) : [],
                HeldPointers = rt.Pointers.Held(),
                Lasting = lasting,
            },
        };
    }

    // The input the runtime holds now, packed as a frame of its own.
    private static byte[] PackInput(Runtime rt)
    {
        var bytes = new byte[FrameCodec.MaxFrameBytes];
        var w = new PackedWriter(bytes);
        var fresh = FrameCodec.Base.Fresh();
        FrameCodec.Write(ref w, ref fresh, 0, rt.Input, 0, []);
        return bytes[..w.Position];
    }

    private static RecordingStart FreshStart(Runtime rt, string scene)
    {
        var prefs = RunFacts.SettingsOf(rt);
        return new RecordingStart
        {
            GameVersion = RunFacts.GameVersion,
            Build = rt.Facts.Build,
            Seed = rt.Random.Seed,
            Year = rt.WallClock.Now.Year,
            Scene = scene,
            Canvas = rt.CanvasSize,
            WindowWidth = rt.Facts.WindowWidth,
            WindowHeight = rt.Facts.WindowHeight,
            FullScreen = rt.Window.IsFullScreen,
            Language = rt.Facts.Language,
            SystemLanguage = rt.Facts.SystemLanguage,
            LanguageChoice = rt.Facts.LanguageChoice,
            MenuDemo = rt.Facts.MenuDemo,
            FamilyPictures = rt.Facts.FamilyPictures,
            FamilyPicturesFingerprint = rt.Facts.FamilyPicturesFingerprint,
            Settings = prefs,
            Options = [.. rt.Facts.Options],
        };
    }
}

using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;

namespace Quorrel.Tests.Machinery;

/// <summary>One report a piece made to its driver, with what the board looked like at that moment.</summary>
public sealed record DriverCall(int Index, double Time, int SoundsBefore, Vector3 Position, SceneObject? Parent, bool Enabled);

/// <summary>A piece whose driver is replaced by a recorder.</summary>
public interface IRecordingPiece
{
    /// <summary>Every report to the driver, in order.</summary>
    List<DriverCall> Calls { get; }
}

internal static class Recorder
{
    public static DriverCall Of(ZobDragBase piece, int idx) => new(idx, piece.GameObject.Scene.SceneTime,
        piece.Runtime.Log!.Sounds.Count, piece.GameObject.Position, piece.GameObject.Parent, piece.Enabled);
}

/// <summary>Shape-matching piece reporting to a recorder; the driver's count is the number of reports unless <see cref="Result"/> says otherwise.</summary>
public sealed class RecPzl1 : ZobDragPzl1, IRecordingPiece
{
    public List<DriverCall> Calls { get; } = [];
    public Func<int, int>? Result { get; set; }
    protected override int callDriver(int idx)
    {
        Calls.Add(Recorder.Of(this, idx));
        return Result?.Invoke(Calls.Count) ?? Calls.Count;
    }
}

/// <summary>Four-piece puzzle piece reporting to a recorder.</summary>
public sealed class RecPzl3 : ZobDragPzl3, IRecordingPiece
{
    public List<DriverCall> Calls { get; } = [];
    protected override void callDriver(int idx) => Calls.Add(Recorder.Of(this, idx));
}

/// <summary>Six-part puzzle piece reporting to a recorder.</summary>
public sealed class RecSmooth : ZobDragSmooth, IRecordingPiece
{
    public List<DriverCall> Calls { get; } = [];
    protected override void callDriver(int idx) => Calls.Add(Recorder.Of(this, idx));
}

/// <summary>Wild/farm sorting piece reporting to a recorder; the count is the number of reports unless <see cref="Result"/> says otherwise.</summary>
public sealed class RecWF : ZobDragPzlWF, IRecordingPiece
{
    public List<DriverCall> Calls { get; } = [];
    public Func<int, int>? Result { get; set; }
    protected override int callDriver(int idx)
    {
        Calls.Add(Recorder.Of(this, idx));
        return Result?.Invoke(Calls.Count) ?? Calls.Count;
    }
}

/// <summary>Land/water sorting piece reporting to a recorder.</summary>
public sealed class RecWL : ZobDragPzlWL, IRecordingPiece
{
    public List<DriverCall> Calls { get; } = [];
    protected override void callDriver(int idx) => Calls.Add(Recorder.Of(this, idx));
}

/// <summary>The board of any kind of piece, for tables of cases over the family.</summary>
public interface IDragBoard
{
    HeadlessHost Host { get; }
    ZobDragBase Piece { get; }
    SceneObject PieceObject { get; }
    SceneObject Tray { get; }
    SceneObject Front { get; }
    SceneObject Final { get; }
    SceneObject Target { get; }
    Vector3 Position { get; }
    List<DriverCall> Calls { get; }
    List<string> Sounds { get; }
    int Wiggles { get; }
    void Press();
    void MoveTo(Vector2 to, int frames = 1);
    void Release();
    int StepUntil(Func<bool> done, int max = 2000);
    void Arm();
    ZobTapHand? TapHand { get; }
    ZobHints? Hints { get; }
}

/// <summary>Boards by the name of their piece's class.</summary>
public static class DragBoards
{
    public static IDragBoard Create(string kind, int seed = 1, bool arm = true, Aids aids = Aids.None) => kind switch
    {
        nameof(ZobDragPzl1) => DragBoard<RecPzl1>.Create(seed: seed, arm: arm, aids: aids),
        nameof(ZobDragPzl3) => DragBoard<RecPzl3>.Create(seed: seed, arm: arm, aids: aids),
        nameof(ZobDragSmooth) => DragBoard<RecSmooth>.Create(seed: seed, arm: arm, aids: aids),
        nameof(ZobDragPzlWF) => DragBoard<RecWF>.Create(seed: seed, arm: arm, aids: aids),
        nameof(ZobDragPzlWL) => DragBoard<RecWL>.Create(seed: seed, arm: arm, aids: aids),
        _ => throw new ArgumentException(kind),
    };
}

/// <summary>The help for the youngest a board is built with: none, tap to place, hints, or both (each with its switch on).</summary>
[Flags]
public enum Aids
{
    None = 0,
    Taps = 1,
    Hints = 2,
}

/// <summary>
/// A small board with one drag piece: a tray it starts in (at <see cref="Start"/>), a front layer, a
/// final container, its target (at <see cref="TargetAt"/>) inside a drop area, its sounds, a wiggle and
/// two match effects. The board plays the driver's part: after the first frame it arms the piece the
/// way that piece's driver does.
/// </summary>
public sealed class DragBoard<T> : IDragBoard where T : ZobDragBase, IRecordingPiece, new()
{
    public static readonly Vector2 Start = new(300, 300);
    public static readonly Vector2 TargetAt = new(1200, 600);
    public static readonly Vector2 AreaUpLeft = new(1000, 800);
    public static readonly Vector2 AreaDownRight = new(1400, 400);

    private DragBoard(float frameTime, int seed, Action<T>? configure, bool arm, Aids aids)
    {
        var prefs = Quorrel.Engine.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, aids.HasFlag(Aids.Taps) ? 1 : 0);
        prefs.SetInt(ZOBConstants.PP_HINTS, aids.HasFlag(Aids.Hints) ? 1 : 0);
        Host = new HeadlessHost(s => s.Register("DragBoard", scene => Build(scene, configure, aids)), seed, prefs) { FrameTime = frameTime };
        Host.Load("DragBoard");
        Host.StepFrames(1);
        if (arm) Arm();
    }

    public HeadlessHost Host { get; }
    public T Piece { get; private set; } = null!;
    public SceneObject Tray { get; private set; } = null!;
    public SceneObject Front { get; private set; } = null!;
    public SceneObject Final { get; private set; } = null!;
    public SceneObject Target { get; private set; } = null!;
    public SceneObject UpLeft { get; private set; } = null!;
    public SceneObject DownRight { get; private set; } = null!;
    public ParticleEffect[] Sparks { get; private set; } = [];
    public ZobTapHand? TapHand { get; private set; }
    public ZobHints? Hints { get; private set; }

    /// <summary>A board whose piece is armed and at rest at <see cref="Start"/>.</summary>
    public static DragBoard<T> Create(float frameTime = 1f / 60f, int seed = 1, Action<T>? configure = null, bool arm = true, Aids aids = Aids.None) =>
        new(frameTime, seed, configure, arm, aids);

    ZobDragBase IDragBoard.Piece => Piece;

    public SceneObject PieceObject => Piece.GameObject;
    public Vector3 Position => Piece.GameObject.Position;
    public Vector3 Scale => Piece.GameObject.LocalScale;
    public List<DriverCall> Calls => Piece.Calls;

    /// <summary>Names of the sounds played so far, in order.</summary>
    public List<string> Sounds => Host.Log.Sounds.Select(s => s.Clip).ToList();

    /// <summary>Number of times the wiggle has started.</summary>
    public int Wiggles => Host.Log.Transitions.Count(t => t.Kind == "rotate" && t.In);

    public static Vector3 W(Vector2 p) => new(p.X, p.Y, 0);

    /// <summary>Presses the mouse on the piece and runs a frame.</summary>
    public void Press()
    {
        var c = HeadlessHost.CentreOf(PieceObject);
        Host.MouseDown(c);
        Host.StepFrames(1);
    }

    /// <summary>Moves the held mouse to <paramref name="to"/> and runs <paramref name="frames"/> frames.</summary>
    public void MoveTo(Vector2 to, int frames = 1)
    {
        Host.MouseMove(to);
        Host.StepFrames(frames);
    }

    /// <summary>Lifts the mouse and runs a frame.</summary>
    public void Release()
    {
        Host.MouseUp();
        Host.StepFrames(1);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="max"/> frames.</summary>
    public int StepUntil(Func<bool> done, int max = 2000)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            Host.StepFrames(1);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {max} frames");
    }

    /// <summary>Arms the piece as its driver does for a new level.</summary>
    public void Arm()
    {
        switch (Piece)
        {
            case ZobDragPzl1 p:
                p.setTargetObjTransform(Target);
                p.initStartPosition();
                break;
            case ZobDragPzl3 p:
                p.initStartPositionAndParent();
                p.initTargetPosition();
                break;
            case ZobDragSmooth p:
                p.initStartPosition();
                break;
            case ZobDragSortBase p:
                p.resetLockedFlag();
                p.lateInit();
                break;
        }
    }

    private AudioSource Sound(Scene scene, string name)
    {
        var s = scene.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = new AudioClip(name, "/dev/null", 0.5f);
        return s;
    }

    private void Build(Scene scene, Action<T>? configure, Aids aids)
    {
        Tray = SceneKit.Fill(scene, "Tray", null);
        Final = SceneKit.Fill(scene, "Final", null);
        Front = SceneKit.Fill(scene, "Front", null);
        if (aids.HasFlag(Aids.Taps)) TapHand = scene.CreateObject("TapHand").AddComponent<ZobTapHand>();
        if (aids.HasFlag(Aids.Hints))
        {
            var layer = SceneKit.Fill(scene, "HintLayer", null);
            Hints = layer.AddComponent<ZobHints>();
            Hints.GO_Hand = SceneKit.Ui(scene, "HintHand", layer, new Vector2(150, 150));
            Hints.GO_Hand.Rect!.Pivot = new Vector2(0.38f, 0.93f);
            Hints.GO_Glow = SceneKit.Ui(scene, "HintGlow", layer, new Vector2(200, 200));
        }
        Target = SceneKit.Ui(scene, "Target", Tray, new Vector2(120, 120), 0, 0, TargetAt);
        UpLeft = SceneKit.Ui(scene, "UpLeft", Tray, new Vector2(4, 4), 0, 0, AreaUpLeft);
        DownRight = SceneKit.Ui(scene, "DownRight", Tray, new Vector2(4, 4), 0, 0, AreaDownRight);
        var o = SceneKit.Ui(scene, "Piece", Tray, new Vector2(120, 120), 0, 0, Start);
        o.Rect!.TakesPointer = true;
        var wiggle = o.AddComponent<RotateTransition>();
        wiggle.InCurve = Easing.Wiggle;
        wiggle.Duration = 0.4f;
        var pickUp = Sound(scene, "pickUp");
        var success = Sound(scene, "success");
        var finalSuccess = Sound(scene, "finalSuccess");
        var bad = Sound(scene, "bad");
        var successes = new[] { Sound(scene, "success0"), Sound(scene, "success1"), Sound(scene, "success2") };
        Sparks = [SceneKit.Burst(scene, "spark0", Final), SceneKit.Burst(scene, "spark1", Final)];

        var piece = o.AddComponent<T>();
        Piece = piece;
        switch (piece)
        {
            case ZobDragPzl1 p:
                (p.failRotationTr, p.AS_pickUp, p.AS_successMatch, p.AS_successFinalMatch, p.AS_BadMatch, p.front) =
                    (wiggle, pickUp, success, finalSuccess, bad, Front);
                p.imgIndex = 2;
                break;
            case ZobDragPzl3 p:
                (p.failRotationTr, p.AS_pickUp, p.AS_successMatch, p.AS_BadMatch, p.front, p.finalParent, p.targetObjTransform) =
                    (wiggle, pickUp, successes, bad, Front, Final, Target);
                p.imgIndex = 3;
                break;
            case ZobDragSmooth p:
                (p.failRotationTr, p.AS_pickUp, p.AS_successMatch, p.AS_BadMatch, p.front, p.FinalParent, p.targetObjTransform) =
                    (wiggle, pickUp, successes, bad, Front, Final, Target);
                p.imgIndex = 4;
                break;
            case ZobDragPzlWF p:
                (p.failRotationTr, p.AS_pickUp, p.AS_successMatch, p.AS_successFinalMatch, p.AS_BadMatch, p.front, p.finalParent) =
                    (wiggle, pickUp, success, finalSuccess, bad, Front, Final);
                (p.targetObjTransform, p.UpLeftBoundry, p.DownRightBoundry, p.matchParticles) = (Target, UpLeft, DownRight, Sparks);
                break;
            case ZobDragPzlWL p:
                (p.failRotationTr, p.AS_pickUp, p.AS_successMatch, p.AS_BadMatch, p.front, p.finalParent) =
                    (wiggle, pickUp, success, bad, Front, Final);
                (p.targetObjTransform, p.UpLeftBoundry, p.DownRightBoundry, p.matchParticles) = (Target, UpLeft, DownRight, Sparks);
                break;
        }
        configure?.Invoke(piece);
    }
}

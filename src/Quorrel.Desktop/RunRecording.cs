using Quorrel.Engine;
using Quorrel.Engine.Replay;

namespace Quorrel.Desktop;

/// <summary>
/// What a run of the game keeps of itself and how it says where it ended. A window always keeps the last
/// ten minutes in a ring (for the crash report), or the whole run with <c>--record FILE</c>; a headless run
/// keeps one only for <c>--record</c>. When the run ends, however it ends, it prints its state line; a
/// recording asked for is written then, and one kept for faults goes beside the crash report.
/// </summary>
public sealed class RunRecording
{
    private readonly string? _path;
    private Runtime? _runtime;

    /// <summary>The recording of a run, written to <paramref name="path"/> (checked already) when given; a <paramref name="window"/> keeps the ring otherwise.</summary>
    public RunRecording(string? path, bool window)
    {
        _path = path;
        Recorder = path != null ? Recorder.Whole() : window ? Recorder.Ring() : null;
    }

    /// <summary>The recorder, when the run keeps a recording.</summary>
    public Recorder? Recorder { get; }

    /// <summary>Attaches the recorder to <paramref name="runtime"/> before its first scene loads.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        Recorder?.Attach(runtime);
    }

    /// <summary>
    /// The run has ended and closed: writes the recording asked for, then prints the state line on
    /// <paramref name="output"/>. False, after one line on <paramref name="errors"/>, when the recording could not be written.
    /// </summary>
    public bool Finish(TextWriter output, TextWriter errors)
    {
        if (_runtime == null) return true;
        bool written = _path == null || Save(Recorder!.Take(RunEnding.Closed), errors);
        output.WriteLine(StateDigest.Line(_runtime));
        return written;
    }

    /// <summary>
    /// The run stopped on <paramref name="fault"/>: prints the state line it stopped in, writes the
    /// recording asked for, and returns the bytes of the recording for the crash report (null without one).
    /// </summary>
    public byte[]? Fault(Exception fault, TextWriter output, TextWriter errors)
    {
        if (_runtime == null) return null;
        try
        {
            var recording = Recorder?.Take(RunEnding.Fault, fault.GetType().Name);
            output.WriteLine(recording != null ? "state " + StateDigest.Hex(recording.End.Digest) : StateDigest.Line(_runtime));
            if (_path != null) Save(recording, errors);
            return recording?.ToBytes();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The state the fault left may not be walked: the report goes on without the recording.
            errors.WriteLine($"quorrel: no recording of the fault could be made ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    private bool Save(Recording? recording, TextWriter errors)
    {
        string? problem = recording == null ? $"cannot write the recording {_path} ({Recorder?.GaveUp ?? "nothing was recorded"})" : recording.TrySave(_path!);
        if (problem != null) errors.WriteLine("quorrel: " + problem);
        return problem == null;
    }
}

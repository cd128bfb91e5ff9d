using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Replay;

/// <summary>How a recorded run ended, which decides how its replay ends.</summary>
public enum RunEnding : byte
{
    /// <summary>The recording was taken while the run went on; the replay stops after the last frame.</summary>
    Open = 0,

    /// <summary>The run ended and closed (the game kept what it holds); the replay closes too.</summary>
    Closed = 1,

    /// <summary>The run stopped on a fault nobody caught, during or just after the last frame.</summary>
    Fault = 2,
}

/// <summary>How a recording ends: the way the run ended, the kind of fault when it was one, and the digest of its last state.</summary>
/// <param name="How">How the run ended.</param>
/// <param name="Fault">The fault's type name (never its message, which may name a file), or empty.</param>
/// <param name="Digest">The digest of the run's state when it ended (<see cref="StateDigest"/>).</param>
public sealed record RecordingEnd(RunEnding How, string Fault, ulong Digest);

/// <summary>
/// A recorded run: where it started (<see cref="Start"/>), its frames, and how it ended (<see cref="End"/>).
/// It is kept and read as a small file of sections, each with its length and check (docs/recordings.md);
/// <see cref="Parse"/> takes any bytes at all and either returns a recording every frame of which has been
/// read and checked, or throws a <see cref="RecordingException"/> in one line.
/// </summary>
public sealed class Recording
{
    /// <summary>Largest recording file read: some hundred hours of play with the mouse.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The version of the file format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    internal Recording(RecordingStart start, byte[] records, int recordCount, int frameCount, RecordingEnd end)
    {
        Start = start;
        RecordBytes = records;
        RecordCount = recordCount;
        FrameCount = frameCount;
        End = end;
    }

    /// <summary>Where the run started.</summary>
    public RecordingStart Start { get; }

    /// <summary>How the run ended.</summary>
    public RecordingEnd End { get; }

    /// <summary>Frames recorded.</summary>
    public int FrameCount { get; }

    /// <summary>Records: the frames and the records of host actions alone.</summary>
    public int RecordCount { get; }

    // The records packed one after another, the first against a fresh base (FrameCodec).
    internal byte[] RecordBytes { get; }

    /// <summary>Reads the records in order into one reused <see cref="RecordedFrame"/>.</summary>
    public FrameReader Frames() => new(RecordBytes, RecordCount);

    /// <summary>The same frames from another start (for tools, and for tests of what a replay refuses).</summary>
    public Recording WithStart(RecordingStart start) => new(start, RecordBytes, RecordCount, FrameCount, End);

    /// <summary>The recording as the bytes of its file.</summary>
    public byte[] ToBytes() => RecordingFile.Write(this);

    /// <summary>Writes the recording to <paramref name="path"/>, replacing what is there.</summary>
    public void Save(string path) => File.WriteAllBytes(path, ToBytes());

    /// <summary>Writes the recording to <paramref name="path"/>; null when it was written, else one line saying why not.</summary>
    public string? TrySave(string path)
    {
        try
        {
            Save(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the recording {path} ({FileProbe.Reason(e)})";
        }
    }

    /// <summary>Reads and checks the recording in <paramref name="bytes"/>; <paramref name="name"/> names it in messages.</summary>
    public static Recording Parse(ReadOnlySpan<byte> bytes, string name) => RecordingFile.Read(bytes, name);

    /// <summary>
    /// Reads the recording at <paramref name="path"/> through the file probe: a missing file is a
    /// <see cref="FileNotFoundException"/>, anything else that cannot be read or played a one-line
    /// <see cref="InvalidDataException"/> (a <see cref="RecordingException"/> for what is in the file).
    /// </summary>
    public static Recording Load(string path)
    {
        var bytes = FileProbe.ReadRegularFile(path, MaxFileBytes);
        return Parse(bytes, path);
    }
}

/// <summary>Reads a recording's frames one at a time into a reused record.</summary>
public sealed class FrameReader
{
    private readonly byte[] _bytes;
    private readonly int _records;
    private FrameCodec.Base _base = FrameCodec.Base.Fresh();
    private int _position, _read;

    internal FrameReader(byte[] bytes, int records)
    {
        _bytes = bytes;
        _records = records;
    }

    /// <summary>Records read so far.</summary>
    public int Read => _read;

    /// <summary>Reads the next record into <paramref name="frame"/>; false after the last.</summary>
    public bool Next(RecordedFrame frame)
    {
        if (_read >= _records) return false;
        var r = new PackedReader(_bytes.AsSpan(_position), $"frame {_read + 1}");
        FrameCodec.Read(ref r, ref _base, frame);
        _position += r.Position;
        _read++;
        return true;
    }
}

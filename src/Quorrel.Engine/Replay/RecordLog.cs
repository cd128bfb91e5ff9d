namespace Quorrel.Engine.Replay;

/// <summary>Where a recorder keeps its packed records: all of them, or a bounded stretch of the latest.</summary>
internal interface IRecordLog
{
    /// <summary>Whether the log keeps only a stretch and wants a place to start from at every scene load.</summary>
    bool WantsMarks { get; }

    /// <summary>
    /// A place a recording can start from, just before the records that follow: the start it needs and
    /// the time recorded so far. The records after it are packed against a fresh base.
    /// </summary>
    void Mark(RecordingStart start);

    /// <summary>Adds one packed record that took <paramref name="seconds"/> of play (0 for host actions alone).</summary>
    void Append(ReadOnlySpan<byte> record, float seconds, bool isFrame);

    /// <summary>The start of what is kept, its records in order, their number and the frames among them; null when nothing is kept.</summary>
    (RecordingStart Start, byte[] Records, int RecordCount, int FrameCount)? Snapshot();
}

/// <summary>Every record of a run, in chunks that are never copied while the run goes on.</summary>
internal sealed class WholeLog : IRecordLog
{
    private const int ChunkBytes = 64 << 10;
    private readonly List<byte[]> _chunks = [];
    private int _used = ChunkBytes;
    private RecordingStart? _start;
    private int _records, _frames;

    public bool WantsMarks => false;

    public void Mark(RecordingStart start) => _start ??= start;

    public void Append(ReadOnlySpan<byte> record, float seconds, bool isFrame)
    {
        while (record.Length > 0)
        {
            if (_used == ChunkBytes)
            {
                _chunks.Add(new byte[ChunkBytes]);
                _used = 0;
            }
            int n = Math.Min(record.Length, ChunkBytes - _used);
            record[..n].CopyTo(_chunks[^1].AsSpan(_used));
            _used += n;
            record = record[n..];
        }
        _records++;
        if (isFrame) _frames++;
    }

    public (RecordingStart Start, byte[] Records, int RecordCount, int FrameCount)? Snapshot()
    {
        if (_start == null) return null;
        long length = _chunks.Count == 0 ? 0 : (long)(_chunks.Count - 1) * ChunkBytes + _used;
        var all = new byte[length];
        for (int i = 0; i < _chunks.Count; i++)
            _chunks[i].AsSpan(0, i == _chunks.Count - 1 ? _used : ChunkBytes).CopyTo(all.AsSpan(i * ChunkBytes));
        return (_start, all, _records, _frames);
    }
}

/// <summary>
/// The latest stretch of a run, at least <see cref="Seconds"/> of play when there has been that much, in
/// a ring of bytes given once: writing a record allocates nothing. The stretch always starts at a mark
/// (a scene load), since that is where a replay can begin; when the mark after the oldest one still
/// leaves <see cref="Seconds"/> behind it, or the bytes run out, the oldest mark and what follows it go.
/// A single stretch between two loads longer than the whole ring is lost, and the log keeps nothing
/// until the next load.
/// </summary>
internal sealed class RingLog(float seconds, int bytes, int maxMarks = 256) : IRecordLog
{
    private readonly byte[] _ring = new byte[bytes];
    private readonly MarkAt[] _marks = new MarkAt[maxMarks];
    private int _firstMark, _markCount;
    private long _head, _records, _frames;
    private double _time;

    private struct MarkAt
    {
        public RecordingStart Start;
        public long Offset, Records, Frames;
        public double Time;
    }

    public float Seconds { get; } = seconds;

    public bool WantsMarks => true;

    /// <summary>Play time kept, from the oldest mark.</summary>
    public double KeptSeconds => _markCount == 0 ? 0 : _time - _marks[_firstMark].Time;

    public void Mark(RecordingStart start)
    {
        if (_markCount == _marks.Length) DropOldest();
        _marks[(_firstMark + _markCount) % _marks.Length] = new MarkAt { Start = start, Offset = _head, Records = _records, Frames = _frames, Time = _time };
        _markCount++;
    }

    public void Append(ReadOnlySpan<byte> record, float seconds, bool isFrame)
    {
        if (_markCount == 0) return;
        while (_markCount > 0 && _head + record.Length - _marks[_firstMark].Offset > _ring.Length) DropOldest();
        if (_markCount == 0) return;
        int at = (int)(_head % _ring.Length);
        int first = Math.Min(record.Length, _ring.Length - at);
        record[..first].CopyTo(_ring.AsSpan(at));
        record[first..].CopyTo(_ring);
        _head += record.Length;
        _records++;
        if (isFrame) _frames++;
        _time += seconds;
        while (_markCount > 1 && _time - Nth(1).Time >= Seconds) DropOldest();
    }

    private ref MarkAt Nth(int i) => ref _marks[(_firstMark + i) % _marks.Length];

    private void DropOldest()
    {
        _marks[_firstMark] = default;
        _firstMark = (_firstMark + 1) % _marks.Length;
        _markCount--;
    }

    public (RecordingStart Start, byte[] Records, int RecordCount, int FrameCount)? Snapshot()
    {
        if (_markCount == 0) return null;
        var m = Nth(0);
        var all = new byte[_head - m.Offset];
        int at = (int)(m.Offset % _ring.Length);
        int first = Math.Min(all.Length, _ring.Length - at);
        _ring.AsSpan(at, first).CopyTo(all);
        _ring.AsSpan(0, all.Length - first).CopyTo(all.AsSpan(first));
        return (m.Start, all, (int)(_records - m.Records), (int)(_frames - m.Frames));
    }
}

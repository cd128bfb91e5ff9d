using Quorrel.Engine.Components;

namespace Quorrel.Engine.Scheduling;

/// <summary>
/// Delayed calls and routine steps of one scene, run in due-time order (ties in scheduling order).
/// Times are the scene's own clock. Everything here ends when the scene is replaced.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Entry> _entries = [];
    private readonly Func<double> _now;
    private long _sequence;
    private readonly List<Entry> _due = [];

    // Scene time is a sum of single-precision frame times, so a call due at exactly 1.0 s after
    // fifty frames of 0.02 s sees 0.99999997 s: a microsecond of slack keeps it on its frame.
    private const double TimeTolerance = 1e-6;

    internal Scheduler(Func<double> now) => _now = now;

    private sealed class Entry
    {
        public double Due;
        public long Sequence;
        public Component Owner = null!;
        public Action<Component>? Call;
        public string? Name;
        public Routine? Routine;
        public bool Cancelled;
    }

    /// <summary>Number of pending calls and routine steps.</summary>
    public int PendingCount => _entries.Count;

    internal void ScheduleCall(Component owner, Action<Component> call, string name, float delay)
    {
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        _entries.Add(new Entry { Due = _now() + delay, Sequence = _sequence++, Owner = owner, Call = call, Name = name });
    }

    internal void CancelCalls(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Call != null && (name == null || e.Name == name)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal bool HasCall(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name && !e.Cancelled) return true;
        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator<float> steps)
    {
        var r = new Routine(owner, steps);
        Step(r, _now());
        return r;
    }

    private void Step(Routine r, double now)
    {
        if (r.IsDone || r.Owner.IsDestroyed) { r.IsDone = true; return; }
        if (!r.Steps.MoveNext()) { r.IsDone = true; return; }
        float wait = r.Steps.Current;
        if (!float.IsFinite(wait) || wait < 0) wait = 0;
        _entries.Add(new Entry { Due = now + wait, Sequence = _sequence++, Owner = r.Owner, Routine = r });
    }

    /// <summary>Runs every call and routine step due by now that was scheduled before this pass began.</summary>
    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _now();
        long limit = _sequence;
        _due.Clear();
        foreach (var e in _entries)
            if (e.Due <= now + TimeTolerance && e.Sequence < limit) _due.Add(e);
        if (_due.Count == 0) return;
        foreach (var e in _due) _entries.Remove(e);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) continue;
            if (e.Call != null) e.Call(e.Owner);
            else if (e.Routine != null) Step(e.Routine, now);
        }
        _due.Clear();
    }

    internal void Clear() => _entries.Clear();
}

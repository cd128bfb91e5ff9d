using Quorrel.Engine.Replay;

namespace Quorrel.Engine.Components;

/// <summary>
/// A component whose state matters beyond its object's transform and widgets (the settings it holds, a
/// count it keeps) adds it to the digest of a run's state (<see cref="StateDigest"/>), so that a replay
/// that went another way is seen to.
/// </summary>
public interface IReportsState
{
    /// <summary>Adds this component's state to <paramref name="digest"/>, the same way every time.</summary>
    void ReportState(ref Fnv1a64 digest);
}

using Quorrel.Engine.Components;

namespace Quorrel.Engine.Scheduling;

/// <summary>A running stepwise routine; it ends when its iterator ends, when stopped, or with its component's scene.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<float> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator<float> Steps { get; }

    /// <summary>Whether the routine has ended.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine before its next step.</summary>
    public void Stop() => IsDone = true;
}

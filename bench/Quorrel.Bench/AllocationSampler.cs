using System.Diagnostics.Tracing;

namespace Quorrel.Bench;

/// <summary>
/// Names what a stretch of code allocates: the runtime reports a sample about every 100 KB allocated,
/// with the type of the object that crossed the mark; counting samples by type shows where the bytes go.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _byType = new(StringComparer.Ordinal);
    private volatile bool _on;

    /// <summary>Starts counting samples.</summary>
    public void Start() => _on = true;

    /// <summary>Stops counting and gives the types most sampled, with their share, for example "Byte[] 70%, String 30%".</summary>
    public string Stop()
    {
        // Runtime events arrive on a thread of their own, a moment after they happen.
        Thread.Sleep(1500);
        _on = false;
        lock (_byType)
        {
            int total = _byType.Values.Sum();
            if (total == 0) return "no samples";
            return string.Join(", ", _byType.OrderByDescending(kv => kv.Value).Take(4)
                .Select(kv => $"{ShortName(kv.Key)} {100.0 * kv.Value / total:0}%")) + $" of {total} samples";
        }
    }

    /// <inheritdoc/>
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    /// <inheritdoc/>
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    // "System.Collections.Generic.List`1[Quorrel.Engine.Scenes.SceneObject]" reads better as "List`1[SceneObject]".
    private static string ShortName(string type) =>
        Faults.OneLine(System.Text.RegularExpressions.Regex.Replace(type, @"(?:[\w`+]+\.)+([\w`+]+)", "$1"));
}

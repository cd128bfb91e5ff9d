using System.Runtime.InteropServices;

namespace Quorrel.Desktop;

/// <summary>
/// The system's requests to end (SIGTERM at logout, shutdown or <c>kill</c>; SIGINT, Ctrl+C; SIGHUP, the
/// terminal closed) end a run as closing its window does: the frame loop sees <see cref="Requested"/>,
/// leaves, and the run closes (the game keeps what the open settings panel shows), and the program
/// exits 0. A loop that does not get there within <see cref="Patience"/> is ended the system's way.
/// </summary>
public sealed class EndSignals : IDisposable
{
    /// <summary>How long a request waits for the run to close before the signal ends the process itself.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _closed = new();
    private volatile string? _requested;

    private EndSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>Listens for the signals until disposed.</summary>
    public static EndSignals Listen() => new();

    /// <summary>Whether a signal asked the run to end.</summary>
    public bool Requested => _requested != null;

    /// <summary>The line the log gets when a signal asked the run to end; null until one did.</summary>
    public string? Line => _requested is { } signal ? $"quorrel: {signal} received; the game closes as when its window is closed" : null;

    /// <summary>Says that the run has closed: a signal waiting for it lets the program end on its own.</summary>
    public void Closed() => _closed.Set();

    // On a thread of the runtime's own: the loop is asked, and the signal waits for it.
    private void OnSignal(PosixSignalContext context)
    {
        _requested = context.Signal.ToString();
        context.Cancel = _closed.Wait(Patience);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        _closed.Set();
    }
}

using System.Diagnostics;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// Opens URLs with the desktop's own opener (xdg-open, open, or the Windows shell). The URL is passed
/// as one process argument and never through a command shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly TextWriter _log;
    private readonly string? _program;

    /// <summary>
    /// Creates an opener that reports a failure in one line on <paramref name="log"/> (the child sees
    /// nothing); <paramref name="program"/> replaces the desktop's opener (outside Windows).
    /// </summary>
    public DesktopUrlOpener(TextWriter log, string? program = null)
    {
        _log = log;
        _program = program;
    }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
                psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                // Output is not redirected: the opener may hand our pipes on to the browser it starts, and a
                // pipe that nobody reads (or that closes with the Process object) can stall or kill it.
                psi = new ProcessStartInfo(_program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            _log.WriteLine($"warning: cannot open {url}: {e.Message}");
            return false;
        }
    }
}

using System.Diagnostics;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// Opens URLs with the desktop's own opener (xdg-open, open, or the Windows shell). The URL is passed
/// as one process argument and never through a command shell. The opener is found only in the
/// absolute folders of PATH and started by its full path: a program of that name planted in the
/// folder the game was started from (or beside the game) is never run.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly TextWriter _log;
    private readonly string? _program;
    private readonly string? _searchPath;

    /// <summary>
    /// Creates an opener that reports a failure in one line on <paramref name="log"/> (the child sees
    /// nothing); <paramref name="program"/> replaces the desktop's opener (outside Windows), and
    /// <paramref name="searchPath"/> the PATH it is looked for in.
    /// </summary>
    public DesktopUrlOpener(TextWriter log, string? program = null, string? searchPath = null)
    {
        _log = log;
        _program = program;
        _searchPath = searchPath;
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
                string name = _program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
                string? program = Path.IsPathFullyQualified(name) ? name : FindOnPath(name, _searchPath ?? Environment.GetEnvironmentVariable("PATH"));
                if (program == null)
                {
                    _log.WriteLine($"warning: cannot open {url}: no {name} in the folders of PATH");
                    return false;
                }
                // Output is not redirected: the opener may hand our pipes on to the browser it starts, and a
                // pipe that nobody reads (or that closes with the Process object) can stall or kill it.
                psi = new ProcessStartInfo(program) { UseShellExecute = false };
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

    /// <summary>
    /// The full path of the program <paramref name="name"/> in the first folder of <paramref name="searchPath"/>
    /// (PATH's value) that holds it as an executable regular file; null when none does. Empty and relative
    /// entries are skipped: they name the working folder, which anyone who hands the game a folder controls.
    /// </summary>
    public static string? FindOnPath(string name, string? searchPath)
    {
        foreach (string folder in (searchPath ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            string full = Path.Combine(folder, name);
            if (FileProbe.Look(full).Kind != FileKind.Regular) continue;
            if (OperatingSystem.IsWindows() || (File.GetUnixFileMode(full) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return full;
        }
        return null;
    }
}

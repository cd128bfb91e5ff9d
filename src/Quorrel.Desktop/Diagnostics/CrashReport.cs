using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop.Diagnostics;

/// <summary>
/// A report of a fault nobody caught, written into the settings folder for a parent to find or pass on.
/// It stays on this computer: nothing is ever sent anywhere. Only the newest few reports are kept.
/// </summary>
public static class CrashReport
{
    /// <summary>How many reports are kept; older ones are removed when a new one is written.</summary>
    public const int Kept = 5;

    /// <summary>Writes the report of <paramref name="fault"/> into <paramref name="folder"/>; returns its path, or null when it could not be written.</summary>
    public static string? Write(string folder, Exception fault, IReadOnlyList<string> args, DateTime utcNow)
    {
        var sb = new StringBuilder();
        sb.Append("Quorrel stopped on a fault it did not expect.\n");
        sb.Append("This report stays on this computer; the game sends nothing anywhere.\n\n");
        sb.Append(CultureInfo.InvariantCulture, $"time:     {utcNow:yyyy-MM-dd HH:mm:ss} UTC\n");
        sb.Append(CultureInfo.InvariantCulture, $"version:  {BuildSettings.Version}\n");
        sb.Append(CultureInfo.InvariantCulture, $"system:   {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})\n");
        sb.Append(CultureInfo.InvariantCulture, $"runtime:  {RuntimeInformation.FrameworkDescription}\n");
        sb.Append(CultureInfo.InvariantCulture, $"command:  quorrel {string.Join(' ', args)}\n\n");
        sb.Append(fault.ToString().ReplaceLineEndings("\n")).Append('\n');
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            for (int n = 1; n < 100; n++)
            {
                var path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                // Only a new file: a name already taken, by a report or a link planted there, is passed over.
                FileStream f;
                try
                {
                    f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                }
                catch (IOException) when (FileProbe.Look(path, followLinks: false).Kind != FileKind.Missing)
                {
                    continue;
                }
                using (f) f.Write(bytes);
                RemoveOlderThanKept(folder);
                return path;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Until disposed, a fault nobody catches on another thread (one preparing pictures, say) also leaves
    /// a report in <paramref name="folder"/> and a line on <paramref name="errors"/> before the process ends.
    /// The game's own thread reports its faults where it catches them.
    /// </summary>
    public static IDisposable WatchOtherThreads(string folder, IReadOnlyList<string> args, TextWriter errors) =>
        new OtherThreadsWatch(folder, args, errors);

    /// <summary>The line that tells where the report of <paramref name="fault"/> went.</summary>
    public static string Line(Exception fault, string? report) =>
        $"quorrel: stopped on an unexpected fault ({fault.GetType().Name}: {fault.Message}); " +
        (report != null ? $"the report is in {report} (it stays on this computer)" : "no report could be written");

    private sealed class OtherThreadsWatch : IDisposable
    {
        private readonly string _folder;
        private readonly IReadOnlyList<string> _args;
        private readonly TextWriter _errors;

        public OtherThreadsWatch(string folder, IReadOnlyList<string> args, TextWriter errors)
        {
            (_folder, _args, _errors) = (folder, args, errors);
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }

        public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

        private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is not Exception fault) return;
            var report = Write(_folder, fault, _args, DateTime.UtcNow);
            lock (_errors) _errors.WriteLine(Line(fault, report));
            _errors.Flush();
        }
    }

    private static void RemoveOlderThanKept(string folder)
    {
        // The names sort by time; the newest few stay.
        var reports = Directory.GetFiles(folder, "crash-*.txt");
        Array.Sort(reports, StringComparer.Ordinal);
        for (int i = 0; i < reports.Length - Kept; i++) File.Delete(reports[i]);
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop.Diagnostics;

/// <summary>Where a crash report went: the report's path and that of the recording beside it, each null when it could not be written.</summary>
public readonly record struct CrashFiles(string? Report, string? Recording);

/// <summary>
/// A report of a fault nobody caught, written into the settings folder for a parent to find or pass on,
/// with the recording of the run's last minutes beside it (<c>crash-DATE-TIME.qrec</c>), which replays
/// to the moment of the fault. Both stay on this computer: nothing is ever sent anywhere. Only the newest
/// few reports are kept.
/// </summary>
public static class CrashReport
{
    /// <summary>How many reports are kept; older ones (and their recordings) are removed when a new one is written.</summary>
    public const int Kept = 5;

    /// <summary>The file name ending of the recording beside a report.</summary>
    public const string RecordingExtension = ".qrec";

    /// <summary>
    /// Writes the report of <paramref name="fault"/> into <paramref name="folder"/>, and the bytes of the
    /// run's <paramref name="recording"/> beside it when there is one.
    /// </summary>
    public static CrashFiles Write(string folder, Exception fault, IReadOnlyList<string> args, DateTime utcNow, byte[]? recording = null)
    {
        var sb = new StringBuilder();
        sb.Append("Quorrel stopped on a fault it did not expect.\n");
        sb.Append("This report stays on this computer; the game sends nothing anywhere.\n\n");
        sb.Append(CultureInfo.InvariantCulture, $"time:     {utcNow:yyyy-MM-dd HH:mm:ss} UTC\n");
        sb.Append(CultureInfo.InvariantCulture, $"version:  {BuildSettings.Version}\n");
        sb.Append(CultureInfo.InvariantCulture, $"system:   {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})\n");
        sb.Append(CultureInfo.InvariantCulture, $"runtime:  {RuntimeInformation.FrameworkDescription}\n");
        sb.Append(CultureInfo.InvariantCulture, $"command:  quorrel {string.Join(' ', args)}\n");
        if (recording != null)
            sb.Append("recording: beside this report, with the same name and .qrec: the game's last minutes (taps, drags and\n" +
                      "           time steps; nothing about who played), which `quorrel --replay FILE` plays to this fault\n");
        sb.Append('\n');
        sb.Append(fault.ToString().ReplaceLineEndings("\n")).Append('\n');
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            for (int n = 1; n < 100; n++)
            {
                var path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                if (!TryWriteNew(path, bytes)) continue;
                string? beside = null;
                if (recording != null && TryWriteNew(Path.ChangeExtension(path, RecordingExtension), recording))
                    beside = Path.ChangeExtension(path, RecordingExtension);
                RemoveOlderThanKept(folder);
                return new CrashFiles(path, beside);
            }
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    // Only a new file: a name already taken, by a report or a link planted there, is passed over.
    private static bool TryWriteNew(string path, byte[] bytes)
    {
        FileStream f;
        try
        {
            f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        }
        catch (IOException) when (FileProbe.Look(path, followLinks: false).Kind != FileKind.Missing)
        {
            return false;
        }
        using (f) f.Write(bytes);
        return true;
    }

    /// <summary>
    /// Until disposed, a fault nobody catches on another thread (one preparing pictures, say) also leaves
    /// a report in <paramref name="folder"/> and a line on <paramref name="errors"/> before the process ends.
    /// The game's own thread reports its faults where it catches them.
    /// </summary>
    public static IDisposable WatchOtherThreads(string folder, IReadOnlyList<string> args, TextWriter errors) =>
        new OtherThreadsWatch(folder, args, errors);

    /// <summary>The line that tells where the report of <paramref name="fault"/> went, and its recording.</summary>
    public static string Line(Exception fault, CrashFiles files) =>
        $"quorrel: stopped on an unexpected fault ({fault.GetType().Name}: {fault.Message}); " +
        (files.Report == null ? "no report could be written"
            : files.Recording == null ? $"the report is in {files.Report} (it stays on this computer)"
            : $"the report is in {files.Report}, and the recording of the last minutes in {files.Recording} (they stay on this computer)");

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
        // The names sort by time; the newest few stay, and a recording goes with its report.
        var reports = Directory.GetFiles(folder, "crash-*.txt");
        Array.Sort(reports, StringComparer.Ordinal);
        for (int i = 0; i < reports.Length - Kept; i++)
        {
            File.Delete(reports[i]);
            File.Delete(Path.ChangeExtension(reports[i], RecordingExtension));
        }
    }
}

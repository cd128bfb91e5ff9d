using System.Globalization;
using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop.Diagnostics;

/// <summary>
/// A small file beside the settings for as long as the copy that holds their lock runs, removed when
/// it ends in any way the program sees (a close, a signal to end, a fault with its report). A start that
/// finds one left knows that the last run ended without closing (it was killed, the computer lost
/// power, or it stopped on a fault inside a native library, which no report can catch) and says so
/// once in the log, which is all that can be known of such an end.
/// </summary>
public sealed class RunMarker : IDisposable
{
    /// <summary>The marker's file name in the settings folder.</summary>
    public const string FileName = "quorrel.running";

    private readonly string _path;
    private bool _placed;

    private RunMarker(string path) => _path = path;

    /// <summary>
    /// Tells on <paramref name="errors"/> of a marker a run before this one left in
    /// <paramref name="settingsFolder"/>, then places this run's own. Call it only while holding the settings' lock.
    /// </summary>
    public static RunMarker Place(string settingsFolder, TextWriter errors, DateTime utcNow)
    {
        var marker = new RunMarker(Path.Combine(settingsFolder, FileName));
        try
        {
            if (FileProbe.Look(marker._path, followLinks: false).Kind == FileKind.Regular)
            {
                string last = Encoding.UTF8.GetString(FileProbe.ReadRegularFile(marker._path, 1024, followLinks: false)).Trim();
                errors.WriteLine($"quorrel: warning: the last run ({last}) ended without closing: it was killed, the computer lost power, " +
                                 "or it stopped on a fault inside a native library, which leaves no report");
            }
            using var f = FileProbe.OpenOwnFile(marker._path, FileAccess.Write);
            f.SetLength(0);
            f.Write(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"started {utcNow:yyyy-MM-dd HH:mm:ss} UTC, version {BuildSettings.Version}, process {Environment.ProcessId}\n")));
            marker._placed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A marker that cannot be kept is a nicety lost; the game plays as ever.
        }
        return marker;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_placed) return;
        _placed = false;
        try
        {
            if (FileProbe.Look(_path, followLinks: false).Kind == FileKind.Regular) File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start will tell of a run that did not close; a small untruth, not a harm.
        }
    }
}

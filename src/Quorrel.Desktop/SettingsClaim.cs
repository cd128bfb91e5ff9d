using Quorrel.Desktop.Diagnostics;
using Quorrel.Engine.Prefs;

namespace Quorrel.Desktop;

/// <summary>
/// Where a run keeps its settings and whether it may write them. Only the holder of the folder's lock
/// writes <c>prefs.json</c>: a window takes it and refuses to start beside another window; a headless
/// run takes it too, but when it cannot (a window is open on the same settings) it plays on the
/// settings as they are and saves nothing, so a test or a script never saves over a parent's choice
/// that a running window is about to write.
/// </summary>
public sealed class SettingsClaim : IDisposable
{
    private readonly SingleInstance? _lock;
    private readonly RunMarker? _marker;

    private SettingsClaim(string path, SingleInstance? held, bool readOnly, RunMarker? marker = null)
    {
        PrefsPath = path;
        _lock = held;
        ReadOnly = readOnly;
        _marker = marker;
    }

    /// <summary>The settings file.</summary>
    public string PrefsPath { get; }

    /// <summary>Whether the run reads the settings and never writes them.</summary>
    public bool ReadOnly { get; }

    /// <summary>Set when the lock is held by another running copy (the window then does not start).</summary>
    public bool HeldElsewhere { get; private init; }

    /// <summary>
    /// Claims the settings at <paramref name="prefsOption"/> (the user's usual file when null). A lock
    /// that cannot be taken for another reason than a running copy is reported in one warning line and
    /// the run goes on without saving: with no lock there is no telling who else writes the file.
    /// </summary>
    public static SettingsClaim Take(string? prefsOption, TextWriter errors, bool headless)
    {
        string path = Path.GetFullPath(prefsOption ?? PreferenceStore.DefaultPath());
        bool given = prefsOption != null;
        try
        {
            var held = SingleInstance.TryAcquire(SingleInstance.LockPathFor(path));
            // The holder of the lock also leaves a mark of its run, so the next start can tell of one that did not close.
            if (held != null) return new SettingsClaim(path, held, readOnly: false, RunMarker.Place(Path.GetDirectoryName(path)!, errors, DateTime.UtcNow)) { Given = given };
            if (headless)
                errors.WriteLine($"quorrel: warning: another copy of Quorrel is running with the settings {path}; this run reads them and saves nothing");
            return new SettingsClaim(path, null, readOnly: true) { HeldElsewhere = true, Given = given };
        }
        catch (LockFailedException e)
        {
            errors.WriteLine($"quorrel: warning: {e.Message}; the settings are read but changes are not saved");
            return new SettingsClaim(path, null, readOnly: true) { Given = given };
        }
    }

    /// <summary>
    /// Opens the store as the claim allows. Settings at the usual place that are not a file (a folder, a
    /// FIFO, a link to a device) are played on defaults with one warning and never saved over; settings
    /// named with --prefs that are not a file stop the start in one line.
    /// </summary>
    public PreferenceStore OpenStore(TextWriter warnings)
    {
        var notAFile = Given ? PreferenceStore.NotAFile.Stops : PreferenceStore.NotAFile.HoldsSaves;
        return ReadOnly ? PreferenceStore.OpenReadOnly(PrefsPath, warnings, notAFile) : PreferenceStore.Open(PrefsPath, warnings, notAFile);
    }

    /// <summary>Whether the settings file was named on the command line (--prefs) rather than found at the usual place.</summary>
    public bool Given { get; private init; }

    /// <inheritdoc/>
    public void Dispose()
    {
        _marker?.Dispose();
        _lock?.Dispose();
    }
}

using System.Reflection;
using Quorrel.Autoplay;
using Quorrel.Content;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Engine.Content;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Replay;

namespace Quorrel.Desktop;

/// <summary>The program: reads the command line and runs the game in a window, headless, or scripted.</summary>
public static class Program
{
    /// <summary>Entry point; returns 0 on success, 2 on a usage mistake or a missing or broken asset, 3 after a crash report.</summary>
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the program with the given output streams.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            errors.WriteLine($"quorrel: {parsed.Error}; {CommandLine.Usage}");
            return 2;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            output.Write(CommandLine.HelpText);
            return 0;
        }
        if (o.Version)
        {
            output.WriteLine($"quorrel {BuildSettings.Version}");
            return 0;
        }
        if (o.PictureCommand)
        {
            try
            {
                return PictureCommands.Run(o, PicturesFolder(o), output, errors);
            }
            catch (SettingsFileException e)
            {
                errors.WriteLine($"quorrel: {e.Message}");
                return 2;
            }
        }
        // The test tools and a replay keep no settings file, so they leave no log; the game itself does.
        bool game = o.Monkey == null && !o.Autoplay && o.Replay == null;
        string folder = "";
        try
        {
            if (game) folder = SettingsFolder(o);
        }
        catch (SettingsFileException e)
        {
            // No home folder to keep the settings (and the log) in: said before anything is written anywhere.
            errors.WriteLine($"quorrel: {e.Message}");
            return 2;
        }
        using var log = game ? GameLog.Open(Path.Combine(folder, GameLog.FileName), errors, StartLine(args)) : null;
        if (log != null) errors = log;
        using var otherThreads = game ? CrashReport.WatchOtherThreads(folder, args, errors) : null;
        RunRecording? recording = null;
        try
        {
            string assets = AssetLocator.FindRoot();
            string? record = o.Record != null ? ScreenshotTarget.Check(o.Record, "the recording") : null;
            if (o.Monkey is int events) return MonkeyRunner.Run(events, o.SeedOrFixed, assets, output, ToolPrefs(o), record);
            var album = FamilyAlbum.Open(PicturesFolder(o), errors);
            if (o.Autoplay) return Autoplay(o, assets, album, record, output, errors);
            if (o.Replay != null) return ReplayRun.Run(o, assets, output, errors);
            recording = new RunRecording(record, window: !o.Headless);
            if (o.Headless) return HeadlessLoop.Run(o, assets, album, recording, output, errors);
            return DesktopWindow.Run(o, assets, album, recording, output, errors);
        }
        catch (Exception e) when (AssetOrUsageFault(e) is { } fault)
        {
            errors.WriteLine($"quorrel: {fault.Message}");
            return 2;
        }
        catch (Exception e) when (game)
        {
            var files = CrashReport.Write(folder, e, args, DateTime.UtcNow, recording?.Fault(e, output, errors));
            errors.WriteLine(CrashReport.Line(e, files));
            return 3;
        }
    }

    /// <summary>
    /// The bot plays a game on the settings of --prefs as they are, and the step the game reached is
    /// then written back to that file, so that runs in a row on one file climb as a child would. Only
    /// the step is written, and only by the holder of the file's lock (never beside a window on it).
    /// </summary>
    private static int Autoplay(Options o, string assets, FamilyAlbum album, string? record, TextWriter output, TextWriter errors)
    {
        if (o.PrefsPath == null) return AutoplayRunner.Run(o.Scene, o.SeedOrFixed, assets, output, ToolPrefs(o), o.Taps, album, record: record);
        using var claim = SettingsClaim.Take(o.PrefsPath, errors, headless: true);
        var keep = claim.ReadOnly ? null : claim.OpenStore(errors);
        return AutoplayRunner.Run(o.Scene, o.SeedOrFixed, assets, output, ToolPrefs(o), o.Taps, album, keep, record);
    }

    /// <summary>The settings a test tool plays with: read from --prefs and never written, else first-start defaults.</summary>
    private static PreferenceStore ToolPrefs(Options o) =>
        o.PrefsPath != null ? PreferenceStore.OpenReadOnly(o.PrefsPath) : PreferenceStore.InMemory();

    /// <summary>The folder of the settings file the run uses: where the lock, the log and crash reports go too.</summary>
    public static string SettingsFolder(Options o) =>
        Path.GetDirectoryName(Path.GetFullPath(o.PrefsPath ?? PreferenceStore.DefaultPath())) ?? ".";

    /// <summary>The folder of the family's pictures the run uses: --pictures, else the user's data folder.</summary>
    public static string PicturesFolder(Options o) => Path.GetFullPath(o.PicturesFolder ?? PreferenceStore.DefaultPicturesFolder());

    private static string StartLine(string[] args) =>
        $"--- {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC: quorrel {BuildSettings.Version} {string.Join(' ', args)}".TrimEnd();

    /// <summary>The missing or unreadable file, or the usage mistake, behind <paramref name="e"/>; null for any other fault.</summary>
    public static Exception? AssetOrUsageFault(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is UsageException or SettingsFileException or InvalidDataException or RecordingException or FileNotFoundException or DirectoryNotFoundException) return x;
            if (x is not (TypeInitializationException or TargetInvocationException or AggregateException)) return null;
        }
        return null;
    }
}

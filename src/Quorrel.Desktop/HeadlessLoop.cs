using Quorrel.Content;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>Runs the game with no window and no sound: the same frame loop at fixed 1/60 s steps, as fast as it goes.</summary>
public static class HeadlessLoop
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames (until the process is asked to end when null) with the game's
    /// assets in <paramref name="assets"/> and the family's pictures of <paramref name="album"/>, kept in <paramref name="recording"/>; returns the exit code.
    /// </summary>
    public static int Run(Options options, string assets, FamilyAlbum album, RunRecording recording, TextWriter output, TextWriter errors)
    {
        // From the first moment: a signal during the start ends the run at its first frame.
        using var signals = EndSignals.Listen();
        using var claim = SettingsClaim.Take(options.PrefsPath, errors, headless: true);
        var runtime = GameSession.Start(options.Scene, options.SeedOrFixed, GameContent.Read(assets), claim.OpenStore(errors), new SilentAudio(), new ReportingUrlOpener(output),
            language: options.Language, menuDemo: options.MenuDemo, album: album, prepare: recording.Attach);
        long n = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((options.Frames == null || n < options.Frames) && !signals.Requested)
        {
            runtime.Frame(GameSession.FixedStep);
            n++;
        }
        if (signals.Line is { } signalled) errors.WriteLine(signalled);
        // As the window does: the game keeps what it holds before the store goes.
        runtime.Close();
        if (options.Stats)
            output.WriteLine($"headless: {n} frames in {clock.Elapsed.TotalSeconds:0.000} s ({n / Math.Max(1e-9, clock.Elapsed.TotalSeconds):0} frames/s), scene {runtime.Scenes.Current?.Name}");
        // The state line before the signal, waiting for the close, lets the program end.
        bool written = recording.Finish(output, errors);
        signals.Closed();
        return written ? 0 : 2;
    }
}

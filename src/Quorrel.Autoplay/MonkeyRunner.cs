using System.Globalization;
using Quorrel.Content;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>Sends random taps and drags to the game, headless, to shake out hangs and crashes.</summary>
public static class MonkeyRunner
{
    /// <summary>
    /// Sends <paramref name="events"/> random pointer events with <paramref name="seed"/> across every
    /// scene, built with the game's assets in <paramref name="assets"/>, as <see cref="Run(MonkeyOptions, TextWriter, string?, string)"/> does.
    /// </summary>
    public static int Run(int events, int seed, string assets, TextWriter output, Quorrel.Engine.Prefs.PreferenceStore? prefs = null, string? record = null) =>
        Run(new MonkeyOptions { Events = events, Seed = seed, Start = GameScenes.All(GameContent.Read(assets)), Prefs = prefs }, output, record);

    /// <summary>
    /// Plays <paramref name="options"/>, recorded. On success prints one summary line and returns 0; on a
    /// fault prints the seed, the last events and the reason, writes the run's recording (to
    /// <paramref name="record"/>, else <see cref="FailurePath"/> in <paramref name="failureFolder"/>) and
    /// names it, and returns 1. Either way the state line comes last, and <paramref name="record"/>, when
    /// given, gets the recording.
    /// </summary>
    public static int Run(MonkeyOptions options, TextWriter output, string? record = null, string failureFolder = ".")
    {
        HeadlessHost? host = null;
        var recorder = Recorder.Whole();
        var told = options.HostCreated;
        var result = Monkey.Play(options with
        {
            Recorder = recorder,
            HostCreated = h =>
            {
                host = h;
                told?.Invoke(h);
            },
        });
        // A run that passed ends as a window does; one that failed is kept as the fault left it.
        if (result.Passed) host!.Runtime.Close();
        var recording = recorder.Take(result.Passed ? RunEnding.Closed : result.Exception != null ? RunEnding.Fault : RunEnding.Open, result.Exception ?? "");
        Report(result, output);
        string? path = record ?? (result.Passed ? null : Path.Combine(failureFolder, FailurePath(result)));
        if (path != null && recording != null)
        {
            if (recording.TrySave(path) is { } problem) output.WriteLine("monkey: " + problem);
            else if (!result.Passed) output.WriteLine($"monkey: the run's recording is in {path}; replay it with --replay {path} --headless (or in a window without --headless)");
        }
        output.WriteLine(StateDigest.Line(host!.Runtime));
        return result.Passed ? 0 : 1;
    }

    /// <summary>The name of a failed run's recording when no file was named, by seed and events (in the working folder).</summary>
    public static string FailurePath(MonkeyResult result) =>
        string.Create(CultureInfo.InvariantCulture, $"monkey-seed{result.Seed}-{result.Planned}.qrec");

    /// <summary>Prints <paramref name="result"/>: one line when it passed, the seed, the last events and the reason when not.</summary>
    public static void Report(MonkeyResult result, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        if (result.Passed)
        {
            output.WriteLine(string.Create(c,
                $"monkey: passed {result.Events} events, {result.Visited.Count} scenes visited, {result.Seconds:0} s simulated, {result.BotRuns} games finished by the bot (seed {result.Seed}, starting on a {result.Canvas.X:0}x{result.Canvas.Y:0} canvas)"));
            return;
        }
        output.WriteLine(string.Create(c, $"monkey: FAILED with seed {result.Seed} at event {result.Events} of {result.Planned}, t={result.Seconds:0.000}s, started on a {result.Canvas.X:0}x{result.Canvas.Y:0} canvas"));
        output.WriteLine($"monkey: last {result.LastEvents.Count} events:");
        foreach (var e in result.LastEvents) output.WriteLine("  " + e);
        output.WriteLine($"monkey: reason: {result.Reason}");
        output.WriteLine(string.Create(c, $"monkey: repeat with --headless --monkey {result.Planned} --seed {result.Seed}"));
    }
}

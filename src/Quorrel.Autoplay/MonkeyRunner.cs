using System.Globalization;
using Quorrel.Content;

namespace Quorrel.Autoplay;

/// <summary>Sends random taps and drags to the game, headless, to shake out hangs and crashes.</summary>
public static class MonkeyRunner
{
    /// <summary>
    /// Sends <paramref name="events"/> random pointer events with <paramref name="seed"/> across every
    /// scene, built with the game's assets in <paramref name="assets"/>. On success prints one summary line and returns 0; on a fault prints the seed, the last
    /// events and the reason, and returns 1.
    /// </summary>
    public static int Run(int events, int seed, string assets, TextWriter output, Quorrel.Engine.Prefs.PreferenceStore? prefs = null)
    {
        var result = Monkey.Play(new MonkeyOptions { Events = events, Seed = seed, Start = GameScenes.All(GameContent.Read(assets)), Prefs = prefs });
        Report(result, output);
        return result.Passed ? 0 : 1;
    }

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

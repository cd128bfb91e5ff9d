using System.Diagnostics;
using Quorrel.Autoplay;
using Quorrel.Engine.Content;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Bench;

/// <summary>
/// Figures of whole processes, taken from outside: the peak resident memory of a window showing the
/// menu for a couple of seconds against the bare window's, and headless autoplay's wall time against
/// the game time it plays. A build of the game from before (<c>--before DIR</c>) is measured the
/// same way, in turn with the others, for the table's "before" column.
/// </summary>
public static class ProcessProbe
{
    /// <summary>Frames each window shows before it quits (two seconds at 60 frames a second).</summary>
    public const int WindowFrames = 120;

    /// <summary>Runs of each process; the figure is their median.</summary>
    public const int Runs = 5;

    /// <summary>Peak resident memory of one run of <paramref name="exe"/>, in bytes: its high-water mark read until it exits.</summary>
    public static long PeakMemory(string exe, IEnumerable<string> args, string assetsRoot)
    {
        var psi = Start(exe, args, assetsRoot);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        long peak = 0;
        var status = $"/proc/{p.Id}/status";
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && limit.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                    peak = Math.Max(peak, long.Parse(line[6..].Trim().Split(' ')[0]) * 1024);
                }
            }
            catch (IOException)
            {
                // It exited between the check and the read.
            }
            Thread.Sleep(10);
        }
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited with {p.ExitCode}: {Faults.OneLine(errors.Result.Trim())}");
        if (peak == 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} gave no memory figure: {Faults.OneLine(errors.Result.Trim())}");
        GC.KeepAlive(output);
        return peak;
    }

    /// <summary>Wall milliseconds of one headless autoplay process of <paramref name="scene"/>.</summary>
    public static double AutoplayMs(string exe, string scene, string prefs, string assetsRoot)
    {
        var psi = Start(exe, ["--headless", "--autoplay", "--scene", scene, "--seed", "1", "--prefs", prefs], assetsRoot);
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            throw new InvalidOperationException($"autoplay of {scene} did not finish within two minutes");
        }
        double ms = Stats.MsSince(t0);
        if (p.ExitCode != 0) throw new InvalidOperationException($"autoplay of {scene} exited with {p.ExitCode}: {Faults.OneLine(output.Result.Trim() + " " + errors.Result.Trim())}");
        return ms;
    }

    /// <summary>Seconds of game time the autoplay bot takes to finish <paramref name="scene"/> with seed 1 (as the process plays it).</summary>
    public static double AutoplayGameSeconds(string scene)
    {
        ZobSettingsManager.Reset();
        var host = new HeadlessHost(GameScenes.All(HeadlessContent.Of(AssetLocator.FindRoot())), 1, PreferenceStore.InMemory());
        var result = Autoplay.Autoplay.PlayToEnd(host, scene, seed: 1);
        if (!result.Completed) throw new InvalidOperationException($"autoplay of {scene} did not finish: {result.Reason}");
        return result.Seconds;
    }

    private static ProcessStartInfo Start(string exe, IEnumerable<string> args, string assetsRoot)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUORREL_ASSETS"] = assetsRoot;
        return psi;
    }
}

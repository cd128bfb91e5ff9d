using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorrel.Fuzz;

/// <summary>Runs kept inputs through a target outside afl-fuzz: the seeds and the findings, as a check that none fails.</summary>
public static class Replay
{
    /// <summary>An input that takes longer than this is a hang, as afl-fuzz counts one.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Runs every file of <paramref name="paths"/> (a folder stands for the files in it) through
    /// <paramref name="target"/>, and writes one line for each that fails and one for them all; 0 when none fails.
    /// </summary>
    public static int Run(FuzzTarget target, IEnumerable<string> paths, TextWriter output)
    {
        var files = paths.SelectMany(p => Directory.Exists(p) ? InputsIn(p) : [p]).ToList();
        GiveTraceSomewhereToWrite();
        using var scratch = new ScratchFolder(target.Name);
        target.Prepare(scratch);
        // The first input pays for compiling the reader's code; it is not timed against the limit.
        Once(target, []);
        int failed = 0;
        foreach (var file in files)
        {
            var clock = Stopwatch.StartNew();
            var fault = Once(target, File.ReadAllBytes(file));
            clock.Stop();
            if (fault == null && clock.Elapsed > HangLimit) fault = $"hang: took {clock.Elapsed.TotalSeconds:0.0} s";
            if (fault == null) continue;
            failed++;
            output.WriteLine($"{target.Name}: {file}: {fault}");
        }
        output.WriteLine($"{target.Name}: {files.Count} inputs replayed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    // The files of a folder of inputs, in name order; notes (README.md) and hidden files are not inputs.
    private static IEnumerable<string> InputsIn(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.') && Path.GetFileName(f) != "README.md")
            .Order(StringComparer.Ordinal);

    // Instrumented code counts the branches it takes into a map that afl-fuzz shares; outside it, into this one.
    private static unsafe void GiveTraceSomewhereToWrite()
    {
        if (SharpFuzz.Common.Trace.SharedMem == null) SharpFuzz.Common.Trace.SharedMem = (byte*)NativeMemory.AllocZeroed(1 << 16);
    }

    /// <summary>Runs one input; the finding, or null when the reader kept its promises.</summary>
    public static string? Once(FuzzTarget target, byte[] input)
    {
        try
        {
            target.Feed(input);
            return null;
        }
        catch (Exception e)
        {
            return "crash: " + e;
        }
    }
}

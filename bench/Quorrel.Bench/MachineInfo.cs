using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorrel.Bench;

/// <summary>The machine the figures come from.</summary>
public static class MachineInfo
{
    /// <summary>CPU model, logical cores, memory, system, .NET version and the date, one fact a line.</summary>
    public static IReadOnlyList<(string Name, string Value)> Describe(string? glRenderer)
    {
        var facts = new List<(string, string)>
        {
            ("CPU", CpuModel()),
            ("Cores", $"{Environment.ProcessorCount} logical"),
            ("Memory", MemoryTotal()),
            ("OS", $"{OsName()}, kernel {Kernel()}, {RuntimeInformation.OSArchitecture}"),
            ("Load average when the run ended", LoadAverage()),
            (".NET", $"{RuntimeInformation.FrameworkDescription}, {(IsRelease ? "Release" : "Debug")} build, workstation GC"),
        };
        if (glRenderer != null) facts.Add(("OpenGL", $"{glRenderer} on display {Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)"}"));
        facts.Add(("Date", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)));
        return facts;
    }

    /// <summary>Whether this harness was built optimised.</summary>
    public static bool IsRelease =>
#if DEBUG
        false;
#else
        true;
#endif

    private static string CpuModel()
    {
        var line = ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
        return line != null && line.IndexOf(':') is int i and > 0 ? line[(i + 1)..].Trim() : RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static string MemoryTotal()
    {
        var line = ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
        if (line == null) return "unknown";
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb)
            ? $"{kb / 1024.0 / 1024.0:0.0} GiB"
            : "unknown";
    }

    private static string OsName()
    {
        var line = ReadLines("/etc/os-release").FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
        return line != null ? line["PRETTY_NAME=".Length..].Trim('"') : RuntimeInformation.OSDescription;
    }

    private static string Kernel() => ReadLines("/proc/sys/kernel/osrelease").FirstOrDefault()?.Trim() ?? RuntimeInformation.OSDescription.Trim();

    // Other work on the machine shows in the figures; the 1, 5 and 15 minute load averages say how much there was.
    private static string LoadAverage()
    {
        var parts = ReadLines("/proc/loadavg").FirstOrDefault()?.Split(' ');
        return parts is { Length: >= 3 } ? $"{parts[0]}, {parts[1]}, {parts[2]} (1, 5, 15 min)" : "unknown";
    }

    private static IEnumerable<string> ReadLines(string path)
    {
        try
        {
            return File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}

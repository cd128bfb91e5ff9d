using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorrel.Desktop.Diagnostics;

/// <summary>
/// A report of a fault nobody caught, written into the settings folder for a parent to find or pass on.
/// It stays on this computer: nothing is ever sent anywhere. Only the newest few reports are kept.
/// </summary>
public static class CrashReport
{
    /// <summary>How many reports are kept; older ones are removed when a new one is written.</summary>
    public const int Kept = 5;

    /// <summary>Writes the report of <paramref name="fault"/> into <paramref name="folder"/>; returns its path, or null when it could not be written.</summary>
    public static string? Write(string folder, Exception fault, IReadOnlyList<string> args, DateTime utcNow)
    {
        var sb = new StringBuilder();
        sb.Append("Quorrel stopped on a fault it did not expect.\n");
        sb.Append("This report stays on this computer; the game sends nothing anywhere.\n\n");
        sb.Append(CultureInfo.InvariantCulture, $"time:     {utcNow:yyyy-MM-dd HH:mm:ss} UTC\n");
        sb.Append(CultureInfo.InvariantCulture, $"version:  {BuildSettings.Version}\n");
        sb.Append(CultureInfo.InvariantCulture, $"system:   {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})\n");
        sb.Append(CultureInfo.InvariantCulture, $"runtime:  {RuntimeInformation.FrameworkDescription}\n");
        sb.Append(CultureInfo.InvariantCulture, $"command:  quorrel {string.Join(' ', args)}\n\n");
        sb.Append(fault.ToString().ReplaceLineEndings("\n")).Append('\n');
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"crash-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, $"crash-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}.txt");
            File.WriteAllText(path, sb.ToString());
            RemoveOlderThanKept(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void RemoveOlderThanKept(string folder)
    {
        // The names sort by time; the newest few stay.
        var reports = Directory.GetFiles(folder, "crash-*.txt");
        Array.Sort(reports, StringComparer.Ordinal);
        for (int i = 0; i < reports.Length - Kept; i++) File.Delete(reports[i]);
    }
}

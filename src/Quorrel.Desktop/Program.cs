using System.Reflection;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;

namespace Quorrel.Desktop;

/// <summary>The program: reads the command line and runs the game in a window, headless, or scripted.</summary>
public static class Program
{
    /// <summary>Entry point; returns 0 on success, 2 on a usage mistake or a missing or broken asset.</summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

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
        try
        {
            UseAssetsBelowWorkingFolder();
            if (o.Monkey is int events) return MonkeyRunner.Run(events, o.SeedOrFixed, output);
            if (o.Autoplay) return AutoplayRunner.Run(o.Scene, o.SeedOrFixed, output);
            if (o.Headless) return HeadlessLoop.Run(o, output, errors);
            return DesktopWindow.Run(o, output, errors);
        }
        catch (Exception e) when (AssetOrUsageFault(e) is { } fault)
        {
            errors.WriteLine($"quorrel: {fault.Message}");
            return 2;
        }
    }

    /// <summary>
    /// A build kept outside the source tree (a private build folder) finds no assets beside itself;
    /// then the assets of the source tree that the program was started in are used, if there are any.
    /// </summary>
    private static void UseAssetsBelowWorkingFolder()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUORREL_ASSETS"))) return;
        try
        {
            Quorrel.Engine.Content.AssetLocator.FindRoot();
            return;
        }
        catch (DirectoryNotFoundException)
        {
        }
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "pictures")))
            {
                Environment.SetEnvironmentVariable("QUORREL_ASSETS", candidate);
                return;
            }
        }
    }

    /// <summary>The missing or unreadable file, or the usage mistake, behind <paramref name="e"/>; null for any other fault.</summary>
    public static Exception? AssetOrUsageFault(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is UsageException or SettingsFileException or InvalidDataException or FileNotFoundException or DirectoryNotFoundException) return x;
            if (x is not (TypeInitializationException or TargetInvocationException or AggregateException)) return null;
        }
        return null;
    }
}

using System.Runtime.CompilerServices;

namespace Quorrel.Engine.Content;

/// <summary>Finds the game's <c>assets/</c> folder: beside the program, or in a folder above it (a source checkout).</summary>
public static class AssetLocator
{
    /// <summary>
    /// The assets folder: <c>QUORREL_ASSETS</c> when set, else the first <c>assets</c> folder holding
    /// <c>pictures</c> found from the program's folder upward, else (for a build kept outside the source
    /// tree, such as a private build folder) the one of the source tree this engine was built from.
    /// </summary>
    public static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUORREL_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var found = SearchUpward(AppContext.BaseDirectory) ?? SearchUpward(SourceFolder());
        return found ?? throw new DirectoryNotFoundException("assets folder not found beside the program or above it (set QUORREL_ASSETS)");
    }

    private static string? SearchUpward(string? start)
    {
        if (string.IsNullOrEmpty(start) || !Directory.Exists(start)) return null;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "pictures"))) return candidate;
        }
        return null;
    }

    // The folder of this source file when it was compiled; absent (or mapped away) on other machines.
    private static string? SourceFolder([CallerFilePath] string here = "") => Path.GetDirectoryName(here);
}

namespace Quorrel.Engine.Content;

/// <summary>Finds the game's <c>assets/</c> folder: beside the program, or in a folder above it (a source checkout).</summary>
public static class AssetLocator
{
    /// <summary>
    /// The assets folder: <c>QUORREL_ASSETS</c> when set, else the first <c>assets</c> folder holding
    /// <c>pictures</c> found from the program's folder upward.
    /// </summary>
    public static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUORREL_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "pictures"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets folder not found beside the program or above it (set QUORREL_ASSETS)");
    }
}

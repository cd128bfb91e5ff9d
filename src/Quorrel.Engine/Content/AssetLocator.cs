namespace Quorrel.Engine.Content;

/// <summary>
/// Finds the game's <c>assets/</c> folder where an installed or unpacked game keeps it, or in a source
/// checkout. Only places relative to the program, the folder it was started in, the system's install
/// folder and the user's own override are looked at: never a path from the machine that built it.
/// </summary>
public static class AssetLocator
{
    /// <summary>The environment variable that names the assets folder outright.</summary>
    public const string OverrideVariable = "QUORREL_ASSETS";

    /// <summary>Where the Linux system package installs the game.</summary>
    public const string SystemInstallFolder = "/opt/quorrel";

    /// <summary>The assets folder for this process: see <see cref="FindRoot(string?, string, string?)"/>.</summary>
    public static string FindRoot() =>
        FindRoot(Environment.GetEnvironmentVariable(OverrideVariable), AppContext.BaseDirectory, Environment.CurrentDirectory);

    /// <summary>
    /// The assets folder: <paramref name="overridePath"/> (the value of <c>QUORREL_ASSETS</c>) when set;
    /// else, in this order, <c>assets</c> beside the program, in the app bundle's <c>Resources</c>
    /// (the program sits in <c>Contents/MacOS</c>), in a folder above the program (a build inside a
    /// source checkout), under <see cref="SystemInstallFolder"/> (the program started through a link
    /// that was not followed), and last above <paramref name="workingFolder"/> (a build kept elsewhere,
    /// started in a checkout).
    /// </summary>
    public static string FindRoot(string? overridePath, string programFolder, string? workingFolder)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            var named = Path.GetFullPath(overridePath);
            return IsAssets(named) ? named
                : throw new DirectoryNotFoundException($"{OverrideVariable} names \"{named}\", which holds no pictures folder");
        }
        var here = Path.GetFullPath(programFolder);
        string[] packaged = [Path.Combine(here, "assets"), Path.GetFullPath(Path.Combine(here, "..", "Resources", "assets"))];
        foreach (var candidate in packaged)
            if (IsAssets(candidate)) return candidate;
        var system = Path.Combine(SystemInstallFolder, "assets");
        return SearchUpward(here) ?? (IsAssets(system) ? system : null) ?? SearchUpward(workingFolder)
            ?? throw new DirectoryNotFoundException($"assets folder not found beside the program ({programFolder}) or above it (set {OverrideVariable})");
    }

    private static bool IsAssets(string folder) => Directory.Exists(Path.Combine(folder, "pictures"));

    private static string? SearchUpward(string? start)
    {
        if (string.IsNullOrEmpty(start) || !Directory.Exists(start)) return null;
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (IsAssets(candidate)) return candidate;
        }
        return null;
    }
}

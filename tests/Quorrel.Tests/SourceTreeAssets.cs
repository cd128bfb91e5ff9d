using System.Runtime.CompilerServices;
using Quorrel.Engine.Content;

namespace Quorrel.Tests;

/// <summary>
/// The tests read the checkout's own assets. A test build kept in a private folder has none beside or
/// above it, and the shipped game never looks for a path from the build machine, so the tests name
/// theirs through the same override a user has, unless one is set already.
/// </summary>
internal static class SourceTreeAssets
{
    [ModuleInitializer]
    internal static void UseCheckoutAssets() => UseCheckoutAssets(SourceFolder());

    private static void UseCheckoutAssets(string testsFolder)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AssetLocator.OverrideVariable))) return;
        var assets = Path.GetFullPath(Path.Combine(testsFolder, "..", "..", "assets"));
        if (Directory.Exists(Path.Combine(assets, "pictures")))
            Environment.SetEnvironmentVariable(AssetLocator.OverrideVariable, assets);
    }

    private static string SourceFolder([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}

using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The rating control's page is a property of the build: the game is built here with the property
/// empty and with it set, into a folder of its own, and that build's menu is asked what its rating
/// control opens. Empty, there is no page (the panel hides the control); set, the control opens
/// exactly that https page. What the panel then does with the page (an http one included) is in
/// <see cref="ParentsSettingsTests"/>. The builds run alone, after the tests that run side by side,
/// so that they do not slow the tests that time what they wait for.
/// </summary>
[Collection(BuildCollection.Name)]
public sealed class RatingPageBuildTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"quorrel-page-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static string GameProject([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Quorrel.Game", "Quorrel.Game.csproj"));

    [Theory]
    [InlineData("", null)]
    [InlineData("https://example.org/quorrel/", "https://example.org/quorrel/")]
    public async Task The_page_built_in_is_what_the_rating_control_opens(string property, string? opens)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", GameProject(), "-nologo", "-v", "q", $"-p:QuorrelWebPage={property}" }) psi.ArgumentList.Add(a);
        psi.Environment["QBUILD"] = _dir;
        using (var build = Process.Start(psi)!)
        {
            var output = build.StandardOutput.ReadToEndAsync();
            var errors = build.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await build.WaitForExitAsync(limit.Token);
            Assert.True(build.ExitCode == 0, $"the build failed: {await output}{await errors}");
        }
        var bin = Path.Combine(_dir, "bin", "Quorrel.Game", "Debug", "net10.0");

        var context = new AssemblyLoadContext("rating-page", isCollectible: true);
        context.Resolving += (c, name) => c.LoadFromAssemblyPath(Path.Combine(bin, name.Name + ".dll"));
        try
        {
            var game = context.LoadFromAssemblyPath(Path.Combine(bin, "Quorrel.Game.dll"));
            string Page(string type, string member) =>
                (string)game.GetType(type)!.GetProperty(member, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            var menu = Activator.CreateInstance(game.GetType("Quorrel.ZobMenuManager")!)!;
            var settings = Activator.CreateInstance(game.GetType("Quorrel.ZobSettingsManager")!)!;

            Assert.Equal(property, Page("Quorrel.BuildSettings", "WebPageUrl"));
            Assert.Equal(property, settings.GetType().GetField("webPageUrl")!.GetValue(settings));
            Assert.Equal(opens, menu.GetType().GetMethod("RatingUrl")!.Invoke(menu, null));
        }
        finally
        {
            context.Unload();
        }
    }
}

/// <summary>Tests that build the game themselves: they run on their own, never beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BuildCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "builds the game";
}

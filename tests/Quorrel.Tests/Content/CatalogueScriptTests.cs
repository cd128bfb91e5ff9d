using System.Diagnostics;
using Quorrel.Content;

namespace Quorrel.Tests.Content;

/// <summary>
/// The scripts that make a file for each animal (tools/make-voices.sh, tools/make-animal-sounds.sh)
/// read the animals from the catalogue's source through tools/catalogue-animals.sh, which must find
/// every animal in catalogue order whatever else an entry holds (its family, whether it crosses over).
/// </summary>
public sealed class CatalogueScriptTests
{
    [Fact]
    public void The_tools_read_every_animal_of_the_catalogue_in_its_order()
    {
        if (OperatingSystem.IsWindows()) return;
        var script = Path.Combine(ContentFolder.Root, "..", "tools", "catalogue-animals.sh");
        using var run = Process.Start(new ProcessStartInfo("bash", [script]) { RedirectStandardOutput = true })!;
        string listed = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(30_000), "the script did not end");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(Catalogue.Animals.Select(a => a.Picture), listed.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}

using Quorrel.Desktop;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Desktop;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>A desktop with no way to open the page: the opener answers false and writes one line naming the page.</summary>
    [Fact]
    public void A_page_that_cannot_be_opened_is_one_log_line()
    {
        if (OperatingSystem.IsWindows()) return; // the shell opens URLs there; no opener program to leave out
        var log = new StringWriter();
        var opener = new DesktopUrlOpener(log, "/nonexistent/quorrel-url-opener");

        Assert.False(opener.Open("https://example.org/quorrel"));

        var line = Assert.Single(log.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains("https://example.org/quorrel", line);
    }

    // An opener that writes what it was given into the file "opened" beside itself.
    private string Opener(string folder, bool executable = true)
    {
        var dir = Directory.CreateDirectory(_scratch[folder]).FullName;
        var path = Path.Combine(dir, "xdg-open");
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s' \"$1\" > '{Path.Combine(dir, "opened")}'\n");
        Scratch.SetMode(path, executable ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
        return dir;
    }

    // PATH's entries, ":"-separated: "planted" is the folder holding a planted opener, named relative to
    // the working folder as "." or "bin" would be; "good" holds the real one, "no-exec" a file that
    // cannot run, "gone" is missing; an empty entry is the working folder too.
    [Theory]
    [InlineData("", null)]
    [InlineData("planted", null)]
    [InlineData(":good", "good")]
    [InlineData("planted:good", "good")]
    [InlineData("gone:no-exec:good", "good")]
    [InlineData("no-exec", null)]
    public void The_opener_is_found_only_in_absolute_folders_of_path(string entries, string? found)
    {
        if (OperatingSystem.IsWindows()) return;
        var folders = new Dictionary<string, string>
        {
            ["planted"] = Path.GetRelativePath(Environment.CurrentDirectory, Opener("planted")),
            ["good"] = Opener("good"),
            ["no-exec"] = Opener("no-exec", executable: false),
            ["gone"] = _scratch["gone"],
        };
        string path = string.Join(':', entries.Split(':').Select(e => e.Length == 0 ? "" : folders[e]));

        Assert.Equal(found == null ? null : Path.Combine(folders[found], "xdg-open"), DesktopUrlOpener.FindOnPath("xdg-open", path));
    }

    [Fact]
    public void The_page_goes_to_the_opener_on_path_by_its_full_path_and_a_planted_one_never_runs()
    {
        if (OperatingSystem.IsWindows()) return;
        var planted = Opener("planted");
        var good = Opener("good");
        var log = new StringWriter();
        var opener = new DesktopUrlOpener(log, searchPath: $":{Path.GetRelativePath(Environment.CurrentDirectory, planted)}:{good}");

        Assert.True(opener.Open("https://example.org/quorrel?a=1&b=2"));

        var opened = Path.Combine(good, "opened");
        for (int i = 0; i < 100 && !(File.Exists(opened) && new FileInfo(opened).Length > 0); i++) Thread.Sleep(50);
        Assert.Equal("https://example.org/quorrel?a=1&b=2", File.ReadAllText(opened));
        Assert.False(File.Exists(Path.Combine(planted, "opened")));
        Assert.Equal("", log.ToString());
    }
}

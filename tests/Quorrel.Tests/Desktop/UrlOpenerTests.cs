using Quorrel.Desktop;

namespace Quorrel.Tests.Desktop;

public class UrlOpenerTests
{
    /// <summary>A desktop with no way to open the page: the opener answers false and writes one line naming the page.</summary>
    [Fact]
    public void A_page_that_cannot_be_opened_is_one_log_line()
    {
        if (OperatingSystem.IsWindows()) return; // the shell opens URLs there; no opener program to leave out
        var log = new StringWriter();
        var opener = new DesktopUrlOpener(log, "/nonexistent/quorrel-url-opener");

        Assert.False(opener.Open("https://quorrel.invalid/"));

        var line = Assert.Single(log.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains("https://quorrel.invalid/", line);
    }
}

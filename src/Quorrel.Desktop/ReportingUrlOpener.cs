using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>A URL opener for runs without a window: it reports the URL and opens nothing.</summary>
public sealed class ReportingUrlOpener(TextWriter output) : IUrlOpener
{
    /// <inheritdoc/>
    public bool Open(string url)
    {
        output.WriteLine($"url: {url}");
        return true;
    }
}

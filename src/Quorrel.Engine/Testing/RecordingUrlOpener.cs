using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Testing;

/// <summary>A URL opener that only remembers what it was asked to open (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>The URLs asked for, in order.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>What <see cref="Open"/> answers.</summary>
    public bool Succeeds { get; set; } = true;

    /// <inheritdoc/>
    public bool Open(string url)
    {
        Opened.Add(url);
        return Succeeds;
    }
}

namespace Quorrel.Engine.Platform;

/// <summary>Hands a URL to the desktop.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; returns false when nothing could handle it. Never throws.</summary>
    bool Open(string url);
}

/// <summary>The opener of a runtime given none: it opens nothing and says so.</summary>
public sealed class NullUrlOpener : IUrlOpener
{
    /// <inheritdoc/>
    public bool Open(string url) => false;
}

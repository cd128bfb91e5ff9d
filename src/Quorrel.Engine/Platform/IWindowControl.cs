namespace Quorrel.Engine.Platform;

/// <summary>What the game may ask of the window it runs in.</summary>
public interface IWindowControl
{
    /// <summary>Whether the window fills the screen.</summary>
    bool IsFullScreen { get; }

    /// <summary>Whether the window stays full screen whatever the game asks (a kiosk run).</summary>
    bool KeepsFullScreen { get; }

    /// <summary>Fills the screen, or goes back to a window (not while it <see cref="KeepsFullScreen"/>).</summary>
    void SetFullScreen(bool on);

    /// <summary>Closes the window and ends the game after the frame.</summary>
    void Quit();
}

/// <summary>The window of a run without one (headless runs and tests): it keeps what was asked of it.</summary>
public sealed class WindowRequests : IWindowControl
{
    /// <summary>A window that starts full screen or not; one that <paramref name="keepsFullScreen"/> (a kiosk's) starts and stays full screen.</summary>
    public WindowRequests(bool fullScreen = false, bool keepsFullScreen = false)
    {
        IsFullScreen = fullScreen || keepsFullScreen;
        KeepsFullScreen = keepsFullScreen;
    }

    /// <inheritdoc/>
    public bool IsFullScreen { get; private set; }

    /// <inheritdoc/>
    public bool KeepsFullScreen { get; }

    /// <summary>Whether the game asked to quit.</summary>
    public bool QuitAsked { get; private set; }

    /// <inheritdoc/>
    public void SetFullScreen(bool on) => IsFullScreen = on || KeepsFullScreen;

    /// <inheritdoc/>
    public void Quit() => QuitAsked = true;
}

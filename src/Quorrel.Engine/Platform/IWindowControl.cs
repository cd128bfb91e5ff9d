namespace Quorrel.Engine.Platform;

/// <summary>What the game may ask of the window it runs in.</summary>
public interface IWindowControl
{
    /// <summary>Whether the window fills the screen.</summary>
    bool IsFullScreen { get; }

    /// <summary>Fills the screen, or goes back to a window.</summary>
    void SetFullScreen(bool on);

    /// <summary>Closes the window and ends the game after the frame.</summary>
    void Quit();
}

/// <summary>The window of a run without one (headless runs and tests): it keeps what was asked of it.</summary>
public sealed class WindowRequests : IWindowControl
{
    /// <inheritdoc/>
    public bool IsFullScreen { get; private set; }

    /// <summary>Whether the game asked to quit.</summary>
    public bool QuitAsked { get; private set; }

    /// <inheritdoc/>
    public void SetFullScreen(bool on) => IsFullScreen = on;

    /// <inheritdoc/>
    public void Quit() => QuitAsked = true;
}

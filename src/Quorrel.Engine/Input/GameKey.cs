namespace Quorrel.Engine.Input;

/// <summary>
/// The keys the game reads; every other key does nothing (children press keys). The parents' gate
/// takes its digits from its own keys on the screen, so they arrive as pointer presses.
/// </summary>
public enum GameKey
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>Switches between full screen and a window (F11).</summary>
    FullScreen = 1,
}

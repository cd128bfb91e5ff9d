namespace Quorrel.Tests;

/// <summary>The game's static state, reset between tests that load scenes reading it.</summary>
public static class GameStatics
{
    /// <summary>Forgets the settings instance, as a fresh start of the game would.</summary>
    public static void Reset() => ZobSettingsManager.Reset();
}

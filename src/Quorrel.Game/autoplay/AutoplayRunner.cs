namespace Quorrel.Autoplay;

/// <summary>Plays a game scene to its end-of-level popup through the engine's pointer input.</summary>
public static class AutoplayRunner
{
    /// <summary>Plays <paramref name="scene"/> headless with <paramref name="seed"/>; prints one line; returns the exit code.</summary>
    public static int Run(string scene, int seed, TextWriter output)
    {
        output.WriteLine($"autoplay cannot play {scene} yet");
        return 1;
    }
}

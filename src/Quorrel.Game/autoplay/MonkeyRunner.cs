namespace Quorrel.Autoplay;

/// <summary>Sends random taps and drags to the game, headless, to shake out hangs and crashes.</summary>
public static class MonkeyRunner
{
    /// <summary>Sends <paramref name="events"/> random pointer events with <paramref name="seed"/>; prints one line; returns the exit code.</summary>
    public static int Run(int events, int seed, TextWriter output)
    {
        output.WriteLine($"monkey run of {events} events (seed {seed}) is not available yet");
        return 1;
    }
}

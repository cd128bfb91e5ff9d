using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>How a bot's game ended; <c>Drags</c> counts the moves it made by dragging (none when it plays by taps).</summary>
public sealed record AutoplayResult(bool Completed, string Scene, string Reason, double Seconds, int Moves, int Drags = 0);

/// <summary>Plays a game scene to its end-of-level popup, as a child would.</summary>
public static class Autoplay
{
    /// <summary>Simulated seconds a game may take before the bot gives up.</summary>
    public const float DefaultTimeLimit = 15 * 60;

    /// <summary>
    /// Plays <paramref name="scene"/> on <paramref name="host"/> (loading it unless it is showing)
    /// until the end-of-level popup opens, or until <paramref name="timeLimit"/> seconds of game time
    /// have passed. With <paramref name="taps"/> the bot never drags: it taps a piece, then its place. The
    /// bot plays by <paramref name="strategies"/>, or by the game's own (<see cref="AutoplayStrategies.Build"/>).
    /// </summary>
    public static AutoplayResult PlayToEnd(HeadlessHost host, string scene, float timeLimit = DefaultTimeLimit,
        StrategyRegistry? strategies = null, int seed = 1, bool taps = false)
    {
        var strategy = (strategies ?? AutoplayStrategies.Build()).Create(scene);
        if (strategy == null) return new AutoplayResult(false, scene, $"no autoplay strategy for {scene}", 0, 0);
        if (host.Runtime.Scenes.Current?.Name != scene) host.Load(scene);
        var bot = new AutoplayBot(host, seed) { Taps = taps };
        double start = bot.Elapsed;
        int moves = 0;
        host.StepFrames(2);
        while (true)
        {
            double spent = bot.Elapsed - start;
            if (host.Scene.Name != scene)
                return new AutoplayResult(false, scene, $"{scene} left for {host.Scene.Name} before its popup opened", spent, moves);
            if (bot.PopupOpen) return new AutoplayResult(true, scene, "popup opened", spent, moves, bot.Drags);
            if (spent >= timeLimit)
                return new AutoplayResult(false, scene, $"popup of {scene} not open after {timeLimit:0} s of play ({moves} moves)", spent, moves);
            if (strategy.TryMove(bot)) moves++;
            else bot.Wait(0.25f);
        }
    }
}

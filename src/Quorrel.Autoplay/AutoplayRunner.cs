using Quorrel.Content;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>Plays a game scene to its end-of-level popup through the engine's pointer input.</summary>
public static class AutoplayRunner
{
    /// <summary>
    /// Plays <paramref name="scene"/> headless with <paramref name="seed"/> and the game's assets in
    /// <paramref name="assets"/>; prints one line:
    /// <c>completed &lt;scene&gt;</c> and returns 0 when the popup opens, or the reason and returns 1.
    /// The game reads its switches from <paramref name="prefs"/> (first-start defaults when not given);
    /// with <paramref name="taps"/> tap to place is turned on and the bot plays by taps alone.
    /// </summary>
    public static int Run(string scene, int seed, string assets, TextWriter output, PreferenceStore? prefs = null, bool taps = false)
    {
        if (!GameScenes.Games.Contains(scene))
        {
            output.WriteLine($"autoplay: {scene} is not a game scene");
            return 1;
        }
        AutoplayResult result;
        try
        {
            prefs ??= PreferenceStore.InMemory();
            if (taps) prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, 1);
            var host = new HeadlessHost(GameScenes.All(GameContent.Read(assets)), seed, prefs);
            result = Autoplay.PlayToEnd(host, scene, strategies: AutoplayStrategies.Build(), seed: seed, taps: taps);
        }
        catch (Exception e)
        {
            output.WriteLine($"autoplay: {scene} failed: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        if (result.Completed)
        {
            output.WriteLine($"completed {scene}");
            return 0;
        }
        output.WriteLine($"autoplay: {result.Reason}");
        return 1;
    }
}

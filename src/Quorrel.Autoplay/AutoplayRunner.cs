using Quorrel.Content;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>Plays a game scene to its end-of-level popup through the engine's pointer input.</summary>
public static class AutoplayRunner
{
    /// <summary>
    /// Plays <paramref name="scene"/> headless with <paramref name="seed"/> and the game's assets in
    /// <paramref name="assets"/>; prints one line:
    /// <c>completed &lt;scene&gt; at step &lt;n&gt; with &lt;pieces&gt;</c> (the step the game was played at
    /// and the size of its levels) and returns 0 when the popup opens, or the reason and returns 1.
    /// The game reads its switches from <paramref name="prefs"/> (first-start defaults when not given);
    /// with <paramref name="taps"/> tap to place is turned on and the bot plays by taps alone. The games
    /// of the family's pictures play those of <paramref name="album"/>; with none kept the runner says
    /// so in one line and returns 2. The step the game reached is written to <paramref name="keepSteps"/>
    /// when given (the settings file a series of runs climbs in), and nothing else is. The state line
    /// comes last; <paramref name="record"/>, when given, gets the run's recording.
    /// </summary>
    public static int Run(string scene, int seed, string assets, TextWriter output, PreferenceStore? prefs = null, bool taps = false, FamilyAlbum? album = null,
        PreferenceStore? keepSteps = null, string? record = null)
    {
        bool photos = GameScenes.PhotoGames.Contains(scene);
        if (!GameScenes.Games.Contains(scene) && !photos)
        {
            output.WriteLine($"autoplay: {scene} is not a game scene");
            return 1;
        }
        album ??= FamilyAlbum.None;
        if (photos && album.Pictures().Count == 0)
        {
            output.WriteLine($"autoplay: {scene} plays the family's own pictures, and none are kept{(album.Folder is { } f ? " in " + f : "")}; add one with --add-picture FILE");
            return 2;
        }
        prefs ??= PreferenceStore.InMemory();
        if (taps) prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, 1);
        var recorder = Recorder.Whole();
        HeadlessHost? host = null;
        int code;
        Recording? recording;
        try
        {
            var content = GameContent.Read(assets);
            host = new HeadlessHost(runtime => GameScenes.Start(runtime, content, album: album), seed, prefs);
            recorder.Attach(host.Runtime);
            var result = Autoplay.PlayToEnd(host, scene, strategies: AutoplayStrategies.Build(), seed: seed, taps: taps);
            var growth = host.Scene.FindComponent<ZobGrowth>();
            string key = GameSteps.Key(scene);
            if (result.Completed && keepSteps != null && prefs.HasKey(key) && keepSteps.GetInt(key) != prefs.GetInt(key))
                keepSteps.SetInt(key, prefs.GetInt(key));
            host.Runtime.Close();
            recording = recorder.Take(RunEnding.Closed);
            output.WriteLine(!result.Completed ? $"autoplay: {result.Reason}"
                : growth != null ? $"completed {scene} at step {growth.step} with {growth.PiecesText}" : $"completed {scene}");
            code = result.Completed ? 0 : 1;
        }
        catch (Exception e)
        {
            recording = host != null ? recorder.Take(RunEnding.Fault, e.GetType().Name) : null;
            output.WriteLine($"autoplay: {scene} failed: {e.GetType().Name}: {e.Message}");
            code = 1;
        }
        if (record != null && recording?.TrySave(record) is { } problem) output.WriteLine("autoplay: " + problem);
        if (host != null) output.WriteLine(StateDigest.Line(host.Runtime));
        return code;
    }
}

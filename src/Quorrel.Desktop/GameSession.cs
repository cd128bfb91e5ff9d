using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;

namespace Quorrel.Desktop;

/// <summary>A command-line mistake or an unknown scene: reported in one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the window and the headless loop share: the preference store, the runtime, the game's scenes and the first scene.</summary>
public static class GameSession
{
    /// <summary>
    /// Opens the preference store, makes the runtime with the given ports, registers every scene with
    /// <paramref name="content"/> and loads <paramref name="scene"/>. The scenes show
    /// <paramref name="language"/> when given, else the parents' choice, else the system's. An unknown
    /// scene name is a <see cref="UsageException"/>.
    /// </summary>
    public static Runtime Start(string scene, int seed, GameContent content, string? prefsPath, IAudioOutput audio, IUrlOpener urls, TextWriter warnings,
        Action<Quorrel.Engine.Scenes.Scene>? sceneLoaded = null, float aspect = 16f / 9f, string? language = null) =>
        Start(scene, seed, content, PreferenceStore.Open(prefsPath ?? PreferenceStore.DefaultPath(), warnings), audio, urls, sceneLoaded, aspect, language);

    /// <summary>As above, with the preference store already open.</summary>
    public static Runtime Start(string scene, int seed, GameContent content, PreferenceStore prefs, IAudioOutput audio, IUrlOpener urls,
        Action<Quorrel.Engine.Scenes.Scene>? sceneLoaded = null, float aspect = 16f / 9f, string? language = null)
    {
        var runtime = new Runtime(seed, prefs, audio, urls);
        runtime.SetAspect(aspect);
        GameScenes.Start(runtime, content, GameWords.ForRun(content.Text, prefs, language, LanguageChoice.System()));
        if (!runtime.Scenes.Has(scene))
        {
            var names = new List<string>(runtime.Scenes.Names);
            names.Sort(StringComparer.Ordinal);
            throw new UsageException($"no scene named \"{scene}\" (known: {string.Join(", ", names)})");
        }
        if (sceneLoaded != null) runtime.Scenes.SceneLoaded += sceneLoaded;
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    /// <summary>Fixed step of scripted runs: one frame at 60 frames a second.</summary>
    public const float FixedStep = 1f / 60f;
}

/// <summary>A URL opener for runs without a window: it reports the URL and opens nothing.</summary>
public sealed class ReportingUrlOpener(TextWriter output) : IUrlOpener
{
    /// <inheritdoc/>
    public bool Open(string url)
    {
        output.WriteLine($"url: {url}");
        return true;
    }
}

/// <summary>Runs the game with no window and no sound: the same frame loop at fixed 1/60 s steps, as fast as it goes.</summary>
public static class HeadlessLoop
{
    /// <summary>Runs <paramref name="frames"/> frames (until the process is stopped when null) with the game's assets in <paramref name="assets"/>; returns the exit code.</summary>
    public static int Run(Options options, string assets, TextWriter output, TextWriter errors)
    {
        using var claim = SettingsClaim.Take(options.PrefsPath, errors, headless: true);
        var runtime = GameSession.Start(options.Scene, options.SeedOrFixed, GameContent.Load(assets), claim.OpenStore(errors), new SilentAudio(), new ReportingUrlOpener(output), language: options.Language);
        long n = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (options.Frames == null || n < options.Frames)
        {
            runtime.Frame(GameSession.FixedStep);
            n++;
        }
        if (options.Stats)
            output.WriteLine($"headless: {n} frames in {clock.Elapsed.TotalSeconds:0.000} s ({n / Math.Max(1e-9, clock.Elapsed.TotalSeconds):0} frames/s), scene {runtime.Scenes.Current?.Name}");
        return 0;
    }
}

using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Bench;

/// <summary>
/// What every figure measures: one scene running on its own at fixed 1/60 s steps in a fresh runtime,
/// with every particle effect in it played again every <see cref="ReplayEvery"/> frames, so that the
/// bursts a child's taps and finished levels set off are on screen most of the time.
/// </summary>
public sealed class SceneWorkload
{
    /// <summary>One frame of game time.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Frames between two plays of the scene's particle effects.</summary>
    public const int ReplayEvery = 90;

    private Scene? _seen;
    private ParticleEffect[] _effects = [];

    private SceneWorkload(string scene, Runtime runtime)
    {
        Scene = scene;
        Runtime = runtime;
    }

    /// <summary>The scene asked for.</summary>
    public string Scene { get; }

    /// <summary>The runtime it runs in.</summary>
    public Runtime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The scene the game went on to by itself, with the frame it did so; null while it stays.</summary>
    public string? LeftTo { get; private set; }

    /// <summary>
    /// A fresh runtime with every scene registered and nothing loaded yet, its canvas of
    /// <paramref name="aspect"/>; <paramref name="sceneLoaded"/> runs after each load, as the window's renderer does.
    /// </summary>
    public static SceneWorkload Prepare(string scene, GameContent content, Action<Scene>? sceneLoaded = null, float aspect = 16f / 9f, int seed = 1)
    {
        // The settings object is the game's one static; a new runtime starts without it, as a new game does.
        ZobSettingsManager.Reset();
        var runtime = new Runtime(seed, PreferenceStore.InMemory(), new SilentAudio(), new RecordingUrlOpener());
        runtime.SetAspect(aspect);
        GameScenes.Start(runtime, content);
        if (sceneLoaded != null) runtime.Scenes.SceneLoaded += sceneLoaded;
        return new SceneWorkload(scene, runtime);
    }

    /// <summary>A fresh runtime with the scene loaded.</summary>
    public static SceneWorkload Start(string scene, GameContent content, Action<Scene>? sceneLoaded = null, float aspect = 16f / 9f)
    {
        var w = Prepare(scene, content, sceneLoaded, aspect);
        w.Load();
        return w;
    }

    /// <summary>Builds the scene now.</summary>
    public void Load() => Runtime.Scenes.LoadNow(Scene);

    /// <summary>
    /// As a window's frames come: the mouse, not pressed, moving round a circle every frame, and time
    /// steps that are never quite 1/60 s (what a window's recording keeps).
    /// </summary>
    public bool WindowLike { get; set; }

    /// <summary>Runs one frame, playing the particle effects when it is their turn.</summary>
    public void Frame()
    {
        var current = Runtime.Scenes.Current ?? throw new InvalidOperationException("no scene loaded");
        if (!ReferenceEquals(current, _seen))
        {
            _seen = current;
            _effects = [.. current.FindComponents<ParticleEffect>()];
            if (current.Name != Scene) LeftTo ??= $"{current.Name} (frame {Frames})";
        }
        if (Frames % ReplayEvery == ReplayEvery / 3)
        {
            foreach (var fx in _effects) fx.Play();
        }
        if (WindowLike)
        {
            float a = Frames * 0.05f;
            Runtime.Input.SetMouse(new System.Numerics.Vector2(960 + 300 * MathF.Cos(a), 540 + 300 * MathF.Sin(a)), false);
            Runtime.Frame(Step + (Frames % 7 - 3) * 1e-4f);
        }
        else Runtime.Frame(Step);
        Frames++;
    }

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    public void Run(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }
}

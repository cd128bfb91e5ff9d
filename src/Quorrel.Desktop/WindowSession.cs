using Quorrel.Content;
using Quorrel.Desktop.Audio;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Desktop.Input;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Scenes;
using Raylib_cs;
using EngineAudioSource = Quorrel.Engine.Audio.AudioSource;

namespace Quorrel.Desktop;

/// <summary>
/// What lives while a window is open, for a game played in it or a recording replayed in it: the sound
/// output, the atlas, the renderer and the mouse's sampler, made in <see cref="Open"/> and let go in
/// <see cref="Close"/>; and the drawing of one frame.
/// </summary>
internal sealed class WindowSession
{
    public RaylibAudio? Audio;
    public TextureAtlas? Atlas;
    public SceneRenderer Renderer = null!;
    public IAudioOutput Sound = null!;
    public readonly InputSampler Input = new();
    public readonly StatsTally Stats = new();

    /// <summary>Opens what the window needs beside the runtime, with <paramref name="content"/> and the font at <paramref name="fontPath"/>.</summary>
    public void Open(string assets, GameContent content, string fontPath, TextWriter errors)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(480, 360);
        // A picture seen from behind (a card mid-turn, a fish mirrored to swim the other way) still draws.
        Rlgl.DisableBackfaceCulling();
        DesktopWindow.SetIcon(Path.Combine(assets, "pictures", "cow.png"));
        // Without the hook a tap shorter than a frame is lost, but the game plays on.
        MouseButtonHook.TryInstall(Input);

        // Without a sound card both raylib and the system's sound library would print many lines; we print one.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        // The game reports broken files itself, in one line each; raylib's own warnings would repeat them.
        if (Raylib.IsAudioDeviceReady())
        {
            // Every sound is looked at once, now: a broken one is told here and plays silent, rather
            // than closing the game when the child opens the scene that uses it.
            Sound = Audio = new RaylibAudio(errors);
            Audio.CheckFiles(DesktopWindow.GameSoundFiles(assets));
        }
        else
        {
            errors.WriteLine("quorrel: warning: no audio device; the game plays silent");
            Sound = new SilentAudio();
        }

        if (content.Voices.Problem is { } voices) errors.WriteLine($"quorrel: warning: {voices}; the animals' names are not said");
        if (content.AnimalSounds.Problem is { } animals) errors.WriteLine($"quorrel: warning: {animals}; the animals make no sounds");
        var fonts = new FontLibrary(fontPath, content.Text.Codepoints());
        Atlas = new TextureAtlas();
        Renderer = new SceneRenderer(Atlas, fonts, new QuadWriter());
    }

    /// <summary>The window's shape now, width over height.</summary>
    public static float Aspect => (float)Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>What the window does as a scene loads: its pictures go onto the atlas and its sounds are decoded.</summary>
    public void SceneLoaded(Scene scene)
    {
        Renderer.Prepare(scene);
        // Decoding a clip takes a moment: do it while the scene loads, not on the frame of the first tap.
        if (Audio == null) return;
        foreach (var source in scene.FindComponents<EngineAudioSource>())
            if (source.Clip != null && !source.Loop) Audio.Preload(source.Clip);
    }

    /// <summary>
    /// Draws <paramref name="runtime"/>'s frame with <paramref name="map"/>, and <paramref name="over"/> on top
    /// of it; with <paramref name="shotPath"/>, saves it as a picture there first. False when the picture could not be saved.
    /// </summary>
    public bool Draw(Runtime runtime, CanvasMapping map, string? shotPath, TextWriter errors, Action? over = null)
    {
        var atlas = Atlas!;
        Raylib.BeginDrawing();
        // The renderer clears the screen, unless the scene's background covers all of it.
        if (Raylib.IsWindowMinimized()) Raylib.ClearBackground(Color.Black);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int uploads = atlas.Uploads;
        if (!Raylib.IsWindowMinimized()) Renderer.Draw(runtime, map);
        if (atlas.Uploads == uploads) Stats.AddDrawAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
        Raylib.EndBlendMode();
        over?.Invoke();
        Stats.Add(Renderer.LastFrame);
        bool saved = shotPath == null || SaveScreen(shotPath, errors);
        Raylib.EndDrawing();
        return saved;
    }

    private static bool SaveScreen(string path, TextWriter errors)
    {
        // The folder was made and the file found writable before the window opened.
        // The frame is complete in the back buffer once the batch is sent; read it before it is shown.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // raylib says it saved even when the disk was full: the file itself is the answer.
        string? problem = ok ? ScreenshotTarget.Confirm(path) : "the window library could not write it";
        if (problem != null) errors.WriteLine($"quorrel: cannot write the screenshot {path}: {problem}");
        return problem == null;
    }

    public void Close()
    {
        MouseButtonHook.Uninstall();
        Audio?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Atlas?.Dispose();
        Raylib.CloseWindow();
        RaylibLog.Stop();
    }

    /// <summary>The draw figures of a run, for <c>--stats</c>.</summary>
    public sealed class StatsTally
    {
        // A frame that puts a new picture on the atlas decodes it; every other frame must allocate nothing.
        private long _frames, _drawCalls, _switches, _steadyDrawFrames, _steadyDrawBytes;
        private RenderStats _last, _max;

        public void AddDrawAllocation(long bytes)
        {
            _steadyDrawFrames++;
            _steadyDrawBytes += bytes;
        }

        public void Add(RenderStats s)
        {
            _frames++;
            _drawCalls += s.DrawCalls;
            _switches += s.TextureSwitches;
            _last = s;
            _max = new RenderStats(Math.Max(_max.DrawCalls, s.DrawCalls), Math.Max(_max.TextureSwitches, s.TextureSwitches), Math.Max(_max.Quads, s.Quads));
        }

        public string Summary(TextureAtlas atlas)
        {
            double f = Math.Max(1, _frames);
            return $"frames {_frames}; draw calls per frame: last {_last.DrawCalls}, mean {_drawCalls / f:0.0}, max {_max.DrawCalls}; " +
                   $"texture switches per frame: last {_last.TextureSwitches}, max {_max.TextureSwitches}; quads last {_last.Quads}, max {_max.Quads}; " +
                   $"atlas pages {atlas.PageCount}, uploads {atlas.Uploads}, restarts {atlas.Restarts}; " +
                   (_steadyDrawFrames > 0 ? $"drawing allocated {_steadyDrawBytes / (double)_steadyDrawFrames:0} bytes per frame on the {_steadyDrawFrames} frames that uploaded nothing" : "every frame uploaded pictures");
        }
    }
}

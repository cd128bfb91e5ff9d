using System.Numerics;
using System.Runtime.InteropServices;
using Quorrel.Content;
using Quorrel.Desktop.Audio;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Desktop.Input;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Content;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Raylib_cs;
using EngineAudioSource = Quorrel.Engine.Audio.AudioSource;

namespace Quorrel.Desktop;

/// <summary>The game in a desktop window: raylib input, drawing and sound around the runtime's frame loop.</summary>
public static class DesktopWindow
{
    /// <summary>Initial window width in pixels.</summary>
    public const int StartWidth = 1280;

    /// <summary>Initial window height in pixels.</summary>
    public const int StartHeight = 720;

    /// <summary>
    /// Set in the environment (<c>QUORREL_EXIT_AFTER_FIRST_FRAME=1</c>) by the start-up benchmark: print
    /// "first frame" and the UTC time in ticks once the first frame is on screen, then quit.
    /// </summary>
    public const string ExitAfterFirstFrameVariable = "QUORREL_EXIT_AFTER_FIRST_FRAME";

    private static readonly bool s_exitAfterFirstFrame = Environment.GetEnvironmentVariable(ExitAfterFirstFrameVariable) == "1";

    /// <summary>Whether a window can be opened at all: on Linux and the BSDs an X11 or Wayland display must be named.</summary>
    public static bool HasDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window and plays until it is closed (or for the frames asked for); returns the exit code.</summary>
    public static int Run(Options o, string assets, FamilyAlbum album, TextWriter output, TextWriter errors)
    {
        // From the first moment: a signal during the start ends the run at its first frame.
        using var signals = EndSignals.Listen();
        string? shotPath = o.Screenshot != null ? ScreenshotTarget.Check(o.Screenshot) : null;
        using var claim = SettingsClaim.Take(o.PrefsPath, errors, headless: false);
        string settingsFolder = Program.SettingsFolder(o);
        if (claim.HeldElsewhere)
        {
            errors.WriteLine(FrontRequest.Send(settingsFolder)
                ? "quorrel: Quorrel is already running; its window is brought to the front"
                : "quorrel: Quorrel is already running");
            return 1;
        }
        var front = new FrontRequest(settingsFolder);
        // Everything that can stop the start is found before the window opens.
        var prefs = claim.OpenStore(errors);
        string fontPath = FontLibrary.FindDefaultFont(assets);
        // Every picture is looked at whole here, so a damaged one is told before a window flashes up;
        // and a scene that is not there is told before the window and the sound device open.
        // The pictures made in code are kept on disk after the first run, so later starts read them.
        var content = GameContent.Read(assets, PictureCaching.Open(assets, Environment.GetEnvironmentVariable));
        GameSession.CheckScene(content, o.Scene);
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            errors.WriteLine("quorrel: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session, under xvfb-run, or with --headless");
            return 2;
        }

        if (!OpenWindow(o, errors)) return 2;
        // Full screen before the first scene is built, so that it takes the screen's shape.
        if (DesktopScreen.StartsFullScreen(o, prefs)) DesktopScreen.FillScreenNow();
        var session = new WindowSession();
        try
        {
            session.Start(o, prefs, assets, content, fontPath, album, errors);
            return Loop(session, o, shotPath, front, signals, output, errors);
        }
        finally
        {
            session.Close();
        }
    }

    private static bool OpenWindow(Options o, TextWriter errors)
    {
        RaylibLog.Route(errors);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        var (width, height) = o.WindowSize ?? (StartWidth, StartHeight);
        Raylib.InitWindow(width, height, "Quorrel");
        if (Raylib.IsWindowReady()) return true;
        errors.WriteLine("quorrel: cannot open a window (no OpenGL 3.3 on this display?)");
        return false;
    }

    /// <summary>What lives while the window is open, made in <see cref="Start"/> and let go in <see cref="Close"/>.</summary>
    private sealed class WindowSession
    {
        public RaylibAudio? Audio;
        public TextureAtlas? Atlas;
        public SceneRenderer Renderer = null!;
        public Runtime Runtime = null!;
        public readonly InputSampler Input = new();

        public void Start(Options o, PreferenceStore prefs, string assets, GameContent content, string fontPath, FamilyAlbum album, TextWriter errors)
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            Raylib.SetWindowMinSize(480, 360);
            // A picture seen from behind (a card mid-turn, a fish mirrored to swim the other way) still draws.
            Rlgl.DisableBackfaceCulling();
            SetIcon(Path.Combine(assets, "pictures", "cow.png"));
            // Without the hook a tap shorter than a frame is lost, but the game plays on.
            MouseButtonHook.TryInstall(Input);

            // Without a sound card both raylib and the system's sound library would print many lines; we print one.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            QuietNativeErrors.Run(Raylib.InitAudioDevice);
            // The game reports broken files itself, in one line each; raylib's own warnings would repeat them.
            IAudioOutput sound;
            if (Raylib.IsAudioDeviceReady())
            {
                // Every sound is looked at once, now: a broken one is told here and plays silent, rather
                // than closing the game when the child opens the scene that uses it.
                sound = Audio = new RaylibAudio(errors);
                Audio.CheckFiles(GameSoundFiles(assets));
            }
            else
            {
                errors.WriteLine("quorrel: warning: no audio device; the game plays silent");
                sound = new SilentAudio();
            }

            if (content.Voices.Problem is { } voices) errors.WriteLine($"quorrel: warning: {voices}; the animals' names are not said");
            if (content.AnimalSounds.Problem is { } animals) errors.WriteLine($"quorrel: warning: {animals}; the animals make no sounds");
            var fonts = new FontLibrary(fontPath, content.Text.Codepoints());
            var atlas = Atlas = new TextureAtlas();
            var renderer = Renderer = new SceneRenderer(atlas, fonts, new QuadWriter());
            var audio = Audio;
            Runtime = GameSession.Start(o.Scene, o.SeedOrClock, content, prefs, sound, new DesktopUrlOpener(errors), scene =>
            {
                renderer.Prepare(scene);
                if (audio != null) PreloadSounds(scene, audio);
            }, aspect: (float)Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight()), language: o.Language, menuDemo: o.MenuDemo, album: album);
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
    }

    private static int Loop(WindowSession session, Options o, string? shotPath, FrontRequest front, EndSignals signals, TextWriter output, TextWriter errors)
    {
        var runtime = session.Runtime;
        var screen = new DesktopScreen(o.Kiosk);
        runtime.Window = screen;
        var atlas = session.Atlas!;
        var stats = new StatsTally();
        long frame = 0;
        bool saved = false;
        while (!screen.QuitAsked)
        {
            // Logout, shutdown or kill: the run ends as a closed window does, in a kiosk too.
            if (signals.Line is { } signalled)
            {
                errors.WriteLine(signalled);
                break;
            }
            // A kiosk's window does not close: the parents' gate opens, and passing it offers quitting.
            if (Raylib.WindowShouldClose() && !(o.Kiosk && runtime.RequestClose())) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ZobSettingsManager.toggleFullScreenByKey(runtime);
            screen.WatchCursor(Raylib.GetMousePosition(), Raylib.GetFrameTime());
            if (front.Take()) BringToFront(errors);
            // The canvas takes a new window shape at the next scene load; until then it sits in the window with bars.
            int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
            runtime.RequestAspect((float)windowWidth / Math.Max(1, windowHeight));
            var map = new CanvasMapping(windowWidth, windowHeight, runtime.CanvasSize.X);
            if (MouseButtonHook.TakeFault() is { } fault) throw new InvalidOperationException("the mouse-button callback failed", fault);
            var (pixel, down) = session.Input.Sample(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
            runtime.Input.SetMouse(map.ToCanvas(pixel), down);
            runtime.Input.SetDroppedFiles(DroppedFiles());

            // Scripted runs (--frames) step exactly 1/60 s, so the same command shows the same moment.
            runtime.Frame(o.Frames != null ? GameSession.FixedStep : Raylib.GetFrameTime());
            session.Audio?.Update();

            frame++;
            bool last = o.Frames is int n && frame >= n;
            Raylib.BeginDrawing();
            // The renderer clears the screen, unless the scene's background covers all of it.
            if (Raylib.IsWindowMinimized()) Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int uploads = atlas.Uploads;
            if (!Raylib.IsWindowMinimized()) session.Renderer.Draw(runtime, map);
            if (atlas.Uploads == uploads) stats.AddDrawAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
            Raylib.EndBlendMode();
            stats.Add(session.Renderer.LastFrame);
            if (last && shotPath != null)
            {
                saved = SaveScreen(shotPath, errors);
                if (!saved)
                {
                    Raylib.EndDrawing();
                    return 2;
                }
            }
            Raylib.EndDrawing();
            // For start-up measurements: the moment the first frame was shown, then quit.
            if (frame == 1 && s_exitAfterFirstFrame)
            {
                output.WriteLine($"first frame {DateTime.UtcNow.Ticks}");
                break;
            }
            if (last) break;
        }
        // The game keeps what it holds (the settings panel's boxes, when it is open) before the store goes.
        runtime.Close();
        signals.Closed();
        if (o.Stats) output.WriteLine(stats.Summary(atlas));
        if (shotPath != null && !saved)
        {
            errors.WriteLine($"quorrel: the window was closed after {frame} of {o.Frames} frames; no screenshot saved");
            return 1;
        }
        return 0;
    }

    private static readonly string[] s_noFiles = [];

    // The paths of files dropped onto the window since the last frame: only names, read later through the file probe.
    private static unsafe string[] DroppedFiles()
    {
        if (!Raylib.IsFileDropped()) return s_noFiles;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (int i = 0; i < paths.Length; i++) paths[i] = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? "";
            return paths;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    private static void BringToFront(TextWriter errors)
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        errors.WriteLine("quorrel: a second start asked for this window; it is brought to the front");
    }

    /// <summary>
    /// Every sound file the window looks at when it opens: the effects, the music, the spoken names and
    /// the animals' own sounds (a missing or broken one is told once then, and it is not played).
    /// </summary>
    public static IEnumerable<string> GameSoundFiles(string assets) =>
        Catalogue.Sounds.Concat(Catalogue.Music).Select(s => Path.Combine(assets, "audio", s.Name + ".ogg"))
            .Concat(VoiceFiles.Load(Path.Combine(assets, "voices")).Files)
            .Concat(AnimalSoundFiles.Load(Path.Combine(assets, "animals")).Files);

    private static void PreloadSounds(Scene scene, RaylibAudio audio)
    {
        // Decoding a clip takes a moment: do it while the scene loads, not on the frame of the first tap.
        foreach (var source in scene.FindComponents<EngineAudioSource>())
            if (source.Clip != null && !source.Loop) audio.Preload(source.Clip);
    }

    /// <summary>
    /// Whether the window's icon may be read from <paramref name="path"/>: only a regular file is handed
    /// to the picture loader, which would wait for ever on a FIFO before the first frame.
    /// </summary>
    public static bool IconReadable(string path) => FileProbe.Look(path).Kind == FileKind.Regular;

    private static void SetIcon(string path)
    {
        // The icon is a nicety: without its picture the window simply has the desktop's default.
        if (!IconReadable(path)) return;
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon)) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref icon, 128, 128);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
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

    private sealed class StatsTally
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

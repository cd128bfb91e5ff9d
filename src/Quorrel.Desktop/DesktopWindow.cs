using System.Numerics;
using System.Runtime.InteropServices;
using Quorrel.Content;
using Quorrel.Desktop.Audio;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Desktop.Input;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Raylib_cs;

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

    /// <summary>
    /// Set in the environment (<c>QUORREL_FAULT_AFTER_FRAMES=N</c>) by the checks of what a fault leaves
    /// behind: the window's run stops on a <see cref="ForcedFault"/> once its Nth frame has run, as if the
    /// game had failed there. Read once, at start; not for players, so the help does not list it.
    /// </summary>
    public const string FaultAfterFramesVariable = "QUORREL_FAULT_AFTER_FRAMES";

    private static readonly long s_faultAfterFrames =
        long.TryParse(Environment.GetEnvironmentVariable(FaultAfterFramesVariable), out long n) && n > 0 ? n : long.MaxValue;

    /// <summary>Opens the window and plays until it is closed (or for the frames asked for), with the family's pictures of <paramref name="album"/>, kept in <paramref name="recording"/>; returns the exit code.</summary>
    public static int Run(Options o, string assets, FamilyAlbum album, RunRecording recording, TextWriter output, TextWriter errors)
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
        if (!OpenWindow(o.WindowSize ?? (StartWidth, StartHeight), errors)) return 2;
        // Full screen before the first scene is built, so that it takes the screen's shape.
        if (DesktopScreen.StartsFullScreen(o, prefs)) DesktopScreen.FillScreenNow();
        var session = new WindowSession();
        try
        {
            session.Open(assets, content, fontPath, errors);
            var screen = new DesktopScreen(o.Kiosk);
            var runtime = GameSession.Start(o.Scene, o.SeedOrClock, content, prefs, session.Sound, new DesktopUrlOpener(errors), session.SceneLoaded,
                aspect: WindowSession.Aspect, language: o.Language, menuDemo: o.MenuDemo, album: album, prepare: rt =>
                {
                    rt.Window = screen;
                    (rt.Facts.WindowWidth, rt.Facts.WindowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    recording.Attach(rt);
                });
            return Loop(session, runtime, screen, o, shotPath, front, signals, recording, output, errors);
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>
    /// Opens a window of <paramref name="size"/> pixels on the display; false, after one line on
    /// <paramref name="errors"/>, when there is no display or no window can be opened on it.
    /// </summary>
    internal static bool OpenWindow((int Width, int Height) size, TextWriter errors)
    {
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            errors.WriteLine("quorrel: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session, under xvfb-run, or with --headless");
            return false;
        }
        RaylibLog.Route(errors);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "Quorrel");
        if (Raylib.IsWindowReady()) return true;
        errors.WriteLine("quorrel: cannot open a window (no OpenGL 3.3 on this display?)");
        return false;
    }

    private static int Loop(WindowSession session, Runtime runtime, DesktopScreen screen, Options o, string? shotPath, FrontRequest front, EndSignals signals,
        RunRecording recording, TextWriter output, TextWriter errors)
    {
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
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) runtime.PressKey(GameKey.FullScreen);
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
            if (frame == s_faultAfterFrames) throw new ForcedFault(frame);
            bool last = o.Frames is int n && frame >= n;
            if (!session.Draw(runtime, map, last ? shotPath : null, errors)) return 2;
            saved |= last && shotPath != null;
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
        if (o.Stats) output.WriteLine(session.Stats.Summary(session.Atlas!));
        // The state line before the signal, waiting for the close, lets the program end.
        bool written = recording.Finish(output, errors);
        signals.Closed();
        if (shotPath != null && !saved)
        {
            errors.WriteLine($"quorrel: the window was closed after {frame} of {o.Frames} frames; no screenshot saved");
            return 1;
        }
        return written ? 0 : 2;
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

    /// <summary>
    /// Whether the window's icon may be read from <paramref name="path"/>: only a regular file is handed
    /// to the picture loader, which would wait for ever on a FIFO before the first frame.
    /// </summary>
    public static bool IconReadable(string path) => FileProbe.Look(path).Kind == FileKind.Regular;

    internal static void SetIcon(string path)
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
}

using System.Runtime.InteropServices;
using Quorrel.Desktop;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Bench;

/// <summary>
/// A window of the game's starting size for the drawing figures: no vsync and no frame limit, so a
/// frame costs what its work costs. Frames are drawn the way the game's window draws them.
/// </summary>
public sealed partial class BenchWindow : IDisposable
{
    private const uint GlRendererName = 0x1F01;

    private BenchWindow()
    {
    }

    /// <summary>Opens the window; throws when there is no display or no OpenGL.</summary>
    public static BenchWindow Open()
    {
        if (!DesktopWindow.HasDisplay(Environment.GetEnvironmentVariable))
            throw new InvalidOperationException("no display: run the benchmarks under xvfb-run or in a desktop session");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(DesktopWindow.StartWidth, DesktopWindow.StartHeight, "Quorrel bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("cannot open a window (no OpenGL 3.3 on this display?)");
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        return new BenchWindow();
    }

    /// <summary>The OpenGL renderer's name (for example the software rasteriser under Xvfb).</summary>
    public static string? GlRenderer()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GlGetString(GlRendererName));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The window's width over its height.</summary>
    public static float Aspect => (float)Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>The mapping of <paramref name="runtime"/>'s canvas into the window, as the game's window makes it.</summary>
    public static CanvasMapping MapOf(Runtime runtime) => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), runtime.CanvasSize.X);

    /// <summary>Feeds the runtime what the game's window feeds it before a frame: the window's shape and the mouse.</summary>
    public static void Sample(Runtime runtime)
    {
        runtime.RequestAspect(Aspect);
        var map = MapOf(runtime);
        runtime.Input.SetMouse(map.ToCanvas(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>Begins a frame as the game does: premultiplied blending (the renderer clears the screen when it must).</summary>
    public static void Begin()
    {
        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Ends the drawing of a frame, before it is shown.</summary>
    public static void EndBlend() => Raylib.EndBlendMode();

    /// <summary>Sends the frame's batch and shows it.</summary>
    public static void Present() => Raylib.EndDrawing();

    /// <summary>Draws and shows one frame of <paramref name="runtime"/> (no update).</summary>
    public static void DrawFrame(SceneRenderer renderer, Runtime runtime)
    {
        Begin();
        renderer.Draw(runtime, MapOf(runtime));
        EndBlend();
        Present();
    }

    /// <inheritdoc/>
    public void Dispose() => Raylib.CloseWindow();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}

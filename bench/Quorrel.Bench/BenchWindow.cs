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

    /// <summary>The current mapping of canvas to window.</summary>
    public static CanvasMapping Map => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Feeds the runtime what the game's window feeds it before a frame: the aspect and the mouse.</summary>
    public static void Sample(Runtime runtime)
    {
        var map = Map;
        runtime.SetAspect(map.Aspect);
        runtime.Input.SetMouse(map.ToCanvas(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>Begins a frame as the game does: cleared to black, premultiplied blending.</summary>
    public static void Begin()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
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
        renderer.Draw(runtime, Map);
        EndBlend();
        Present();
    }

    /// <inheritdoc/>
    public void Dispose() => Raylib.CloseWindow();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}

using Raylib_cs;

namespace Quorrel.BareWindow;

/// <summary>
/// The floor for the start-up benchmark: the least a Raylib-cs program does to show a frame. It opens a
/// window of the game's size, clears it, shows that one frame, prints the moment (UTC ticks) and quits.
/// With <c>--frames N</c> it goes on showing cleared frames until N have been shown (the memory floor).
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        int frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) ? n : 1;
        Console.WriteLine($"main {DateTime.UtcNow.Ticks}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) return 2;
        Console.WriteLine($"window {DateTime.UtcNow.Ticks}");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine($"first frame {DateTime.UtcNow.Ticks}");
        if (frames > 1) Raylib.SetTargetFPS(60);
        for (int i = 1; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}

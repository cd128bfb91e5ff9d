using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorrel.Desktop.Input;

/// <summary>
/// Hears the window library's mouse-button events as they come, between frames, and hands the left
/// button's edges to an <see cref="InputSampler"/>. raylib keeps its own GLFW button callback; ours is
/// chained in front of it and calls it on, so raylib still sees every event. GLFW is linked inside
/// raylib's library without exported names, so its function is found by the library's own symbol
/// table. Where any of that is not possible (another system, a stripped library) nothing is hooked and
/// the button is only read once a frame, as raylib has it. <c>QUORREL_NO_INPUT_HOOK=1</c> turns the hook off.
/// </summary>
public static unsafe class MouseButtonHook
{
    // A native callback carries no object, so the sampler it feeds is kept here: there is one window
    // per process, and the game itself reads its input only through the runtime's input state.
    private static InputSampler? s_sampler;
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;

    /// <summary>Chains the callback for the open window; returns why it could not, or null once it is in place.</summary>
    public static string? TryInstall(InputSampler sampler)
    {
        if (Environment.GetEnvironmentVariable("QUORREL_NO_INPUT_HOOK") == "1") return "turned off";
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        try
        {
            var library = LoadedLibraryPath("libraylib.so");
            if (library == null) return "raylib's library is not mapped";
            var symbols = ElfSymbols.Read(library, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols.Count != 2) return "GLFW's functions are not in raylib's symbol table";
            var handle = NativeLibrary.Load(library);
            long bias = NativeLibrary.GetExport(handle, "GetWindowHandle") - (long)symbols["GetWindowHandle"];
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)(IntPtr)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return "no window";
            s_sampler = sampler;
            s_previous = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, &OnButton);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return e.Message;
        }
    }

    /// <summary>Forgets the sampler (the window is closing).</summary>
    public static void Uninstall() => s_sampler = null;

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (s_previous != null) s_previous(window, button, action, mods);
        // GLFW: button 0 is the left one; action 1 is a press, 0 a release (2, a repeat, never comes for buttons).
        // raylib has just taken the event and its cursor position is the one of this moment.
        if (button == 0 && action is 0 or 1) s_sampler?.Edge(action == 1, Raylib.GetMousePosition());
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == name) return path;
        }
        return null;
    }
}

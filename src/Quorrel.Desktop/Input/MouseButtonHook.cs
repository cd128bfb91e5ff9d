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
    private static delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr> s_set;
    private static IntPtr s_window;
    private static Exception? s_fault;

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
            // GLFW calls back only from the event polling of this thread, so nothing is called between
            // the two lines below: the sampler is there before the callback is, and raylib's own is kept.
            s_sampler = sampler;
            s_previous = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, &OnButton);
            s_set = set;
            s_window = window;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Gives the window its own callback back and forgets the sampler, before the window closes: nothing of
    /// ours is left for GLFW to call once the window is gone.
    /// </summary>
    public static void Uninstall()
    {
        if (s_set != null && s_window != IntPtr.Zero && (IntPtr)Raylib.GetWindowHandle() == s_window) s_set(s_window, s_previous);
        s_set = null;
        s_window = IntPtr.Zero;
        s_sampler = null;
    }

    /// <summary>
    /// The fault the callback met, once, for the frame loop to throw on the game's own thread, where it
    /// gets its crash report: thrown inside the callback it would end the process with no report at all.
    /// </summary>
    public static Exception? TakeFault()
    {
        var fault = s_fault;
        s_fault = null;
        return fault;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (s_previous != null) s_previous(window, button, action, mods);
            // GLFW: button 0 is the left one; action 1 is a press, 0 a release (2, a repeat, never comes for buttons).
            // raylib has just taken the event and its cursor position is the one of this moment.
            if (button == 0 && action is 0 or 1) s_sampler?.Edge(action == 1, Raylib.GetMousePosition());
        }
        catch (Exception e)
        {
            s_fault ??= e;
        }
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

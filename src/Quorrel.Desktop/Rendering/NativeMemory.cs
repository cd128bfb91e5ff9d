using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The C library's side of memory: textures the graphics driver frees (pages of an atlas that started
/// over or grew) go back to its free lists, which on Linux it hands back to the system only when asked.
/// </summary>
public static partial class NativeMemory
{
    /// <summary>Returns the C library's free memory to the system where it can (Linux with glibc); elsewhere nothing.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one): it returns large blocks by itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

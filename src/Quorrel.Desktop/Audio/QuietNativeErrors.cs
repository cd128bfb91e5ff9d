using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// Keeps native libraries from writing to standard error for a moment. Opening the sound device on a
/// machine with no sound card makes the system's sound library print dozens of lines; the game
/// reports that case itself, in one line.
/// </summary>
internal static partial class QuietNativeErrors
{
    /// <summary>Runs <paramref name="action"/> with file descriptor 2 pointed at /dev/null (on Linux; elsewhere it just runs it).</summary>
    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Console.Error.Flush();
        int saved = Dup(2);
        int devNull = saved >= 0 ? Open("/dev/null", 1) : -1;
        if (devNull < 0)
        {
            if (saved >= 0) Close(saved);
            action();
            return;
        }
        Dup2(devNull, 2);
        Close(devNull);
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, 2);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}

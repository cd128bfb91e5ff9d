using System.Runtime.InteropServices;

namespace Quorrel.Desktop;

/// <summary>
/// The Windows build is a GUI program, so a double-click opens no console window beside the game. Started
/// from a command prompt (for <c>--version</c>, <c>--help</c> or a scripted run) it writes into that
/// prompt's console instead (the prompt does not wait for a GUI program, so its lines may follow the
/// next prompt; <c>start /wait quorrel --version</c> waits).
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>On Windows, writes standard output and error to the console of the program that started this one, when it has one.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Asked before attaching, a GUI program's missing handles would read as redirected; after it,
        // only output the caller really sent to a file or a pipe does, and that stays where it was sent.
        if (!AttachConsole(AttachParentProcess)) return;
        if (!Console.IsOutputRedirected) Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        if (!Console.IsErrorRedirected) Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}

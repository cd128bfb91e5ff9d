using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Quorrel.Desktop.Diagnostics;

/// <summary>
/// raylib's own messages go to the game's log (standard error and <c>quorrel.log</c>) and never to
/// standard output, where a script reading what the game prints (a screenshot run, the start-up
/// benchmark) would find them among the game's own lines.
/// </summary>
public static unsafe class RaylibLog
{
    // A native callback carries no object: the log it writes to is kept here, for the one window there is.
    private static TextWriter? s_log;

    /// <summary>Sends raylib's messages (at the level it is set to) to <paramref name="log"/> from now on.</summary>
    public static void Route(TextWriter log)
    {
        s_log = log;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Raylib.SetTraceLogCallback(&OnMessage);
        else Raylib.SetTraceLogLevel(TraceLogLevel.None); // no C library to format them with: none at all
    }

    /// <summary>Drops what raylib says from now on (the window is gone, and the log may be closed next).</summary>
    public static void Stop() => s_log = null;

    // One message as it goes to the log: the game's prefix, raylib's level and its words.
    private static string Line(int level, string text) => $"quorrel: raylib: {level switch
    {
        4 => "warning: ",
        5 => "error: ",
        6 => "fatal: ",
        _ => "",
    }}{text}";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into raylib: an exception crossing a native frame ends the process.
        try
        {
            var log = s_log;
            if (log == null || format == null) return;
            // Formatted once, into a buffer of its own: the arguments can be read only once.
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = FormatInto(buffer, size, format, args);
            string text = n < 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            lock (log) log.WriteLine(Line(level, text));
        }
        catch (Exception)
        {
            // A message lost is better than a game lost.
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int FormatInto(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

using System.Runtime.InteropServices;

namespace Quorrel.Tests.Robustness;

/// <summary>A scratch folder for one test, with the odd files the fault cases need.</summary>
public sealed class Scratch : IDisposable
{
    public Scratch() => Dir = Directory.CreateTempSubdirectory("quorrel-edge-").FullName;

    public string Dir { get; }

    public string this[string name] => Path.Combine(Dir, name);

    public void Dispose()
    {
        // A case may have taken a folder's permissions away; give them back so it can be removed.
        foreach (var d in Directory.EnumerateDirectories(Dir, "*", SearchOption.AllDirectories).Prepend(Dir))
        {
            try { SetMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
            catch (IOException) { }
        }
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>Sets the permission bits of <paramref name="path"/> (nothing on Windows).</summary>
    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>Makes a FIFO (named pipe) at <paramref name="path"/>.</summary>
    public static void MakeFifo(string path)
    {
        if (MakeFifo(path, 0b110_000_000) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Gives the file <paramref name="existing"/> a second name, <paramref name="path"/> (a hard link).</summary>
    public static void MakeHardLink(string existing, string path)
    {
        if (Link(existing, path) != 0) throw new IOException($"link {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Whether the tests run as root, for whom permission bits do not stop reading.</summary>
    public static bool IsRoot => OperatingSystem.IsWindows() || GetEffectiveUserId() == 0;

    /// <summary>
    /// Runs <paramref name="work"/> as if by another account: as root, on a thread of its own whose file
    /// access is checked as "nobody" (which root's right to read and write anything then does not cover);
    /// otherwise simply as this account, for whom a file without write permission is the same case.
    /// </summary>
    public static T AsAnotherAccount<T>(Func<T> work)
    {
        if (OperatingSystem.IsWindows() || !IsRoot) return work();
        T result = default!;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            // The file-system account is the calling thread's own: the rest of the test run stays root.
            SetFileSystemUserId(65534);
            try { result = work(); }
            catch (Exception e) { fault = e; }
            finally { SetFileSystemUserId(0); }
        });
        thread.Start();
        thread.Join();
        if (fault != null) throw new AggregateException(fault);
        return result;
    }

    /// <summary>
    /// Runs <paramref name="work"/> and fails the test if it takes more than 30 seconds (a read that hangs
    /// never returns). It runs on a thread of its own, not the shared pool, so a busy test run cannot
    /// delay its start and make a quick read look like a hang.
    /// </summary>
    public static T Within<T>(Func<T> work)
    {
        T result = default!;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { fault = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(30))) Assert.Fail("it hung");
        if (fault != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        return result;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libc", EntryPoint = "setfsuid")]
    private static extern int SetFileSystemUserId(uint uid);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}

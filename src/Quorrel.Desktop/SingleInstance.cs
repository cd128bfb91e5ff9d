using System.Runtime.InteropServices;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// One running copy of the game per settings folder: the window holds an exclusive lock on a file
/// beside the settings while it is open, so a second start (a child tapping the icon again) sees it
/// and leaves at once, and two copies never save the same settings over each other. A lock file the
/// game may not write (another account's) is locked all the same, opened to read.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private readonly FileStream _lock;

    private SingleInstance(FileStream lockFile) => _lock = lockFile;

    /// <summary>The lock file for the settings at <paramref name="prefsPath"/>.</summary>
    public static string LockPathFor(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", "quorrel.lock");

    /// <summary>
    /// Takes the lock; null when another running copy holds it. Any other failure (a read-only
    /// settings folder, a file where the folder should be, a folder where the lock file should be)
    /// is a <see cref="LockFailedException"/> that says what failed: it is not another copy running.
    /// </summary>
    public static SingleInstance? TryAcquire(string lockPath)
    {
        var full = Path.GetFullPath(lockPath);
        var dir = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LockFailedException($"cannot make the settings folder {dir} ({FileProbe.Reason(e)})");
        }
        // The lock file is the game's own: never a link (which may lead to someone else's file), a folder or a FIFO.
        var facts = FileProbe.Look(full, followLinks: false);
        if (facts.Kind is not (FileKind.Missing or FileKind.Regular))
            throw new LockFailedException(facts.Kind == FileKind.Unknown ? $"cannot look at the lock file {full} ({facts.Problem})" : $"cannot lock {full}: it is {facts.What}, not a file");
        FileStream f;
        try
        {
            f = OpenLockFile(full);
        }
        catch (IOException e) when (!OperatingSystem.IsLinux() && IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LockFailedException($"cannot open the lock file {full} ({FileProbe.Reason(e)})");
        }
        if (!OperatingSystem.IsLinux()) return new SingleInstance(f);
        // The system drops the lock when the process ends, however it ends.
        if (Flock(f.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) == 0) return new SingleInstance(f);
        int errno = Marshal.GetLastPInvokeError();
        f.Dispose();
        if (errno == EWouldBlock) return null;
        throw new LockFailedException($"cannot lock {full} ({Marshal.GetPInvokeErrorMessage(errno)})");
    }

    // A lock file that cannot be written (another account's, a read-only copy) still takes the lock:
    // flock needs the file open, not open for writing. On Linux the file is opened without following a
    // link and locked below; elsewhere FileShare.None is the exclusive lock.
    private static FileStream OpenLockFile(string full)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return FileProbe.OpenOwnFile(full);
            }
            catch (UnauthorizedAccessException) when (File.Exists(full))
            {
                return FileProbe.OpenOwnFile(full, FileAccess.Read);
            }
            catch (InvalidDataException e)
            {
                throw new IOException(e.Message, e);
            }
        }
        try
        {
            return new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(full))
        {
            return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    // The lock is taken by another open file: EWOULDBLOCK from flock (35 on macOS), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or 32 or unchecked((int)0x80070020);

    private const int LockExclusive = 2, LockNonBlocking = 4, EWouldBlock = 11;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    /// <inheritdoc/>
    public void Dispose() => _lock.Dispose();
}

/// <summary>The single-instance lock could not be taken for a reason other than another running copy.</summary>
public sealed class LockFailedException(string message) : IOException(message);

using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// One running copy of the game per settings folder: the window holds an exclusive lock on a file
/// beside the settings while it is open, so a second start (a child tapping the icon again) sees it
/// and leaves at once, and two copies never save the same settings over each other.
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
        var facts = FileProbe.Look(full, followLinks: true);
        if (facts.Kind is FileKind.Directory or FileKind.Special)
            throw new LockFailedException($"cannot lock {full}: it is {facts.What}, not a file");
        try
        {
            // FileShare.None is an exclusive lock on every platform (flock on Linux and macOS);
            // the system drops it when the process ends, however it ends.
            var f = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SingleInstance(f);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LockFailedException($"cannot open the lock file {full} ({FileProbe.Reason(e)})");
        }
    }

    // The lock is taken by another open file: EWOULDBLOCK from flock (11 on Linux, 35 on macOS), a
    // sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or 32 or unchecked((int)0x80070020);

    /// <inheritdoc/>
    public void Dispose() => _lock.Dispose();
}

/// <summary>The single-instance lock could not be taken for a reason other than another running copy.</summary>
public sealed class LockFailedException(string message) : IOException(message);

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

    /// <summary>Takes the lock; null when another running copy holds it.</summary>
    public static SingleInstance? TryAcquire(string lockPath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockPath))!);
            // FileShare.None is an exclusive lock on every platform (flock on Linux and macOS);
            // the system drops it when the process ends, however it ends.
            var f = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SingleInstance(f);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder we may not write to cannot hold a lock; better one copy too many than none at all.
            return new SingleInstance(new FileStream(Path.GetTempFileName(), FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose));
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _lock.Dispose();
}

using System.Runtime.InteropServices;

namespace Quorrel.Engine.Platform;

/// <summary>What a path names, as far as reading it safely is concerned.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a folder on the way is missing or is a file).</summary>
    Missing,

    /// <summary>A regular file: the only kind the game reads, renames or replaces.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link (when links are not followed).</summary>
    Link,

    /// <summary>A FIFO, a device or a socket: reading one may never end or never begin.</summary>
    Special,

    /// <summary>The system would not say (no permission to look, a loop of links, an I/O error).</summary>
    Unknown,
}

/// <summary>The kind and size of what a path names, and the system's reason when it could not look.</summary>
public readonly record struct FileFacts(FileKind Kind, long Size, string What, string? Problem);

/// <summary>
/// Looks at a path without opening it: opening a FIFO waits for a writer and reading a device may never
/// end, so whatever the game reads is first found to be a regular file. On Linux the system is asked
/// directly (statx, whose record is the same on every processor); elsewhere .NET's view is used,
/// which tells files, folders and links apart but not the special kinds.
/// </summary>
public static class FileProbe
{
    /// <summary>The facts of <paramref name="path"/>; a link is followed when <paramref name="followLinks"/>.</summary>
    public static FileFacts Look(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return LookLinux(path, followLinks);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: .NET's view below.
            }
        }
        return LookManaged(path, followLinks);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading once it is found to be a regular file; a missing file is
    /// a <see cref="FileNotFoundException"/>, and anything else that cannot be read (a FIFO, a device, a
    /// folder, no permission, an I/O error) an <see cref="InvalidDataException"/> naming the file and the reason.
    /// </summary>
    public static FileStream OpenRegular(string path)
    {
        var facts = Look(path);
        switch (facts.Kind)
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"{path}: file not found", path);
            case FileKind.Regular:
                break;
            case FileKind.Unknown:
                throw new InvalidDataException($"{path}: cannot read it ({facts.Problem})");
            default:
                throw new InvalidDataException($"{path}: cannot read it (it is {facts.What}, not a file)");
        }
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read it ({Reason(e)})", e);
        }
    }

    /// <summary>The whole of the regular file <paramref name="path"/>, of at most <paramref name="maxBytes"/>; failures as <see cref="OpenRegular"/>.</summary>
    public static byte[] ReadRegularFile(string path, long maxBytes)
    {
        using var f = OpenRegular(path);
        try
        {
            if (f.Length > maxBytes) throw new InvalidDataException($"{path}: too large ({f.Length} bytes)");
            var bytes = new byte[f.Length];
            int n = f.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return n == bytes.Length ? bytes : bytes[..n];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read it ({Reason(e)})", e);
        }
    }

    /// <summary>The system's reason behind <paramref name="e"/>, without the path .NET repeats in its message.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ when !string.IsNullOrWhiteSpace(e.Message) => e.Message,
        _ => e.GetType().Name,
    };

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1, StatxSize = 0x200;
    private const int ENOENT = 2, ENOTDIR = 20;

    private static FileFacts LookLinux(string path, bool followLinks)
    {
        // struct statx: stx_mode (u16) at byte 28, stx_size (u64) at byte 40; 256 bytes in all.
        var buffer = new byte[256];
        int rc = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer);
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return new FileFacts(FileKind.Missing, 0, "missing", null);
            return new FileFacts(FileKind.Unknown, 0, "unknown", Marshal.GetPInvokeErrorMessage(errno));
        }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        long size = BitConverter.ToInt64(buffer, 40);
        return mode switch
        {
            0x8000 => new FileFacts(FileKind.Regular, size, "a file", null),
            0x4000 => new FileFacts(FileKind.Directory, 0, "a folder", null),
            0xA000 => new FileFacts(FileKind.Link, 0, "a symbolic link", null),
            0x1000 => new FileFacts(FileKind.Special, 0, "a FIFO", null),
            0x2000 => new FileFacts(FileKind.Special, 0, "a character device", null),
            0x6000 => new FileFacts(FileKind.Special, 0, "a block device", null),
            0xC000 => new FileFacts(FileKind.Special, 0, "a socket", null),
            _ => new FileFacts(FileKind.Special, 0, "not a regular file", null),
        };
    }

    private static FileFacts LookManaged(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return new FileFacts(FileKind.Link, 0, "a symbolic link", null);
            if (Directory.Exists(path)) return new FileFacts(FileKind.Directory, 0, "a folder", null);
            if (!info.Exists) return new FileFacts(FileKind.Missing, 0, "missing", null);
            return new FileFacts(FileKind.Regular, info.Length, "a file", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileFacts(FileKind.Unknown, 0, "unknown", Reason(e));
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, [Out] byte[] buffer);
}

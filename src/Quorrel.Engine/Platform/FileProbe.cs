using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
    /// With <paramref name="followLinks"/> false (a file in a folder the game writes) a link is not a file either.
    /// </summary>
    public static FileStream OpenRegular(string path, bool followLinks = true)
    {
        var facts = Look(path, followLinks);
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
            return Open(path, FileAccess.Read, followLinks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read it ({Reason(e)})", e);
        }
    }

    /// <summary>
    /// The whole of the regular file <paramref name="path"/>, of at most <paramref name="maxBytes"/>;
    /// failures as <see cref="OpenRegular"/>, and a larger file an <see cref="InvalidDataException"/> too,
    /// found from its size without reading it.
    /// </summary>
    public static byte[] ReadRegularFile(string path, long maxBytes, bool followLinks = true)
    {
        using var f = OpenRegular(path, followLinks);
        try
        {
            if (f.Length > maxBytes) throw new InvalidDataException($"{path}: too large ({f.Length} bytes, at most {maxBytes})");
            var bytes = new byte[f.Length];
            int n = f.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return n == bytes.Length ? bytes : bytes[..n];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read it ({Reason(e)})", e);
        }
    }

    /// <summary>
    /// Opens the game's own file <paramref name="path"/> (a log, a lock) for reading and writing, making
    /// it when it is missing, and never through a link: a link there may lead to someone else's file,
    /// which the game must not cut or fill. Anything but a regular file (or none yet) is an
    /// <see cref="InvalidDataException"/> that says what is there; the system's refusals stay
    /// <see cref="IOException"/>s and <see cref="UnauthorizedAccessException"/>s.
    /// </summary>
    public static FileStream OpenOwnFile(string path, FileAccess access = FileAccess.ReadWrite)
    {
        var facts = Look(path, followLinks: false);
        if (facts.Kind is not (FileKind.Missing or FileKind.Regular))
            throw new InvalidDataException(facts.Kind == FileKind.Unknown ? $"{path} cannot be looked at ({facts.Problem})" : $"{path} is {facts.What}, not a file");
        return Open(path, access, followLinks: false, create: facts.Kind == FileKind.Missing && access != FileAccess.Read, ownFile: true);
    }

    // On Linux the file is opened without waiting (a FIFO put there after the look would otherwise
    // block the open), without following a final link when asked, and looked at again through the open
    // handle: what is read is what was checked, even if the path changed in between.
    private static FileStream Open(string path, FileAccess access, bool followLinks, bool create = false, bool ownFile = false)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenLinux(path, access, followLinks, create, ownFile);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: .NET's own open below.
            }
        }
        var mode = create ? FileMode.OpenOrCreate : FileMode.Open;
        return new FileStream(path, mode, access, access == FileAccess.Read ? FileShare.Read : FileShare.ReadWrite | FileShare.Delete);
    }

    private static FileStream OpenLinux(string path, FileAccess access, bool followLinks, bool create, bool ownFile)
    {
        int flags = (access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 }) | ONonBlock | OCloExec
            | (followLinks ? 0 : ONoFollow) | (create ? OCreat : 0);
        int fd = OpenFd(path, flags, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = errno == ELOOP && !followLinks ? "it is a symbolic link, not a file" : Marshal.GetPInvokeErrorMessage(errno);
            if (errno is EACCES or EPERM) throw new UnauthorizedAccessException(why);
            throw new IOException(why, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        if (StatxFd(fd, "", AtEmptyPath, StatxType | StatxNlink, buffer) != 0 || (BitConverter.ToUInt16(buffer, 28) & 0xF000) != 0x8000)
        {
            handle.Dispose();
            throw new IOException("it was changed into something that is not a file while it was opened");
        }
        // struct statx: stx_nlink (u32) at byte 16. A second name (a hard link) makes it someone else's file too.
        if (ownFile && BitConverter.ToUInt32(buffer, 16) > 1)
        {
            handle.Dispose();
            throw new InvalidDataException($"{path} has other names (hard links), so it is not the game's own file");
        }
        return new FileStream(handle, access, bufferSize: 4096);
    }

    /// <summary>The system's reason behind <paramref name="e"/>, without the path .NET repeats in its message.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ when !string.IsNullOrWhiteSpace(e.Message) => e.Message,
        _ => e.GetType().Name,
    };

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxType = 0x1, StatxNlink = 0x4, StatxSize = 0x200;
    private const int ENOENT = 2, EPERM = 1, EACCES = 13, ENOTDIR = 20, ELOOP = 40;
    private const int OCreat = 0x40, ONonBlock = 0x800, OCloExec = 0x80000;

    // O_NOFOLLOW is one of the few flags whose value differs between Linux's processors.
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x8000 : 0x20000;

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

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxFd(int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string empty, int flags, int mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFd([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}

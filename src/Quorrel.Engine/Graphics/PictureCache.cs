using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Graphics;

/// <summary>
/// Pictures made in code (drawn, filtered, cut from other pictures) kept on disk between runs, so a
/// start does not make them again: one file per picture in a folder named by the hash of everything
/// they are made from (the code that makes them and the source files), so a change to either makes a
/// new folder and the old ones are removed. Each file holds the picture's size, the hash of its pixels
/// and the pixels compressed; a file that is unreadable, cut short or does not match its hash counts as
/// absent and the picture is made again. A cache that cannot be written is simply no cache.
/// </summary>
public sealed class PictureCache
{
    private const uint Magic = 0x31585051; // "QPX1"
    private readonly Lazy<string> _version;

    /// <summary>
    /// A cache in <paramref name="root"/> for pictures made from the sources whose hash
    /// <paramref name="sourcesHash"/> gives; it is asked for when the first picture is, on that thread.
    /// </summary>
    public PictureCache(string root, Func<string> sourcesHash)
    {
        Root = root;
        _version = new Lazy<string>(() =>
        {
            string folder = Path.Combine(root, sourcesHash());
            // Pictures of other builds or other source files will never be read again.
            RemoveOtherVersions(folder);
            return folder;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private string Folder => _version.Value;

    /// <summary>The folder holding every version's folder.</summary>
    public string Root { get; }

    /// <summary>Pictures read from the cache so far.</summary>
    public int Hits => _hits;

    /// <summary>Pictures made because the cache did not have them.</summary>
    public int Misses => _misses;

    private int _hits, _misses;
    private readonly List<Task> _writes = [];

    /// <summary>
    /// The usual place: <c>$XDG_CACHE_HOME/quorrel/pictures</c>, or <c>~/.cache/quorrel/pictures</c>
    /// (the local application data folder elsewhere); null when there is no such folder.
    /// </summary>
    public static string? DefaultRoot(Func<string, string?> env)
    {
        string? xdg = env("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quorrel", "pictures");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? home = env("HOME");
            // A relative HOME would put the cache in whatever folder the game was started from.
            return string.IsNullOrEmpty(home) || home == "/" || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", "quorrel", "pictures");
        }
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "quorrel", "pictures");
    }

    /// <summary>
    /// The hash of what the pictures are made from: the code of <paramref name="code"/> (each build
    /// has its own) and every file under <paramref name="folders"/>, names and contents.
    /// </summary>
    public static string SourcesHash(IEnumerable<Assembly> code, IEnumerable<string> folders)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var a in code) sha.AppendData(a.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, f) + "\n"));
                // Only a regular file is read: opening a FIFO would wait for ever, and a file that cannot
                // be read is told by its loader (one line), not by a hash that never finishes or throws.
                try
                {
                    sha.AppendData(FileProbe.ReadRegularFile(f, long.MaxValue));
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    sha.AppendData(Encoding.UTF8.GetBytes("unreadable\n"));
                }
            }
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..24].ToLowerInvariant();
    }

    // Removes the folders of other versions (made from other code or other source files).
    private void RemoveOtherVersions(string keep)
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.GetDirectories(Root))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(keep), StringComparison.Ordinal))
                    Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy of the game may be using them; they go next time.
        }
    }

    /// <summary>
    /// The pixels of picture <paramref name="name"/> (<paramref name="width"/> by <paramref name="height"/>):
    /// from the cache when it holds them, else from <paramref name="make"/>, then kept for the next run.
    /// </summary>
    public byte[] Get(string name, int width, int height, Func<byte[]> make)
    {
        string path = PathOf(name, width, height);
        var cached = TryRead(path, width, height);
        if (cached != null)
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }
        Interlocked.Increment(ref _misses);
        var pixels = make();
        if (pixels.Length == width * height * 4) Write(path, width, height, pixels);
        return pixels;
    }

    // A file name of the picture's name and size, with a hash of the name so that no two names share it.
    private string PathOf(string name, int width, int height)
    {
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' ? c : '_');
        if (safe.Length > 80) safe.Length = 80;
        string tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..8].ToLowerInvariant();
        return Path.Combine(Folder, $"{safe}_{width}x{height}_{tag}.qpx");
    }

    /// <summary>
    /// The pixels in the cache file at <paramref name="path"/>, or null when it is absent or damaged in
    /// any way. Only a regular file (never a link) no larger than the picture's pixels could pack into
    /// is read; anything else there is removed, so that the picture is made and kept anew.
    /// </summary>
    public static byte[]? TryRead(string path, int width, int height)
    {
        try
        {
            var facts = FileProbe.Look(path, followLinks: false);
            if (facts.Kind == FileKind.Missing) return null;
            long largest = LargestFile(width, height);
            if (facts.Kind != FileKind.Regular || facts.Size < HeaderSize || facts.Size > largest) return Damaged(path);
            var bytes = FileProbe.ReadRegularFile(path, largest, followLinks: false);
            if (bytes.Length < HeaderSize) return Damaged(path);
            var header = bytes.AsSpan(0, HeaderSize);
            if (BitConverter.ToUInt32(header) != Magic || BitConverter.ToInt32(header[4..]) != width ||
                BitConverter.ToInt32(header[8..]) != height || BitConverter.ToInt32(header[44..]) != bytes.Length - HeaderSize)
                return Damaged(path);
            var pixels = new byte[width * height * 4];
            using (var z = new ZLibStream(new MemoryStream(bytes, HeaderSize, bytes.Length - HeaderSize), CompressionMode.Decompress))
            {
                z.ReadExactly(pixels);
                if (z.ReadByte() != -1) return Damaged(path);
            }
            return SHA256.HashData(pixels).AsSpan().SequenceEqual(header[12..44]) ? pixels : Damaged(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            return Damaged(path);
        }
    }

    // Magic, width, height, the SHA-256 of the pixels, the length of the compressed pixels that follow.
    private const int HeaderSize = 4 + 4 + 4 + 32 + 4;

    /// <summary>
    /// The largest cache file of a <paramref name="width"/> by <paramref name="height"/> picture: its
    /// header and its pixels packed. Deflate never grows what it packs by more than a few bytes per
    /// 16 KB block; this bound is well above that.
    /// </summary>
    public static long LargestFile(int width, int height)
    {
        long pixelBytes = width * 4L * height;
        return HeaderSize + pixelBytes + pixelBytes / 64 + 1024;
    }

    private static byte[]? Damaged(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read-only cache: it stays absent.
        }
        return null;
    }

    /// <summary>Waits until every picture made so far is on disk (the writes go on in the background).</summary>
    public void WaitForWrites()
    {
        Task[] pending;
        lock (_writes) pending = [.. _writes];
        Task.WaitAll(pending);
    }

    // Written on another thread, to a file of its own first, then moved into place whole.
    private void Write(string path, int width, int height, byte[] pixels)
    {
        var write = Task.Run(() =>
        {
            string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
            try
            {
                Directory.CreateDirectory(Folder);
                var packed = new MemoryStream();
                using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(pixels);
                // A file of that name is never opened: a link planted there would lead the write into someone else's file.
                using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    using var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
                    writer.Write(Magic);
                    writer.Write(width);
                    writer.Write(height);
                    writer.Write(SHA256.HashData(pixels));
                    writer.Write((int)packed.Length);
                    writer.Flush();
                    packed.Position = 0;
                    packed.CopyTo(file);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception f) when (f is IOException or UnauthorizedAccessException)
                {
                    // Nothing more to do: the cache just does not have this picture.
                }
            }
        });
        lock (_writes)
        {
            _writes.RemoveAll(t => t.IsCompleted);
            _writes.Add(write);
        }
    }
}

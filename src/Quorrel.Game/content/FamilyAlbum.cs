using System.Globalization;
using System.Text;
using Quorrel.Engine.Pictures;
using Quorrel.Engine.Platform;

namespace Quorrel.Content;

/// <summary>A picture the album keeps: its name (the file's, without ".png"), its file, and its size.</summary>
public sealed record KeptPicture(string Name, string Path, int Width, int Height, long Length, DateTime Written);

/// <summary>
/// The family's own pictures, kept in a folder of their own (the data folder's <c>pictures</c>). A
/// picture comes in only through <see cref="Add"/>, which keeps a checked copy (never the original,
/// never a link to it): upright, at most <see cref="PictureLimits.MaxSide"/> pixels on its longer side,
/// re-encoded as a PNG with no metadata at all. At most <see cref="MaxPictures"/> are kept. A file of
/// the folder that is not a kept picture (a link, a FIFO, a PNG damaged since it was kept, a picture
/// too large to be one of ours) is skipped with one warning. The pictures are shown through
/// <see cref="FamilyPicture"/>, made once per kept file, so a menu built again shows the same textures.
/// Nothing here ever leaves the machine.
/// </summary>
public sealed class FamilyAlbum
{
    /// <summary>The most pictures kept.</summary>
    public const int MaxPictures = 24;

    private readonly TextWriter _warnings;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FamilyPicture> _shown = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    private FamilyAlbum(string? folder, TextWriter warnings)
    {
        Folder = folder;
        _warnings = warnings;
    }

    /// <summary>An album with no folder: no pictures, and none can be added (the tests' and tools' default).</summary>
    public static FamilyAlbum None { get; } = new(null, TextWriter.Null);

    /// <summary>The album kept in <paramref name="folder"/> (made when the first picture is added); warnings go to <paramref name="warnings"/>.</summary>
    public static FamilyAlbum Open(string folder, TextWriter? warnings = null) => new(Path.GetFullPath(folder), warnings ?? Console.Error);

    /// <summary>The folder of the kept pictures; null for <see cref="None"/>.</summary>
    public string? Folder { get; }

    /// <summary>How a picture is taken in: the game's limits.</summary>
    public PictureLimits Limits { get; init; } = PictureLimits.Family;

    /// <summary>Grows by one at every picture added or removed, for what shows them.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// How many pictures are kept, and a fingerprint of them: a hash of each one's name, size in pixels
    /// and length in bytes, which tells nothing of what they show. A recording keeps both, never the
    /// pictures, so a replay knows whether it has the same ones to play with.
    /// </summary>
    public (int Count, ulong Fingerprint) Identity()
    {
        var pictures = Pictures();
        if (pictures.Count == 0) return (0, 0);
        var h = new Quorrel.Engine.Replay.Fnv1a64();
        foreach (var p in pictures)
        {
            h.Add(p.Name);
            h.Add(p.Width);
            h.Add(p.Height);
            h.Add(p.Length);
        }
        return (pictures.Count, h.Value);
    }

    /// <summary>The kept pictures, by name; a file that is not one of them is skipped with one warning (once a run).</summary>
    public IReadOnlyList<KeptPicture> Pictures()
    {
        if (Folder == null || FileProbe.Look(Folder).Kind != FileKind.Directory) return [];
        var kept = new List<KeptPicture>();
        string[] files;
        try
        {
            files = Directory.GetFiles(Folder, "*.png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(Folder, $"cannot list the family's pictures in {Folder} ({FileProbe.Reason(e)})");
            return [];
        }
        foreach (var path in files)
        {
            string file = Path.GetFileName(path);
            if (file.StartsWith('.')) continue; // a copy being written
            if (Look(path) is { } picture) kept.Add(picture);
        }
        kept.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase) is var c && c != 0 ? c : string.CompareOrdinal(a.Name, b.Name));
        return kept;
    }

    // The kept picture at `path`, by its header alone; null (and one warning) when the file is not one.
    private KeptPicture? Look(string path)
    {
        var facts = FileProbe.Look(path, followLinks: false);
        if (facts.Kind != FileKind.Regular)
            return Skip(path, $"it is {facts.What}, not a picture the game kept");
        if (facts.Size > Limits.MaxFileBytes) return Skip(path, "it is too large to be a picture the game kept");
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var f = FileProbe.OpenRegular(path);
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return Skip(path, "it is cut short");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Skip(path, $"cannot read it ({FileProbe.Reason(e)})");
        }
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8)) return Skip(path, "it is not a PNG picture");
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0 || w > Limits.MaxSide || h > Limits.MaxSide) return Skip(path, $"its size ({w}x{h}) is not one the game keeps");
        return new KeptPicture(Path.GetFileNameWithoutExtension(path), path, w, h, facts.Size, File.GetLastWriteTimeUtc(path));
    }

    private KeptPicture? Skip(string path, string why)
    {
        Warn(path, $"skipped the family's picture {path}: {why}");
        return null;
    }

    /// <summary>Writes <paramref name="line"/> as a warning the first time something is said of <paramref name="about"/> in this run.</summary>
    internal void Warn(string about, string line)
    {
        lock (_lock)
        {
            if (!_warned.Add(about)) return;
            _warnings.WriteLine("warning: " + line);
        }
    }

    /// <summary>
    /// Keeps a checked copy of the picture at <paramref name="source"/> and returns it. Refused (an
    /// <see cref="InvalidDataException"/> whose message is one line saying why, and nothing added) when
    /// the album is full, the file is not a picture the game takes, or the copy cannot be written.
    /// The original is only read.
    /// </summary>
    public KeptPicture Add(string source)
    {
        if (Folder == null) throw new PictureRefusedException(PictureRefusal.CannotKeep, "there is no folder to keep pictures in");
        if (Pictures().Count >= MaxPictures) throw new PictureRefusedException(PictureRefusal.Full, $"{MaxPictures} pictures are kept already, the most there may be; remove one first");
        var picture = PictureImport.Load(source, Limits);
        var png = PngEncoder.Encode(picture.Pixels, picture.Width, picture.Height);
        string temp = "";
        try
        {
            Directory.CreateDirectory(Folder);
            string name = FreeName(NameFor(source));
            string path = Path.Combine(Folder, name + ".png");
            temp = Path.Combine(Folder, $".{name}.{Environment.ProcessId}.tmp");
            // A new file of its own, never through whatever stands at the path (CreateNew refuses a link).
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(png);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            temp = "";
            Version++;
            return Look(path) ?? throw new PictureRefusedException(PictureRefusal.CannotKeep, $"the copy {path} cannot be read back");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException(PictureRefusal.CannotKeep, $"cannot keep a copy in {Folder} ({FileProbe.Reason(e)})", e);
        }
        finally
        {
            if (temp.Length > 0) TryDelete(temp);
        }
    }

    /// <summary>Removes the kept picture <paramref name="name"/> (with or without ".png"); false when there is none of that name.</summary>
    public bool Remove(string name)
    {
        if (Folder == null) return false;
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        if (name.Length == 0 || name.StartsWith('.') || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0) return false;
        string path = Path.Combine(Folder, name + ".png");
        // The file itself goes, link or not; nothing it may point to is touched.
        var facts = FileProbe.Look(path, followLinks: false);
        if (facts.Kind is not (FileKind.Regular or FileKind.Link)) return false;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot remove {path} ({FileProbe.Reason(e)})", e);
        }
        lock (_lock) _shown.Remove(name);
        Version++;
        return true;
    }

    /// <summary>The picture <paramref name="kept"/> as the game shows it, made once per file (a file written again is a new one).</summary>
    public FamilyPicture Show(KeptPicture kept)
    {
        lock (_lock)
        {
            if (_shown.TryGetValue(kept.Name, out var shown) && shown.Kept == kept) return shown;
            shown = new FamilyPicture(this, kept);
            _shown[kept.Name] = shown;
            return shown;
        }
    }

    // A name for the copy of `source`: its own name's letters and digits, with dashes between words.
    internal static string NameFor(string source)
    {
        var stem = Path.GetFileNameWithoutExtension(source).Normalize(NormalizationForm.FormC);
        var b = new StringBuilder();
        foreach (char c in stem)
        {
            if (char.IsLetterOrDigit(c)) b.Append(char.ToLowerInvariant(c));
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
            if (b.Length >= 40) break;
        }
        string name = b.ToString().Trim('-');
        if (name.Length == 0) return "picture";
        // Names Windows keeps for devices, whatever follows the dot.
        string upper = name.ToUpperInvariant();
        bool device = upper is "CON" or "PRN" or "AUX" or "NUL" || (upper.Length == 4 && (upper.StartsWith("COM", StringComparison.Ordinal) || upper.StartsWith("LPT", StringComparison.Ordinal)) && char.IsDigit(upper[3]));
        return device ? "picture-" + name : name;
    }

    private string FreeName(string name)
    {
        for (int n = 1; ; n++)
        {
            string candidate = n == 1 ? name : name + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (FileProbe.Look(Path.Combine(Folder!, candidate + ".png"), followLinks: false).Kind == FileKind.Missing) return candidate;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written copy starts with a dot and is never listed.
        }
    }
}

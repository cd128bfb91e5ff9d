using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Quorrel.Engine.Prefs;

/// <summary>
/// Integers by string key, kept in a JSON file (an object of key to integer). The file is read once,
/// when the store is opened; every change is saved at once by writing a temporary file in the same
/// folder, flushing it, renaming it over the old file and flushing the folder, so a crash mid-save
/// leaves either the old or the new file whole. A missing file is an empty store; an unreadable one
/// is moved beside it as <c>.corrupt</c>, reported in one warning line, and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly OrderedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly TextWriter _warnings;

    private PreferenceStore(string? path, TextWriter warnings)
    {
        FilePath = path;
        _warnings = warnings;
    }

    /// <summary>The file behind the store; null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Number of saves made.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A store that lives in memory only (tests).</summary>
    public static PreferenceStore InMemory() => new(null, TextWriter.Null);

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it once.</summary>
    public static PreferenceStore Open(string path, TextWriter? warnings = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), warnings ?? Console.Error);
        store.Load();
        return store;
    }

    /// <summary>The usual place: <c>$XDG_CONFIG_HOME/quorrel/prefs.json</c> (or <c>~/.config/quorrel</c>) on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultPath()
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        else
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(baseDir, "quorrel", "prefs.json");
    }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value of <paramref name="key"/>, or 0 when absent.</summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    /// <summary>Sets <paramref name="key"/> and saves.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && FilePath != null && File.Exists(FilePath)) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Deletes <paramref name="key"/> and saves, when it has a value.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Deletes every key and saves.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>The keys and values, in the order they were first set.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);

    /// <summary>The JSON text that a save writes.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in _values)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(k)).Append(':').Append(v);
        }
        return sb.Append('}').ToString();
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: cannot read settings {FilePath} ({e.Message}); using defaults");
            return;
        }
        if (TryParse(bytes, _values, out var skipped)) 
        {
            if (skipped > 0)
                _warnings.WriteLine($"warning: settings {FilePath}: ignored {skipped} value(s) that are not whole numbers");
            return;
        }
        _values.Clear();
        var corrupt = FilePath + ".corrupt";
        try
        {
            // Moved aside, not copied, so the next start does not find it and warn again.
            File.Move(FilePath, corrupt, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(FilePath, corrupt, overwrite: true);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Keeping the bad file is a courtesy; the game goes on with an empty store either way.
            }
        }
        _warnings.WriteLine($"warning: settings {FilePath} are unreadable; kept as {corrupt}, using defaults");
    }

    /// <summary>Parses a settings file: true for a JSON object; values that are not 32-bit integers are skipped and counted.</summary>
    public static bool TryParse(byte[] bytes, IDictionary<string, int> into, out int skipped)
    {
        skipped = 0;
        // A file saved by a text editor may start with a byte-order mark; the JSON reader refuses one.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) into[p.Name] = v;
                else skipped++;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Called with the temporary file's path once it is written and flushed, just before it replaces the
    /// old file; an <see cref="IOException"/> thrown here fails the save as a full disk would. For fault
    /// tests: the game leaves it unset.
    /// </summary>
    public Action<string>? BeforeReplace { get; set; }

    private void Save()
    {
        SaveCount++;
        if (FilePath == null) return;
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            // Same folder, so the rename never crosses file systems and stays atomic.
            tmp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.tmp");
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Encoding.UTF8.GetBytes(ToJson()));
                f.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
            tmp = null;
            FlushDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.WriteLine($"warning: cannot save settings {FilePath} ({e.Message})");
            if (tmp != null)
            {
                try { File.Delete(tmp); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS renames are journalled; there is no folder handle to flush
        try
        {
            int fd = OpenFile(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            FlushFile(fd);
            CloseFile(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the rename itself is still atomic.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FlushFile(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseFile(int fd);
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Prefs;

/// <summary>
/// Integers by string key, kept in a JSON file (an object of key to integer). The file is read once,
/// when the store is opened; every change is saved at once by writing a temporary file in the same
/// folder, flushing it, renaming it over the old file and flushing the folder, so a crash mid-save
/// leaves either the old or the new file whole.
/// <list type="bullet">
/// <item>A missing file is an empty store.</item>
/// <item>A damaged file is moved aside (<c>prefs.json.corrupt</c>, then <c>.corrupt-2</c>, <c>-3</c>...,
/// never over an older copy), reported in one warning line, and read as empty; a file with values that
/// are not whole numbers keeps its other values and a copy of itself.</item>
/// <item>A file that is there but cannot be read (permission, an I/O error, a loop of links) is not a
/// damaged file: the store runs on defaults in memory, warns once and never saves over it.</item>
/// <item>Only a regular file is read, renamed or replaced; a folder, FIFO or device at the path is a
/// <see cref="SettingsFileException"/>. A link is followed and its target is the file that is saved.</item>
/// </list>
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The largest settings file read: far above any real one (a few hundred bytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly OrderedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly TextWriter _warnings;
    private readonly bool _readOnly;
    private NotAFile _notAFile;
    private string? _target;

    private PreferenceStore(string? path, TextWriter warnings, bool readOnly)
    {
        FilePath = path;
        _target = path;
        _warnings = warnings;
        _readOnly = readOnly;
    }

    /// <summary>The file behind the store; null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Number of saves asked for (made, or skipped by a store that does not write).</summary>
    public int SaveCount { get; private set; }

    /// <summary>
    /// Whether changes stay in memory: the store was opened read-only, or its file is there but could
    /// not be read (or could not be kept aside), so saving would replace what the parents chose.
    /// </summary>
    public bool SavesHeld { get; private set; }

    /// <summary>A store that lives in memory only (tests).</summary>
    public static PreferenceStore InMemory() => new(null, TextWriter.Null, readOnly: false);

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it once; throws <see cref="SettingsFileException"/> when the path is not a file.</summary>
    public static PreferenceStore Open(string path, TextWriter? warnings = null) => Open(path, warnings, notAFile: NotAFile.Stops);

    /// <summary>What a store does when its path is not a file (a folder, a FIFO, a device).</summary>
    public enum NotAFile
    {
        /// <summary>A <see cref="SettingsFileException"/>: the path was named on purpose (<c>--prefs</c>), and is wrong.</summary>
        Stops,

        /// <summary>
        /// One warning, then defaults in memory and no save ever: the usual place, which a parent who
        /// double-clicks the game never names and would never see a message about.
        /// </summary>
        HoldsSaves,
    }

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it once; a path that is not a file does as <paramref name="notAFile"/> says.</summary>
    public static PreferenceStore Open(string path, TextWriter? warnings, NotAFile notAFile)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), warnings ?? Console.Error, readOnly: false) { _notAFile = notAFile };
        store.Load();
        return store;
    }

    /// <summary>
    /// Opens the store in <paramref name="path"/> to read only: nothing is ever written, renamed or
    /// cleaned there (another running copy of the game owns the file). Changes stay in memory.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string path, TextWriter? warnings = null, NotAFile notAFile = NotAFile.Stops)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), warnings ?? Console.Error, readOnly: true) { _notAFile = notAFile };
        store.SavesHeld = true;
        store.Load();
        return store;
    }

    /// <summary>The usual place: <c>$XDG_CONFIG_HOME/quorrel/prefs.json</c> (or <c>~/.config/quorrel</c>) on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            () => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), OperatingSystem.IsLinux());

    /// <summary>
    /// The usual place, from the environment <paramref name="env"/>, the account's home folder and the
    /// system's application-data folder. Never a relative path: with no home to be found it throws a
    /// <see cref="SettingsFileException"/> instead of keeping the settings in whatever folder the game
    /// was started from.
    /// </summary>
    public static string DefaultPath(Func<string, string?> env, Func<string?> accountHome, Func<string?> appData, bool linux)
    {
        string? baseDir;
        if (linux)
        {
            baseDir = Rooted(env("XDG_CONFIG_HOME"));
            if (baseDir == null)
            {
                // HOME first; then the account's own entry (a service started with no HOME still has one).
                // An account with no entry is given the file system's root, which is no one's home.
                string? account = Rooted(accountHome());
                if (account != null && Path.GetFullPath(account) == Path.GetPathRoot(Path.GetFullPath(account))) account = null;
                string? home = Rooted(env("HOME")) ?? account;
                baseDir = home != null ? Path.Combine(home, ".config") : null;
            }
        }
        else
            baseDir = Rooted(appData());
        if (baseDir == null)
        {
            string why = linux ? $"{Said("HOME", env("HOME"))} and {Said("XDG_CONFIG_HOME", env("XDG_CONFIG_HOME"))}" : "the system names no application-data folder";
            throw new SettingsFileException($"no folder for the settings: {why}; set one of them to an absolute path, or name the file with --prefs FILE");
        }
        return Path.Combine(baseDir, "quorrel", "prefs.json");
    }

    // What is wrong with a variable that names no folder, as a parent would check it.
    private static string Said(string name, string? value) => value switch
    {
        null => $"{name} is not set",
        "" => $"{name} is empty",
        _ => $"{name} is \"{value}\", not an absolute path",
    };

    /// <summary>The systems whose data folders differ.</summary>
    public enum SystemKind
    {
        /// <summary>Linux and the BSDs: the XDG folders.</summary>
        Unix,

        /// <summary>Windows: the local application-data folder.</summary>
        Windows,

        /// <summary>macOS: the user's Library.</summary>
        Mac,
    }

    /// <summary>The system this process runs on.</summary>
    public static SystemKind ThisSystem => OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.Mac : SystemKind.Unix;

    /// <summary>The usual folder of the family's pictures on this system: see <see cref="DefaultPicturesFolder(Func{string, string?}, Func{string?}, Func{string?}, SystemKind)"/>.</summary>
    public static string DefaultPicturesFolder() =>
        DefaultPicturesFolder(Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ThisSystem);

    /// <summary>
    /// Where the pictures a parent gives the game are kept (data, not settings: they are not lost with
    /// a reset): <c>$XDG_DATA_HOME/quorrel/pictures</c> or <c>~/.local/share/quorrel/pictures</c> on Linux,
    /// <c>%LOCALAPPDATA%\Quorrel\pictures</c> on Windows, <c>~/Library/Application Support/Quorrel/pictures</c>
    /// on macOS. Like the settings, never a relative path: with no home it throws a <see cref="SettingsFileException"/>.
    /// </summary>
    public static string DefaultPicturesFolder(Func<string, string?> env, Func<string?> accountHome, Func<string?> localAppData, SystemKind system)
    {
        string? home = Rooted(env("HOME")) ?? Rooted(accountHome());
        if (home != null && Path.GetFullPath(home) == Path.GetPathRoot(Path.GetFullPath(home))) home = null;
        string? folder = system switch
        {
            SystemKind.Windows => (Rooted(env("LOCALAPPDATA")) ?? Rooted(localAppData())) is { } local ? Path.Combine(local, "Quorrel") : null,
            SystemKind.Mac => home != null ? Path.Combine(home, "Library", "Application Support", "Quorrel") : null,
            _ => Rooted(env("XDG_DATA_HOME")) is { } xdg ? Path.Combine(xdg, "quorrel") : home != null ? Path.Combine(home, ".local", "share", "quorrel") : null,
        };
        return folder != null ? Path.Combine(folder, "pictures")
            : throw new SettingsFileException("no folder for the pictures: HOME is not set" + (system == SystemKind.Unix ? " and XDG_DATA_HOME is unset" : "") + "; set one, or name a folder with --pictures FOLDER");
    }

    private static string? Rooted(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value of <paramref name="key"/>, or 0 when absent.</summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    /// <summary>Sets <paramref name="key"/> and saves.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && _target != null && File.Exists(_target)) return;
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

    /// <summary>Parses a settings file: true for a JSON object; values that are not 32-bit integers are skipped and counted.</summary>
    public static bool TryParse(byte[] bytes, IDictionary<string, int> into, out int skipped) => PreferenceJson.TryParse(bytes, into, out skipped);

    private void Load()
    {
        string path = FilePath!;
        var facts = FileProbe.Look(path, followLinks: false);
        if (facts.Kind == FileKind.Link)
        {
            // Saves go to the link's target, so the link stays a link (a parent's dotfiles kept elsewhere).
            try
            {
                var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
                _target = final?.FullName ?? path;
            }
            catch (IOException e)
            {
                HoldSaves($"cannot follow the link {path} ({FileProbe.Reason(e)})");
                return;
            }
            facts = FileProbe.Look(_target, followLinks: false);
        }
        string target = _target!;
        switch (facts.Kind)
        {
            case FileKind.Missing:
                CleanLeftovers();
                return;
            case FileKind.Directory:
            case FileKind.Special:
            case FileKind.Link:
                if (_notAFile == NotAFile.HoldsSaves)
                {
                    HoldSaves($"the settings file {path} is {facts.What}, not a file");
                    return;
                }
                throw new SettingsFileException($"the settings file {path} is {facts.What}, not a file; name a regular file with --prefs FILE");
            case FileKind.Unknown:
                HoldSaves($"cannot read settings {path} ({facts.Problem})");
                return;
        }
        CleanLeftovers();
        if (facts.Size > MaxFileBytes)
        {
            SetAside($"settings {path} are too large to be settings ({facts.Size} bytes)");
            return;
        }
        byte[] bytes;
        try
        {
            // Read through the probe: what is read is a regular file within the bound, even if the one
            // looked at above was swapped since (a FIFO put there would otherwise hang the start).
            bytes = FileProbe.ReadRegularFile(target, MaxFileBytes, followLinks: false);
        }
        catch (FileNotFoundException)
        {
            CleanLeftovers();
            return;
        }
        catch (InvalidDataException e)
        {
            HoldSaves($"cannot read settings {path} ({(e.InnerException is { } inner ? FileProbe.Reason(inner) : e.Message)})");
            return;
        }
        if (!PreferenceJson.TryParse(bytes, _values, out var skipped))
        {
            _values.Clear();
            SetAside($"settings {path} are unreadable");
            return;
        }
        if (skipped == 0) return;
        if (_readOnly)
        {
            _warnings.WriteLine($"warning: settings {path}: ignored {skipped} value(s) that are not whole numbers");
            return;
        }
        // The other values stand; the file as it was is kept before the next save drops the odd ones.
        var copy = KeepCopy(target, move: false);
        if (copy == null)
        {
            HoldSaves($"settings {path}: ignored {skipped} value(s) that are not whole numbers, and no copy of the file could be kept");
            return;
        }
        _warnings.WriteLine($"warning: settings {path}: ignored {skipped} value(s) that are not whole numbers; the file as it was is kept as {copy}");
        Save();
    }

    private void HoldSaves(string why)
    {
        SavesHeld = true;
        _warnings.WriteLine($"warning: {why}; playing with the default settings and leaving the file as it is (changes are not saved)");
    }

    private void SetAside(string why)
    {
        if (_readOnly)
        {
            _warnings.WriteLine($"warning: {why}; using defaults");
            return;
        }
        // Moved aside, not copied, so the next start does not find it and warn again.
        var kept = KeepCopy(_target!, move: true);
        if (kept == null)
        {
            HoldSaves($"{why}, and cannot be moved aside");
            return;
        }
        _warnings.WriteLine($"warning: {why}; kept as {kept}, using defaults");
    }

    /// <summary>Moves or copies <paramref name="file"/> to the first free <c>.corrupt</c> name; the name, or null when neither works.</summary>
    private static string? KeepCopy(string file, bool move)
    {
        for (int n = 1; n < 1000; n++)
        {
            string name = n == 1 ? file + ".corrupt" : $"{file}.corrupt-{n}";
            if (File.Exists(name) || Directory.Exists(name)) continue;
            try
            {
                if (move) File.Move(file, name, overwrite: false);
                else File.Copy(file, name, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(name))
            {
                // Taken between the look and the move: try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!move) return null;
                move = false; // a file that cannot be renamed may still be copied
                n--;
            }
        }
        return null;
    }

    /// <summary>Removes temporary files that a save killed halfway left behind (their process is gone).</summary>
    private void CleanLeftovers()
    {
        if (_readOnly) return;
        string target = _target!;
        var dir = Path.GetDirectoryName(target);
        if (dir == null || !Directory.Exists(dir)) return;
        string prefix = $".{Path.GetFileName(target)}.";
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(middle, out int pid) || IsRunning(pid)) continue;
                if (FileProbe.Look(tmp, followLinks: false).Kind != FileKind.Regular) continue;
                File.Delete(tmp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying is a courtesy; a leftover that cannot go does no harm.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false; // ours is never mid-save while opening
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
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
        if (_target == null || SavesHeld) return;
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(_target)!;
            Directory.CreateDirectory(dir);
            var now = FileProbe.Look(_target, followLinks: false);
            if (now.Kind is not (FileKind.Missing or FileKind.Regular))
            {
                _warnings.WriteLine($"warning: cannot save settings {FilePath} (it is now {now.What}, not a file)");
                return;
            }
            // What the next start would refuse to read is not written: the file as it was stays.
            var json = PreferenceJson.Write(_values);
            if (json.Length > MaxFileBytes)
            {
                _warnings.WriteLine($"warning: cannot save settings {FilePath} (they would take {json.Length} bytes, more than the {MaxFileBytes} a start reads)");
                return;
            }
            // Same folder, so the rename never crosses file systems and stays atomic. A file of that name
            // left by a save killed halfway goes first: it is never written through, as a link there would be.
            tmp = Path.Combine(dir, $".{Path.GetFileName(_target)}.{Environment.ProcessId}.tmp");
            File.Delete(tmp);
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(json);
                f.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, _target, overwrite: true);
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

using System.Text;
using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// The settings file at the edges: keys that cannot be read as text, files the game may not read,
/// things that are not files, odd values, leftovers of killed saves, links and a missing home. Each
/// case in its own scratch folder; the expectation throughout is that the game starts, and that no
/// stored choice of a parent is lost.
/// </summary>
public sealed class SettingsFileEdgeTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private string PrefsPath => _scratch["prefs.json"];

    private static string[] LinesOf(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static TheoryData<string, byte[]> KeysThatAreNotText => new()
    {
        // A byte that is not UTF-8, in a key: the JSON is well formed, the key cannot be read as text.
        { "a byte that is not UTF-8", [.. "{\""u8, 0xFF, .. "\":0,\"MUSC\":0,\"TPFX\":1,\"ENFX\":0}"u8] },
        { "a lone surrogate", "{\"\\ud800\":0,\"MUSC\":0}"u8.ToArray() },
        { "a surrogate pair cut in two", "{\"MUSC\":0,\"\\udc00\\ud800\":1}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(KeysThatAreNotText))]
    public void A_key_that_cannot_be_read_is_a_damaged_file_kept_aside_and_the_game_starts_on_defaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);
        var warnings = new StringWriter();

        var store = PreferenceStore.Open(PrefsPath, warnings);

        Assert.False(store.HasKey("MUSC"), what);
        Assert.Contains("prefs.json.corrupt", Assert.Single(LinesOf(warnings)));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.False(File.Exists(PrefsPath)); // moved: the next start does not trip on it again
        store.SetInt("MUSC", 1);
        Assert.Equal(1, PreferenceStore.Open(PrefsPath, TextWriter.Null).GetInt("MUSC"));
    }

    private static readonly byte[] s_parentsChoices = "{\"MUSC\":0,\"TPFX\":1,\"ENFX\":0}"u8.ToArray();

    [Fact]
    public void A_file_that_is_there_but_cannot_be_read_is_never_replaced_and_the_game_plays_on_defaults()
    {
        // A loop of links (ELOOP) cannot be read by anyone, root included; mode 000 stops everyone else.
        File.CreateSymbolicLink(_scratch["a.json"], _scratch["b.json"]);
        File.CreateSymbolicLink(_scratch["b.json"], _scratch["a.json"]);
        File.CreateSymbolicLink(PrefsPath, _scratch["a.json"]);
        AssertUnreadableFileKept(PrefsPath, () => new FileInfo(PrefsPath).LinkTarget!);

        if (!Scratch.IsRoot)
        {
            var locked = _scratch["locked.json"];
            File.WriteAllBytes(locked, s_parentsChoices);
            Scratch.SetMode(locked, UnixFileMode.None);
            AssertUnreadableFileKept(locked, () =>
            {
                // The test looks at the file with the permission given back for a moment only.
                Scratch.SetMode(locked, UnixFileMode.UserRead);
                var text = File.ReadAllText(locked);
                Scratch.SetMode(locked, UnixFileMode.None);
                return text;
            });
        }
    }

    private void AssertUnreadableFileKept(string path, Func<string> stateOfFile)
    {
        string before = stateOfFile();
        var warnings = new StringWriter();

        var store = PreferenceStore.Open(path, warnings);
        // The menu's first start writes the three switches; a parent changes one.
        store.SetInt("MUSC", 1);
        store.SetInt("TPFX", 0);
        store.SetInt("MUSC", 0);

        Assert.True(store.SavesHeld);
        Assert.Equal(0, store.GetInt("MUSC")); // the running game keeps the change in memory
        var line = Assert.Single(LinesOf(warnings)); // warned once, at the start, and not at each change
        Assert.Contains(path, line);
        Assert.Contains("not saved", line);
        Assert.Equal(before, stateOfFile());
        Assert.Empty(Directory.GetFiles(_scratch.Dir, "*.corrupt*"));
        Assert.Empty(Directory.GetFiles(_scratch.Dir, "*.tmp"));
    }

    [Fact]
    public void Only_a_regular_file_is_read_renamed_or_replaced_anything_else_stops_the_start_in_one_line()
    {
        var fifo = _scratch["fifo.json"];
        Scratch.MakeFifo(fifo);
        var folder = _scratch["folder.json"];
        Directory.CreateDirectory(folder);
        // A link to a device: the device is never moved aside (as root, moving /dev/null would break the system).
        var device = _scratch["device.json"];
        File.CreateSymbolicLink(device, "/dev/null");

        foreach (var (path, what) in new[] { (fifo, "FIFO"), (folder, "folder"), (device, "character device") })
        {
            var e = Scratch.Within(() => Record.Exception(() => PreferenceStore.Open(path, TextWriter.Null)));
            var fault = Assert.IsType<SettingsFileException>(e);
            Assert.Contains(path, fault.Message);
            Assert.Contains(what, fault.Message);
        }
        Assert.True(new FileInfo(device).LinkTarget == "/dev/null");
        Assert.True(Directory.Exists(folder));
        Assert.Equal(["device.json", "fifo.json"], Directory.GetFiles(_scratch.Dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_regular_file_far_larger_than_any_settings_is_set_aside_without_being_read_whole()
    {
        using (var f = File.Create(PrefsPath)) f.SetLength(PreferenceStore.MaxFileBytes + 1);

        var store = PreferenceStore.Open(PrefsPath, TextWriter.Null);

        Assert.Empty(store.Snapshot());
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(PrefsPath + ".corrupt").Length);
        // Set aside, the file is out of the way: the run's next change lands in a new file of its own.
        Assert.False(store.SavesHeld);
        store.SetInt("MUSC", 0);
        Assert.Equal("{\"MUSC\":0}", File.ReadAllText(PrefsPath));
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(PrefsPath + ".corrupt").Length);
    }

    [Fact]
    public void Whatever_a_save_writes_the_next_start_reads_back_and_a_save_past_the_bound_writes_nothing()
    {
        var store = PreferenceStore.Open(PrefsPath, TextWriter.Null);
        // A few long keys (each saved at once), then one whose length brings the file to the bound exactly.
        long Saved() => new FileInfo(PrefsPath).Length;
        int i = 0;
        store.SetInt("k", 0);
        while (Saved() + 150_000 < PreferenceStore.MaxFileBytes) store.SetInt($"k{i++}" + new string('a', 100_000), i);
        int room = (int)(PreferenceStore.MaxFileBytes - Saved()) - ",\"\":7".Length - $"k{i}".Length;
        store.SetInt($"k{i}" + new string('b', room), 7);
        Assert.Equal(PreferenceStore.MaxFileBytes, new FileInfo(PrefsPath).Length);

        var warnings = new StringWriter();
        var next = PreferenceStore.Open(PrefsPath, warnings);
        Assert.Equal(store.Snapshot(), next.Snapshot());
        Assert.Equal("", warnings.ToString());

        // One byte more would be set aside as too large by the next start: it is not written at all.
        var saved = File.ReadAllBytes(PrefsPath);
        next.SetInt("MUSC", 0);
        Assert.Contains("cannot save settings", Assert.Single(LinesOf(warnings)));
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        Assert.Equal(0, next.GetInt("MUSC")); // the running game keeps it in memory
        Assert.Equal(store.Snapshot(), PreferenceStore.Open(PrefsPath, TextWriter.Null).Snapshot());
    }

    [Fact]
    public void A_link_planted_where_a_save_writes_its_temporary_file_leads_nowhere()
    {
        // The temporary file's name is known (it holds the process id); a link there once led the save into its target.
        var theirs = _scratch["their-notes.txt"];
        File.WriteAllText(theirs, "notes");
        File.CreateSymbolicLink(_scratch[$".prefs.json.{Environment.ProcessId}.tmp"], theirs);

        var store = PreferenceStore.Open(PrefsPath, TextWriter.Null);
        store.SetInt("MUSC", 0);

        Assert.Equal("notes", File.ReadAllText(theirs));
        Assert.Equal(0, PreferenceStore.Open(PrefsPath, TextWriter.Null).GetInt("MUSC"));
    }

    [Fact]
    public void Values_that_are_not_whole_numbers_are_dropped_but_the_file_as_it_was_is_kept()
    {
        var bytes = "{\"MUSC\":0.0,\"TPFX\":1,\"ENFX\":0}"u8.ToArray();
        File.WriteAllBytes(PrefsPath, bytes);
        var warnings = new StringWriter();

        var store = PreferenceStore.Open(PrefsPath, warnings);
        store.SetInt("MUSC", 1);

        Assert.Equal(1, store.GetInt("TPFX"));
        Assert.Equal(0, store.GetInt("ENFX"));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.Contains("prefs.json.corrupt", Assert.Single(LinesOf(warnings)));
        // The file is clean from the first start on, so the next start neither warns nor copies again.
        var later = new StringWriter();
        Assert.Equal(1, PreferenceStore.Open(PrefsPath, later).GetInt("TPFX"));
        Assert.Empty(later.ToString());
        Assert.Single(Directory.GetFiles(_scratch.Dir, "*.corrupt*"));
    }

    [Fact]
    public void Each_damaged_file_is_kept_under_its_own_name_and_none_overwrites_an_older_one()
    {
        var damaged = new[] { "{\"MUSC\":1,"u8.ToArray(), "[1,0,1]"u8.ToArray(), new byte[16] };
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(PrefsPath, bytes);
            PreferenceStore.Open(PrefsPath, TextWriter.Null);
        }

        Assert.Equal(damaged[0], File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.Equal(damaged[1], File.ReadAllBytes(PrefsPath + ".corrupt-2"));
        Assert.Equal(damaged[2], File.ReadAllBytes(PrefsPath + ".corrupt-3"));
    }

    [Fact]
    public void Temporary_files_of_saves_killed_halfway_are_cleaned_but_not_those_of_a_copy_still_running()
    {
        File.WriteAllBytes(PrefsPath, s_parentsChoices);
        int gone = DeadProcessId();
        var leftover = _scratch[$".prefs.json.{gone}.tmp"];
        var running = _scratch[".prefs.json.1.tmp"];
        File.WriteAllText(leftover, "{\"MUSC\":");
        File.WriteAllText(running, "{\"MUSC\":");

        var store = PreferenceStore.Open(PrefsPath, TextWriter.Null);

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(running)); // process 1 is alive: it may be mid-save
        Assert.Equal(1, store.GetInt("TPFX"));
    }

    private static int DeadProcessId()
    {
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
    }

    [Fact]
    public void A_linked_settings_file_stays_a_link_and_saves_go_to_its_target()
    {
        var kept = Directory.CreateDirectory(_scratch["dotfiles"]).FullName;
        var target = Path.Combine(kept, "quorrel.json");
        File.WriteAllBytes(target, s_parentsChoices);
        File.CreateSymbolicLink(PrefsPath, "dotfiles/quorrel.json"); // a relative link, as dotfile managers make

        var store = PreferenceStore.Open(PrefsPath, TextWriter.Null);
        store.SetInt("MUSC", 1);

        Assert.Equal("dotfiles/quorrel.json", new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("{\"MUSC\":1,\"TPFX\":1,\"ENFX\":0}", File.ReadAllText(target));
        Assert.Equal(["quorrel.json"], Directory.GetFiles(kept).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("/x/config", "/home/ann", "/home/ann-account", "/x/config/quorrel/prefs.json")]
    [InlineData(null, "/home/ann", "/home/ann-account", "/home/ann/.config/quorrel/prefs.json")]
    [InlineData("relative/config", "/home/ann", null, "/home/ann/.config/quorrel/prefs.json")] // a relative XDG folder is ignored, as the standard says
    [InlineData(null, null, "/home/ann-account", "/home/ann-account/.config/quorrel/prefs.json")] // no HOME: the account's own home
    [InlineData(null, "", "", null)] // no home anywhere: a clear error, never the working folder
    [InlineData(null, null, "/", null)] // what .NET gives an account with no entry of its own
    [InlineData(null, "home", "", null)]
    public void The_usual_settings_place_is_always_a_fixed_folder_or_a_clear_error(string? xdg, string? home, string? account, string? expected)
    {
        Func<string> where = () => PreferenceStore.DefaultPath(
            name => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null }, () => account, () => null, linux: true);

        if (expected != null)
            Assert.Equal(expected, where());
        else
        {
            var e = Assert.Throws<SettingsFileException>(() => where());
            Assert.Contains("HOME", e.Message);
            Assert.Contains("--prefs", e.Message);
        }
    }

    // With no home anywhere the line says what is wrong with each variable: "not set" alone once
    // sent a parent looking for a HOME that was there, but empty or relative.
    [Theory]
    [InlineData(null, null, "HOME is not set and XDG_CONFIG_HOME is not set")]
    [InlineData("", "", "HOME is empty and XDG_CONFIG_HOME is empty")]
    [InlineData("home/ann", "config", "HOME is \"home/ann\", not an absolute path and XDG_CONFIG_HOME is \"config\", not an absolute path")]
    public void No_home_says_which_variable_is_unset_empty_or_relative(string? home, string? xdg, string says)
    {
        var e = Assert.Throws<SettingsFileException>(() => PreferenceStore.DefaultPath(
            name => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null }, () => null, () => null, linux: true));

        Assert.Contains(says, e.Message);
        Assert.Contains("--prefs", e.Message);
    }

    [Fact]
    public void A_store_opened_to_read_only_reads_the_file_and_never_writes_renames_or_cleans_there()
    {
        File.WriteAllBytes(PrefsPath, "{\"MUSC\":0,\"TPFX\":1.5,\"ENFX\":1}"u8.ToArray());
        var leftover = _scratch[$".prefs.json.{DeadProcessId()}.tmp"];
        File.WriteAllText(leftover, "{");

        var store = PreferenceStore.OpenReadOnly(PrefsPath, TextWriter.Null);
        Assert.Equal(new Dictionary<string, int> { ["MUSC"] = 0, ["ENFX"] = 1 }, store.Snapshot());
        store.SetInt("MUSC", 1);
        store.DeleteAll();

        Assert.Equal("{\"MUSC\":0,\"TPFX\":1.5,\"ENFX\":1}", File.ReadAllText(PrefsPath));
        Assert.True(File.Exists(leftover));
        Assert.Equal(2, Directory.GetFiles(_scratch.Dir, "*", SearchOption.AllDirectories).Length);

        File.WriteAllText(PrefsPath, "{\"MUSC\":");
        PreferenceStore.OpenReadOnly(PrefsPath, TextWriter.Null);
        Assert.Equal("{\"MUSC\":", File.ReadAllText(PrefsPath)); // a damaged file is the owner's to set aside
    }

    [Fact]
    public void The_file_is_read_and_written_with_the_same_text_as_before_without_reflection()
    {
        var store = PreferenceStore.Open(PrefsPath, TextWriter.Null);
        store.SetInt("MUSC", 1);
        store.SetInt("Ünï<\"", -7);

        var text = Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath));
        Assert.Equal("{\"MUSC\":1,\"\\u00DCn\\u00EF\\u003C\\u0022\":-7}", text);
        Assert.Equal(-7, PreferenceStore.Open(PrefsPath, TextWriter.Null).GetInt("Ünï<\""));
    }
}

/*
 * Exercises the preference store against real files in a temporary directory. The usual path is to
 * write through one store, then open a second one on the same path, so that what the second
 * reports must have come from the disk and not from memory. Warnings go into a string writer,
 * where a test can count the lines or require silence. The BeforeReplace hook lets a test look at
 * the files, or make the save fail, between the writing of the temporary file and the rename.
 */
using System.Text;
using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Engine;

/// <summary>The settings file: saves that reload, damaged files that read as empty, and saves that replace the file whole or not at all.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees files left by
    /// another, and Dispose removes the directory after each.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-store-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The quorrel subdirectory does not exist at the start. Tests that plant a file create it
    /// first; the others depend on the store's first save to create it.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, "quorrel", "prefs.json");

    private PreferenceStore Open(StringWriter? warnings = null) => PreferenceStore.Open(PrefsPath, warnings ?? new StringWriter());

    /// <summary>
    /// Removing empty entries keeps the final newline from counting as a line. Where a newline is
    /// "\r\n" the "\r" stays on the line, which the Contains checks tolerate.
    /// </summary>
    private static string[] LinesOf(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Values_set_are_saved_at_once_and_read_back_by_the_next_start()
    {
        var warnings = new StringWriter();
        var store = Open(warnings);
        Assert.False(store.HasKey("MUSC"));
        Assert.Equal(0, store.GetInt("MUSC"));
        Assert.False(File.Exists(PrefsPath)); // opening a missing file creates nothing

        store.SetInt("MUSC", 1);
        store.SetInt("TPFX", 0);
        store.SetInt("ENFX", 1);
        // A second set of the same key replaces its value but keeps its place: the exact text
        // checked below still has MUSC first, now with 0.
        store.SetInt("MUSC", 0);
        store.SetInt("BIG", int.MinValue);

        var again = Open(warnings);
        Assert.True(again.HasKey("TPFX"));
        Assert.Equal(0, again.GetInt("MUSC"));
        Assert.Equal(0, again.GetInt("TPFX"));
        Assert.Equal(1, again.GetInt("ENFX"));
        Assert.Equal(int.MinValue, again.GetInt("BIG"));
        Assert.False(again.HasKey("musc")); // keys are case-sensitive
        Assert.Equal("{\"MUSC\":0,\"TPFX\":0,\"ENFX\":1,\"BIG\":-2147483648}", File.ReadAllText(PrefsPath));
        Assert.Empty(warnings.ToString());
        // The full listing shows that the saves left neither a temporary file nor a .corrupt copy
        // behind.
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file_and_a_value_set_again_reads_back_alone()
    {
        var store = Open();
        store.SetInt("MUSC", 1);
        store.SetInt("TPFX", 1);

        store.DeleteAll();
        // Opened before any further save, this store shows that DeleteAll itself wrote to the
        // disk. Without this check the later SetInt could hide a delete that only cleared memory.
        Assert.False(Open().HasKey("MUSC"));
        store.SetInt("ENFX", 0);

        var again = Open();
        Assert.False(again.HasKey("MUSC"));
        Assert.False(again.HasKey("TPFX"));
        Assert.True(again.HasKey("ENFX"));
    }

    /// <summary>
    /// Going back to following the system's language takes its key out of the file, not only out of
    /// memory: the next start would otherwise bring the old language back.
    /// </summary>
    [Fact]
    public void A_deleted_key_is_gone_from_the_file_and_the_other_keys_stay()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{\"MUSC\":0,\"LANG\":2,\"TPFX\":1}");
        var store = Open();

        store.DeleteKey("LANG");
        // Deleting a key that was never set must neither throw nor disturb the others.
        store.DeleteKey("NONE");

        var again = Open();
        Assert.False(again.HasKey("LANG"));
        Assert.Equal(new Dictionary<string, int> { ["MUSC"] = 0, ["TPFX"] = 1 }, again.Snapshot());
    }

    /// <summary>
    /// Each row is a label and the raw bytes of the file. Nothing is salvaged from a partly
    /// readable file: "cut short" holds a complete MUSC of 1 before the break, yet the test expects
    /// the key to be absent.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "only spaces", "   \n"u8.ToArray() },
        { "cut short", "{\"MUSC\":1,\"TP"u8.ToArray() },
        { "cut after a key", "{\"MUSC\":"u8.ToArray() },
        { "garbled bytes", [0xFF, 0xFE, 0x00, 0x7B, 0x9C, 0x22, 0x01] },
        { "not JSON", "MUSC=1\nTPFX=0\n"u8.ToArray() },
        { "a list, not an object", "[1,0,1]"u8.ToArray() },
        { "zeros from a crash", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_an_empty_store_kept_aside_as_corrupt_with_one_warning_line(string what, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, bytes);
        var warnings = new StringWriter();

        var store = Open(warnings);

        // The label is passed as the failure message, so a failing row says which kind of damage
        // it was.
        Assert.False(store.HasKey("MUSC"), what);
        Assert.Equal(0, store.GetInt("TPFX"));
        var line = Assert.Single(LinesOf(warnings));
        Assert.Contains(PrefsPath, line);
        Assert.Contains("prefs.json.corrupt", line);
        // The copy kept aside must match byte for byte, including the empty file, so nothing of
        // the player's data is rewritten on the way.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".corrupt"));

        // The game goes on: its first save writes a sound file, and the next start reads it without a word.
        store.SetInt("MUSC", 1);
        var later = new StringWriter();
        Assert.Equal(1, Open(later).GetInt("MUSC"));
        Assert.Empty(later.ToString());
    }

    [Fact]
    public void A_damaged_file_that_nothing_replaces_is_not_reported_again_at_the_next_start()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{\"MUSC\":1,");
        var first = new StringWriter();
        Open(first);
        var second = new StringWriter();

        // Silence here requires the first open to have taken the damaged file away from its path.
        // A file left in place would be found damaged again and warned about at each start.
        Open(second);

        Assert.Single(LinesOf(first));
        Assert.Empty(second.ToString());
        Assert.True(File.Exists(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void A_file_saved_by_a_text_editor_with_a_byte_order_mark_reads_normally()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{ \"MUSC\": 0, \"TPFX\": 1 }\r\n"u8]);
        var warnings = new StringWriter();

        var store = Open(warnings);

        Assert.Equal(0, store.GetInt("MUSC"));
        Assert.True(store.HasKey("MUSC"));
        Assert.Equal(1, store.GetInt("TPFX"));
        Assert.Empty(warnings.ToString());
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void A_save_writes_a_flushed_temporary_file_beside_the_old_one_and_only_then_renames_it_over()
    {
        var store = Open();
        // Saved before the hook is set, so there is an old file to compare with and the hook sees
        // only the second save.
        store.SetInt("MUSC", 1);
        string? seenTemp = null, oldFileThen = null, tempThen = null;
        // The hook only records what it sees; the assertions come after the save, where a null
        // seenTemp would also reveal that the hook never ran.
        store.BeforeReplace = tmp =>
        {
            seenTemp = tmp;
            oldFileThen = File.ReadAllText(PrefsPath);
            tempThen = File.ReadAllText(tmp);
        };

        store.SetInt("MUSC", 0);

        Assert.NotNull(seenTemp);
        // The same directory means the same file system, where a rename can replace the old file
        // in one step and not by copying.
        Assert.Equal(Path.GetDirectoryName(PrefsPath), Path.GetDirectoryName(seenTemp));
        Assert.NotEqual(PrefsPath, seenTemp);
        Assert.Equal("{\"MUSC\":1}", oldFileThen);
        Assert.Equal("{\"MUSC\":0}", tempThen);
        Assert.Equal("{\"MUSC\":0}", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(seenTemp));
    }

    [Fact]
    public void A_save_that_fails_before_the_rename_leaves_the_old_file_whole_no_temporary_file_and_no_crash()
    {
        var warnings = new StringWriter();
        var store = Open(warnings);
        store.SetInt("MUSC", 1);
        store.SetInt("ENFX", 1);
        var before = File.ReadAllBytes(PrefsPath);
        // Throwing here fails the save at its last moment, with the temporary file already
        // written, so the test also covers its removal.
        store.BeforeReplace = _ => throw new IOException("No space left on device");

        store.SetInt("MUSC", 0);

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName));
        Assert.Contains("No space left on device", Assert.Single(LinesOf(warnings)));
        Assert.Equal(0, store.GetInt("MUSC")); // the running game keeps what the parent chose
        Assert.Equal(1, Open().GetInt("MUSC"));

        store.BeforeReplace = null;
        // A save writes the whole set of values and not just the changed key, so the MUSC of 0
        // whose own save failed reaches the disk together with TPFX.
        store.SetInt("TPFX", 1);
        var recovered = Open();
        Assert.Equal(0, recovered.GetInt("MUSC"));
        Assert.Equal(1, recovered.GetInt("TPFX"));
    }
}

/*
 * Exercises PictureCache against a real temporary directory, where each version of the sources has
 * a folder of its own. A second cache over the same directory plays the part of the next run of
 * the game. Tests first keep a picture and wait for the write, then spoil the file, change the
 * version or ask again, and tell a read from a remake by whether the drawing callback ran. The
 * last tests cover SourcesHash, which derives a hash from assemblies and picture folders.
 */
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Engine;

/// <summary>Pictures made in code kept on disk: read back the next run, made again from a damaged file, kept apart per version of their sources.</summary>
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not share a
    /// directory, and Dispose removes it with all that a test put inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Four bytes a pixel, in a pattern that wraps at 256. Two different seeds give different bytes
    /// at every index, so pictures drawn with different seeds cannot be mistaken for each other.
    /// </summary>
    private static byte[] Drawn(int w, int h, byte seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + seed);
        return px;
    }

    private PictureCache Cache(string version = "v1") => new(_dir, () => version);

    // The one cache file there is, after a first run made and kept the picture.
    private string Kept(byte[] pixels)
    {
        var first = Cache();
        first.Get("menu_box_a", 8, 4, () => pixels);
        // The directory is listed only after pending writes are done; otherwise the file might not
        // be there yet.
        first.WaitForWrites();
        return Assert.Single(Directory.GetFiles(Path.Combine(_dir, "v1")));
    }

    [Fact]
    public void A_picture_made_once_is_read_back_by_the_next_run_without_being_made_again()
    {
        var pixels = Drawn(8, 4, 3);
        Kept(pixels);

        var next = Cache();
        // The callback throws, so any attempt to draw the picture again fails the test.
        var read = next.Get("menu_box_a", 8, 4, () => throw new InvalidOperationException("made again"));

        Assert.Equal(pixels, read);
        Assert.Equal((1, 0), (next.Hits, next.Misses));
    }

    /// <summary>
    /// Each row names the damage, for the failure message, and spoils the file at the path it is
    /// given. The rows that flip or set a byte keep the file's length, so a check of length alone
    /// would let them through.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..^5]) },
        { "only its header", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..12]) },
        { "empty", f => File.WriteAllBytes(f, []) },
        { "another kind of file", f => File.WriteAllText(f, "{\"MUSC\":1}") },
        { "one pixel changed", f => { var b = File.ReadAllBytes(f); b[^9] ^= 0x5a; File.WriteAllBytes(f, b); } },
        { "another size in its header", f => { var b = File.ReadAllBytes(f); b[4] = 9; File.WriteAllBytes(f, b); } },
        { "the right pixels with another hash", f => { var b = File.ReadAllBytes(f); b[12] ^= 1; File.WriteAllBytes(f, b); } },
        { "something after its pixels", f => File.AppendAllText(f, "tail") },
        // Not a file of its own: read, a FIFO would wait for ever and /dev/zero would fill the memory.
        { "a FIFO in its place", f => { File.Delete(f); Quorrel.Tests.Robustness.Scratch.MakeFifo(f); } },
        { "a link to /dev/zero in its place", f => { File.Delete(f); File.CreateSymbolicLink(f, "/dev/zero"); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_counts_as_absent_the_picture_is_made_again_and_kept_anew(string damage, Action<string> spoil)
    {
        var pixels = Drawn(8, 4, 11);
        string file = Kept(pixels);
        spoil(file);

        var next = Cache();
        int made = 0;
        // Run inside Within because a reader that opened the FIFO or the endless device would not
        // come back by itself.
        var read = Quorrel.Tests.Robustness.Scratch.Within(() => next.Get("menu_box_a", 8, 4, () => { made++; return pixels; }));
        next.WaitForWrites();

        Assert.True(made == 1, $"a file {damage} was read as the picture");
        Assert.Equal(pixels, read);
        // Reads the file directly, without the cache's Get, which would hide a failed write by
        // drawing the picture once more.
        Assert.Equal(pixels, PictureCache.TryRead(file, 8, 4)); // written again whole
    }

    [Fact]
    public void Pictures_of_other_sources_are_kept_apart_and_the_old_versions_go()
    {
        Kept(Drawn(8, 4, 1));
        // Same directory and picture name as before; only the version differs, so the picture must
        // be drawn again.
        var changed = Cache("v2");
        int made = 0;
        changed.Get("menu_box_a", 8, 4, () => { made++; return Drawn(8, 4, 2); });
        changed.WaitForWrites();

        Assert.Equal(1, made);
        Assert.False(Directory.Exists(Path.Combine(_dir, "v1")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "v2")));
    }

    [Fact]
    public void Names_that_only_differ_in_characters_a_file_name_cannot_hold_get_files_of_their_own()
    {
        var cache = Cache();
        cache.Get("box 1/2", 8, 4, () => Drawn(8, 4, 1));
        cache.Get("box 1:2", 8, 4, () => Drawn(8, 4, 2));
        cache.WaitForWrites();

        var next = Cache();
        // An empty array is what a miss would return here, so equality proves both pictures came
        // from disk, and that the second write did not replace the first.
        Assert.Equal(Drawn(8, 4, 1), next.Get("box 1/2", 8, 4, () => []));
        Assert.Equal(Drawn(8, 4, 2), next.Get("box 1:2", 8, 4, () => []));
    }

    [Fact]
    public void The_sources_hash_follows_the_files_contents()
    {
        string pictures = Path.Combine(_dir, "src");
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(pictures, "cow.png"), "one");
        string before = PictureCache.SourcesHash([typeof(Texture).Assembly], [pictures]);
        Assert.Equal(before, PictureCache.SourcesHash([typeof(Texture).Assembly], [pictures]));
        // The new text is as long as the old one, so a hash of names and lengths alone would not
        // change.
        File.WriteAllText(Path.Combine(pictures, "cow.png"), "two");
        Assert.NotEqual(before, PictureCache.SourcesHash([typeof(Texture).Assembly], [pictures]));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link loop")]
    public void The_sources_hash_finishes_beside_a_file_it_cannot_read(string kind)
    {
        // A FIFO in place of a picture once hung the window before its first frame: the hash waited to open it.
        string pictures = Path.Combine(_dir, "src");
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(pictures, "cat.png"), "one");
        string odd = Path.Combine(pictures, "cow.png");
        if (kind == "fifo") Quorrel.Tests.Robustness.Scratch.MakeFifo(odd);
        else File.CreateSymbolicLink(odd, odd);

        string hash = Quorrel.Tests.Robustness.Scratch.Within(() => PictureCache.SourcesHash([typeof(Texture).Assembly], [pictures]));

        // A hash of full length shows that the odd file did not cut the work short.
        Assert.Equal(24, hash.Length);
    }
}

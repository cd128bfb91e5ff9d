/*
 * Exercises the album through real files: Make writes one fixture per kind, Album().Add takes or
 * refuses it, and Snapshot taken before and after shows whether the original was touched. One
 * further test calls PictureImport.Decode directly to measure its memory. xUnit builds a new
 * instance of the class for each case, so a case starts with its own scratch folder and warnings,
 * and Dispose gives the folder up afterwards.
 */
using Quorrel.Content;
using Quorrel.Engine.Pictures;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Pictures;

/// <summary>
/// The album keeps a checked copy of a good picture and refuses every bad file with one reason,
/// adding nothing and leaving the original as it was; a kept file damaged later is skipped with one
/// warning. Each bad file is a small fixture made in a scratch folder.
/// </summary>
public sealed class FamilyAlbumTests : IDisposable
{
    private readonly Scratch _scratch = new();
    /// <summary>
    /// Albums opened within a case all write here, so a warning count covers the case as a whole.
    /// </summary>
    private readonly StringWriter _warnings = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Each call opens another album over the same kept folder, so a test that calls it twice also
    /// shows that the second one takes account of what the first left on disk.
    /// </summary>
    private FamilyAlbum Album() => FamilyAlbum.Open(_scratch["kept"], _warnings);

    /// <summary>
    /// The folder may not exist while nothing has been kept; that counts as no files.
    /// </summary>
    private string[] KeptFiles() => Directory.Exists(_scratch["kept"]) ? Directory.GetFiles(_scratch["kept"]) : [];

    /// <summary>
    /// The strings are the cases of the switch in Make, so a new row needs a case of the same name
    /// there or the test ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string, PictureRefusal> BadFiles() => new()
    {
        { "text", PictureRefusal.NotAPicture },
        { "empty", PictureRefusal.NotAPicture },
        { "gif", PictureRefusal.NotAPicture },
        { "jpeg cut short", PictureRefusal.Damaged },
        { "png cut short", PictureRefusal.Damaged },
        { "png with a wrong checksum", PictureRefusal.Damaged },
        { "png without its end", PictureRefusal.Damaged },
        { "png promising 56 megapixels", PictureRefusal.TooLarge },
        { "jpeg promising 60 megapixels", PictureRefusal.TooLarge },
        { "file over 40 MB", PictureRefusal.TooLarge },
        { "animated png", PictureRefusal.Animated },
        { "jpeg of a stereo pair", PictureRefusal.Animated },
        { "folder", PictureRefusal.NotAFile },
        { "fifo", PictureRefusal.NotAFile },
        { "link to a device", PictureRefusal.NotAFile },
        { "link that leads nowhere", PictureRefusal.NotAFile },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason_nothing_is_added_and_the_original_stays_as_it_was(string kind, PictureRefusal expected)
    {
        // On Windows the fifo case returns here and so counts as passed without checking anything.
        if (kind == "fifo" && OperatingSystem.IsWindows()) return;
        string path = Make(kind);
        var before = Snapshot(path);

        // Reading a fifo without a writer would block and reading /dev/zero would not end, so
        // these kinds have to be refused by what they are, before their content is read.
        var e = Scratch.Within(() => Assert.Throws<PictureRefusedException>(() => Album().Add(path)));

        Assert.Equal(expected, e.Refusal);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Empty(KeptFiles());
        Assert.Equal(before, Snapshot(path));
    }

    /// <summary>
    /// The header's promise is refused before anything is decoded: a header of 7000x8000 over a few bytes
    /// takes no memory to speak of. A JPEG has one frame header; the decoder takes the first, so a look
    /// that kept the last let a small second one vouch for 500 megapixels.
    /// </summary>
    [Theory]
    [InlineData("png promising 56 megapixels", PictureRefusal.TooLarge)]
    [InlineData("jpeg with a second frame header", PictureRefusal.Damaged)]
    public void A_header_promising_too_many_pixels_is_refused_before_decoding(string kind, PictureRefusal expected)
    {
        // The PNG claims 7000 x 8000, or 56 million pixels, over row data for a single one. The
        // JPEG gets an extra frame header whose size is split into high and low bytes: height 8215
        // as 32 and 23, width 60960 as 238 and 32, about 500 million pixels.
        var file = kind.StartsWith("png", StringComparison.Ordinal)
            ? PictureFiles.Png(("IHDR", PictureFiles.Header(7000, 8000)), ("IDAT", PictureFiles.Rows(1, 1)), ("IEND", []))
            : PictureFiles.WithSegment(PictureFiles.Fixture("quadrants.jpg"), 0xC0, [8, 8215 >> 8, 8215 & 255, 60960 >> 8, 60960 & 255, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        // The counter is read after the file has been built, so the fixture's own bytes stay out.
        // Even one byte per pixel would take 56 MB, far above the limit of 1 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<PictureRefusedException>(() => PictureImport.Decode(file, PictureLimits.Family));
        Assert.Equal(expected, e.Refusal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the picture was decoded");
    }

    [Fact]
    public void A_good_picture_is_kept_as_a_png_copy_and_the_original_is_only_read()
    {
        string path = _scratch["Oma & Opa 2024.jpg"];
        File.WriteAllBytes(path, PictureFiles.StoredJpeg(6));
        var before = Snapshot(path);

        var kept = Album().Add(path);

        // The name comes from the file name without its extension, in lower case, with the run of
        // space, ampersand and space turned into one hyphen.
        Assert.Equal("oma-opa-2024", kept.Name);
        Assert.Equal((32, 24), (kept.Width, kept.Height));
        Assert.Equal([kept.Path], KeptFiles());
        Assert.Equal(before, Snapshot(path));
        // The format is read from the bytes of the copy, so a JPEG merely renamed to .png would
        // fail.
        Assert.Equal(PictureFormat.Png, PictureFacts.Of(File.ReadAllBytes(kept.Path)).Format);
        // A second copy of the same file gets a name of its own.
        Assert.Equal("oma-opa-2024-2", Album().Add(path).Name);
    }

    [Fact]
    public void At_most_24_are_kept_and_a_removed_one_makes_room()
    {
        string path = _scratch["p.png"];
        File.WriteAllBytes(path, PictureFiles.Halves(8, 6));
        var album = Album();
        // The same file may be added again and again: the copies are named p, p-2, p-3 and so on,
        // which is where the p-7 removed below comes from.
        for (int i = 0; i < FamilyAlbum.MaxPictures; i++) album.Add(path);

        var e = Assert.Throws<PictureRefusedException>(() => album.Add(path));
        Assert.Equal(PictureRefusal.Full, e.Refusal);
        Assert.Equal(24, KeptFiles().Length);

        Assert.True(album.Remove("p-7"));
        Assert.False(album.Remove("p-7"));
        // The original p.png lies directly above the kept folder, so a name joined to the path
        // unchecked would reach it. The Add that follows needs that file still to be there.
        Assert.False(album.Remove("../p"));
        album.Add(path);
        Assert.Equal(24, album.Pictures().Count);
    }

    /// <summary>A kept file damaged since, and a file that is not a kept picture, are skipped with one warning each, however often the album is read.</summary>
    [Fact]
    public void A_kept_file_damaged_later_is_skipped_with_one_warning()
    {
        string path = _scratch["p.png"];
        File.WriteAllBytes(path, PictureFiles.Halves(40, 30));
        var album = Album();
        var good = album.Add(path);
        var damaged = album.Add(path);
        var bytes = File.ReadAllBytes(damaged.Path);
        // A PNG's end chunk takes the last 12 bytes and the checksum before it 4, so the 20th byte
        // from the end belongs to the pixel data, which then no longer fits its checksum.
        bytes[^20] ^= 0x5A; // inside the pixels: the header still reads
        File.WriteAllBytes(damaged.Path, bytes);
        File.WriteAllText(Path.Combine(album.Folder!, "notes.png"), "not a picture");

        // The second round reads the same files again and must add no further warning.
        for (int round = 0; round < 2; round++)
        {
            var listed = album.Pictures();
            // The damaged copy is still listed, because its header reads well; the damage comes
            // out when it is shown and ForPlay gives null. The text file named notes.png is not
            // listed at all.
            Assert.Equal(new[] { damaged.Name, good.Name }.Order(), listed.Select(p => p.Name).Order());
            Assert.NotNull(album.Show(listed.Single(p => p.Name == good.Name)).ForPlay());
            Assert.Null(album.Show(listed.Single(p => p.Name == damaged.Name)).ForPlay());
        }
        var lines = _warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.Contains("notes.png", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(damaged.Name + ".png", StringComparison.Ordinal));
    }

    private string Make(string kind)
    {
        // The path has no extension, whatever the kind, so the album has to judge by content.
        string path = _scratch["picture"];
        var jpeg = PictureFiles.Fixture("quadrants.jpg");
        var good = PictureFiles.Halves(8, 6);
        switch (kind)
        {
            case "text": File.WriteAllText(path, "hello"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "gif": File.WriteAllBytes(path, "GIF89a\x01\0\x01\0\0\0\0;"u8.ToArray()); break;
            case "jpeg cut short": File.WriteAllBytes(path, jpeg[..(jpeg.Length * 2 / 3)]); break;
            // Cutting 20 bytes takes the 12-byte end chunk, the 4-byte checksum before it and the
            // last 4 bytes of pixel data.
            case "png cut short": File.WriteAllBytes(path, good[..(good.Length - 20)]); break;
            case "png with a wrong checksum":
                good[good.Length - 20] ^= 1;
                File.WriteAllBytes(path, good);
                break;
            // Exactly the end chunk goes, 4 bytes each of length, type and checksum, and the pixel
            // data stays whole.
            case "png without its end": File.WriteAllBytes(path, good[..^12]); break;
            case "png promising 56 megapixels":
                File.WriteAllBytes(path, PictureFiles.Png(("IHDR", PictureFiles.Header(7000, 8000)), ("IDAT", PictureFiles.Rows(1, 1)), ("IEND", [])));
                break;
            case "jpeg promising 60 megapixels":
            {
                // The frame header's height and width, set to 6000 by 10000.
                int sof = Array.FindIndex(jpeg, 2, b => b == 0xC0) - 1;
                var big = (byte[])jpeg.Clone();
                // From the marker's first byte, sof, the length is at +2 and the precision at +4,
                // so height starts at +5 and width at +7, high byte first: 6000 is 23 and 112,
                // 10000 is 39 and 16.
                big[sof + 5] = 6000 >> 8; big[sof + 6] = 6000 & 255; big[sof + 7] = 10000 >> 8; big[sof + 8] = 10000 & 255;
                File.WriteAllBytes(path, big);
                break;
            }
            case "file over 40 MB":
                using (var f = File.Create(path))
                {
                    f.Write(good);
                    // Stretches a good picture to 41,943,041 bytes, one more than 40 MiB, without
                    // writing them, so the size is what gets it refused.
                    f.SetLength((40L << 20) + 1);
                }
                break;
            case "animated png":
            {
                var c = PictureImportTests.Chunks(good);
                // The acTL chunk, which marks a PNG as animated, has to stand before the image
                // data, so it goes right after the header chunk.
                File.WriteAllBytes(path, PictureFiles.Png(c[0], ("acTL", new byte[8]), c[1], c[2]));
                break;
            }
            case "jpeg of a stereo pair": File.WriteAllBytes(path, PictureFiles.WithSegment(jpeg, 0xE2, PictureFiles.MultiPicture(0x020002, 0x020002))); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": Scratch.MakeFifo(path); break;
            case "link to a device": File.CreateSymbolicLink(path, OperatingSystem.IsWindows() ? "NUL" : "/dev/zero"); break;
            case "link that leads nowhere": File.CreateSymbolicLink(path, _scratch["gone"]); break;
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    // What a read could change: the kind, the bytes (of a small regular file) and the time written.
    private static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        // Links are settled first, since the checks below could follow one to its target; folders
        // come next, because FileInfo.Exists is false for them.
        if (info.LinkTarget != null) return "link " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder";
        if (!info.Exists) return "missing";
        // Content is read only from a regular file under 1 MiB, as reading a fifo would block;
        // anything else is represented by its length. The time written, added below, also betrays
        // a rewrite with the same bytes.
        string bytes = info.Length < 1 << 20 && Quorrel.Engine.Platform.FileProbe.Look(path).Kind == Quorrel.Engine.Platform.FileKind.Regular
            ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))) : info.Length.ToString();
        return $"{bytes} {info.LastWriteTimeUtc.Ticks}";
    }
}

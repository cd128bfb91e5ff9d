using System.Runtime.CompilerServices;
using Quorrel.Desktop;
using Quorrel.Desktop.Audio;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Platform;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Desktop;

/// <summary>
/// A start that meets a bad path or a bad file: one line naming what is wrong and exit 2 when the
/// start cannot go on, otherwise the game goes on; never a stack trace, a hang or a lost setting.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class StartFaultTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public StartFaultTests() => GameStatics.Reset();

    public void Dispose()
    {
        // Reset on the way out as well, so the next test class in the collection does not meet
        // state left by this one.
        GameStatics.Reset();
        _scratch.Dispose();
    }

    private static (int Code, string Output, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        int code = Program.Run(args, output, errors);
        // Empty pieces are dropped, so the closing newline does not count as a line and
        // Assert.Single means one line of text.
        return (code, output.ToString(), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // ---- the single-instance lock ------------------------------------------------------------

    [Fact]
    public void Already_running_is_said_only_when_another_copy_holds_the_lock()
    {
        var prefs = _scratch["prefs.json"];
        // Held until the test ends. The second attempt comes from the same process and must still
        // be turned away.
        using var first = SingleInstance.TryAcquire(SingleInstance.LockPathFor(prefs));
        Assert.NotNull(first);

        // Null means that another holder has the lock; a lock that cannot be made at all throws
        // LockFailedException instead. The claim relies on that difference to choose its words.
        Assert.Null(SingleInstance.TryAcquire(SingleInstance.LockPathFor(prefs)));
        using var claim = SettingsClaim.Take(prefs, TextWriter.Null, headless: false);
        Assert.True(claim.HeldElsewhere);
    }

    [Fact]
    public void A_lock_that_cannot_be_made_says_what_failed_and_the_game_goes_on_without_saving()
    {
        // The settings folder's place is taken by a file (XDG_CONFIG_HOME naming a file does this)...
        var file = _scratch["not-a-folder"];
        File.WriteAllText(file, "x");
        // ...or the lock file's place by a folder: no lock can be taken there, and a temporary one
        // elsewhere would guard nothing.
        var withFolderLock = Directory.CreateDirectory(_scratch["settings"]).FullName;
        // The name has to be the one LockPathFor gives for settings in this folder, or the folder
        // would stand in nobody's way.
        Directory.CreateDirectory(Path.Combine(withFolderLock, "quorrel.lock"));
        var cases = new List<(string Prefs, string Says)>
        {
            (Path.Combine(file, "quorrel", "prefs.json"), "cannot make the settings folder"),
            (Path.Combine(withFolderLock, "prefs.json"), "it is a folder"),
        };
        // Root may write whatever the permission bits say, so this case would not fail for it.
        if (!Scratch.IsRoot)
        {
            var readOnly = Directory.CreateDirectory(_scratch["read-only"]).FullName;
            // Read and execute without write: the folder can be entered and listed, but no file
            // can be made in it.
            Scratch.SetMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            cases.Add((Path.Combine(readOnly, "prefs.json"), "cannot open the lock file"));
        }

        foreach (var (prefs, says) in cases)
        {
            var e = Assert.Throws<LockFailedException>(() => SingleInstance.TryAcquire(SingleInstance.LockPathFor(prefs)));
            Assert.Contains(says, e.Message);

            // A new writer for each case, so the single line counted below belongs to this case
            // alone.
            var errors = new StringWriter();
            using var claim = SettingsClaim.Take(prefs, errors, headless: false);
            // Not held elsewhere, so the game may go on, but read-only, so it saves nothing.
            Assert.False(claim.HeldElsewhere, prefs);
            Assert.True(claim.ReadOnly);
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(says, line);
            Assert.DoesNotContain("already running", line);
        }
    }

    [Fact]
    public void A_lock_file_the_game_may_not_write_still_takes_the_lock_and_the_game_saves()
    {
        // Another account's lock file (left by a parent's account in a shared folder), or a read-only one.
        var prefs = _scratch["prefs.json"];
        var lockPath = SingleInstance.LockPathFor(prefs);
        File.WriteAllText(lockPath, "");
        Scratch.SetMode(lockPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Scratch.SetMode(_scratch.Dir, (UnixFileMode)0b111_111_111);

        var errors = new StringWriter();
        var (readOnly, secondHeld) = Scratch.AsAnotherAccount(() =>
        {
            using var claim = SettingsClaim.Take(prefs, errors, headless: false);
            // A second copy started by that account sees it held.
            using var second = SingleInstance.TryAcquire(lockPath);
            return (claim.ReadOnly, second == null);
        });

        Assert.Equal("", errors.ToString());
        Assert.False(readOnly);
        Assert.True(secondHeld);
    }

    [Fact]
    public void A_run_that_ended_without_closing_is_told_once_by_the_next_start()
    {
        // A fault inside a native library ends the process with no report and no log line; what is left
        // is the mark of its run, which only a run that ends as the program sees it takes away.
        var prefs = _scratch["prefs.json"];
        var mark = _scratch[Quorrel.Desktop.Diagnostics.RunMarker.FileName];
        var errors = new StringWriter();
        using (SettingsClaim.Take(prefs, errors, headless: false)) Assert.True(File.Exists(mark));
        Assert.False(File.Exists(mark));
        Assert.Equal("", errors.ToString());

        // What a run killed, or stopped in native code, leaves.
        File.WriteAllText(mark, "started 2027-01-02 07:00:00 UTC, version 1.0.0, process 4242\n");
        using (SettingsClaim.Take(prefs, errors, headless: false)) { }
        using (SettingsClaim.Take(prefs, errors, headless: false)) { }

        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the last run (started 2027-01-02 07:00:00 UTC, version 1.0.0, process 4242) ended without closing", line);
    }

    [Fact]
    public void A_headless_run_beside_a_window_reads_the_settings_and_never_writes_them()
    {
        UseSourceTreeAssets();
        var prefs = _scratch["prefs.json"];
        File.WriteAllText(prefs, "{\"MUSC\":0}");
        // Plays the part of the open window: the lock is held here while the headless run starts
        // with the same settings.
        using var window = SingleInstance.TryAcquire(SingleInstance.LockPathFor(prefs));

        // The menu's first start writes the switches that are missing: here it must not.
        var (code, _, errors) = Run("--headless", "--scene", "MenuScene", "--frames", "3", "--prefs", prefs);

        Assert.True(code == 0, string.Join("\n", errors));
        // Compared as text, so even the same values written in another layout would fail.
        Assert.Equal("{\"MUSC\":0}", File.ReadAllText(prefs));
        Assert.Contains("saves nothing", Assert.Single(errors));
        // Looks for names that go on after "prefs.json.", so a temporary or backup copy left
        // beside the settings would show too.
        Assert.DoesNotContain(Directory.GetFiles(_scratch.Dir), f => f.Contains("prefs.json."));
    }

    // ---- paths given on the command line ---------------------------------------------------

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_stops_the_start_before_the_window_opens()
    {
        var file = _scratch["a-file"];
        File.WriteAllText(file, "x");
        // The folder's name ends in .png, so the command line accepts it and the refusal has to
        // come from looking at the path.
        var folder = Directory.CreateDirectory(_scratch["shot.png"]).FullName;
        var cases = new List<(string Shot, string Says)>
        {
            (Path.Combine(file, "shots", "menu.png"), "cannot make the folder"),
            (folder, "it is a folder"),
        };
        if (!Scratch.IsRoot)
        {
            var readOnly = Directory.CreateDirectory(_scratch["read-only"]).FullName;
            Scratch.SetMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            cases.Add((Path.Combine(readOnly, "menu.png"), "permission denied"));
        }

        foreach (var (shot, says) in cases)
        {
            // Without --headless, a start that got past the path check would go on to open a
            // window.
            var (code, _, errors) = Run("--frames", "1", "--screenshot", shot, "--prefs", _scratch["prefs.json"]);
            Assert.Equal(2, code);
            var line = Assert.Single(errors);
            Assert.StartsWith("quorrel: cannot save the screenshot", line);
            Assert.Contains(says, line);
        }
        // The start must stop before it writes any settings.
        Assert.False(File.Exists(_scratch["prefs.json"]));
    }

    // What a full disk leaves of a screenshot that raylib reports saved: nothing, or its first blocks.
    [Theory]
    [InlineData("whole", null)]
    [InlineData("empty", "not a PNG picture")]
    [InlineData("its first 4096 bytes", "cut short")]
    public void A_screenshot_is_saved_only_when_the_file_is_there_whole_and_a_partial_one_is_removed(string written, string? problem)
    {
        var shot = _scratch["menu.png"];
        var picture = File.ReadAllBytes(Path.Combine(SourceAssets(), "pictures", "cow.png"));
        File.WriteAllBytes(shot, written switch { "whole" => picture, "empty" => [], _ => picture[..4096] });

        var found = ScreenshotTarget.Confirm(shot);

        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
        Assert.Equal(problem == null, File.Exists(shot));
    }

    // The usual place is no one's choice: a parent who double-clicks the game never sees a message, so
    // the game plays on defaults, warns once in the log, and leaves what is there alone.
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public async Task Settings_at_the_usual_place_that_are_not_a_file_are_played_on_defaults_and_never_saved_over(string kind)
    {
        var config = _scratch["config"];
        var prefs = Path.Combine(config, "quorrel", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(prefs); break;
            case "fifo": Scratch.MakeFifo(prefs); break;
            default: File.CreateSymbolicLink(prefs, "/dev/zero"); break;
        }

        // The menu's first start writes the switches, which must not reach the file.
        var (code, errors) = await GameProcess.Run(["--headless", "--frames", "30"], new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config });

        Assert.True(code == 0, errors);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the settings file {prefs} is a", line);
        Assert.Contains("changes are not saved", line);
        Assert.Equal(kind == "folder" ? FileKind.Directory : kind == "fifo" ? FileKind.Special : FileKind.Link, FileProbe.Look(prefs, followLinks: false).Kind);
        if (kind == "folder") Assert.Empty(Directory.GetFileSystemEntries(prefs));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(prefs)!), f => Path.GetFileName(f).StartsWith(".prefs.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_path_that_is_not_a_file_stops_the_start_in_one_line_with_exit_2()
    {
        var fifo = _scratch["fifo.json"];
        Scratch.MakeFifo(fifo);

        // Reading a FIFO that nobody writes to would wait for ever, so the program has to notice
        // what it is before opening it.
        var (code, _, errors) = Scratch.Within(() => Run("--headless", "--frames", "1", "--scene", "EngineDemo", "--prefs", fifo));

        Assert.Equal(2, code);
        Assert.Contains("is a FIFO, not a file", Assert.Single(errors));
    }

    // ---- pictures, fonts and sounds ----------------------------------------------------------

    public static TheoryData<string> BrokenFiles => ["fifo", "folder", "no permission", "cut PNG"];

    /// <summary>
    /// Makes the named kind of broken file in the scratch folder and returns its path. A kind
    /// without a case of its own is made as a cut PNG.
    /// </summary>
    private string Broken(string kind, string name)
    {
        var path = _scratch[name];
        switch (kind)
        {
            case "fifo":
                Scratch.MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "no permission":
                // The content is a real picture, so the missing permission is the one thing wrong
                // with it.
                File.WriteAllBytes(path, File.ReadAllBytes(Path.Combine(SourceAssets(), "pictures", "cow.png")));
                Scratch.SetMode(path, UnixFileMode.None);
                break;
            default:
                // A PNG header and a body of garbage: the decoder's own error carries no message.
                var head = File.ReadAllBytes(Path.Combine(SourceAssets(), "pictures", "cow.png"))[..33];
                // The first 33 bytes of a PNG are its 8-byte signature and the 25-byte IHDR chunk,
                // so the size and format still read well and the failure comes later, at the 64
                // zero bytes.
                File.WriteAllBytes(path, [.. head, .. new byte[64]]);
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_picture_or_font_that_cannot_be_read_is_one_line_with_a_reason_and_never_a_hang(string kind)
    {
        if (kind == "no permission" && Scratch.IsRoot) return; // root reads it anyway
        var picture = Broken(kind, "cow.png");
        // The cut file is a picture's, so it has no counterpart for the font.
        var font = kind == "cut PNG" ? null : Broken(kind, "font.ttf");

        // Pixels is read inside the recorded call, so the fault is caught whether it comes on
        // opening the file or on first use of the picture.
        var e = Scratch.Within(() => Record.Exception(() => Texture.FromPng(picture).Pixels));
        AssertOneLineWithReason(e, picture);
        if (font != null)
        {
            var f = Scratch.Within(() => Record.Exception(() => new FontLibrary(font)));
            AssertOneLineWithReason(f, font);
        }
    }

    [Theory]
    [InlineData("fifo", false)]
    [InlineData("folder", false)]
    [InlineData("missing", false)]
    [InlineData("picture", true)]
    public void The_window_icon_is_read_only_from_a_regular_file(string kind, bool read)
    {
        // The icon is read before the window's first frame; a FIFO in its place once hung the window there.
        var path = _scratch["cow.png"];
        // "missing" makes nothing, and "picture" is the row that shows the check does not refuse
        // everything.
        if (kind == "picture") File.WriteAllBytes(path, File.ReadAllBytes(Path.Combine(SourceAssets(), "pictures", "cow.png")));
        else if (kind != "missing") Broken(kind, "cow.png");

        Assert.Equal(read, Scratch.Within(() => DesktopWindow.IconReadable(path)));
    }

    private static void AssertOneLineWithReason(Exception? e, string path)
    {
        Assert.NotNull(e);
        // Gives null for an exception it does not take as the user's or an asset's fault, so the
        // next assert is what tells a plain message from a crash.
        var fault = Program.AssetOrUsageFault(e);
        Assert.NotNull(fault); // reported in one line with exit 2, not a stack trace
        Assert.Contains(path, fault.Message);
        Assert.Matches(@"\([^()]*[A-Za-z]{3}[^()]*\)", fault.Message); // a reason in words, not "()"
        Assert.DoesNotContain("\n", fault.Message);
    }

    [Fact]
    public void A_broken_sound_is_found_at_start_told_once_and_plays_silent_instead_of_closing_the_game()
    {
        var garbage = _scratch["pickup.ogg"];
        // The fixed seed gives the same 4000 bytes on each run, so a failure can be repeated.
        File.WriteAllBytes(garbage, new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 4000));
        var cut = _scratch["pop.ogg"];
        // Starts as an OGG file does and ends after four bytes, so a look at the opening mark
        // alone would let it pass.
        File.WriteAllBytes(cut, "OggS"u8.ToArray());
        var fifo = _scratch["click.ogg"];
        Scratch.MakeFifo(fifo);
        // Shares its file name with the FIFO but lies in another folder, so the faults have to be
        // kept by full path for this one to stay out of them.
        var good = Path.Combine(SourceAssets(), "audio", "click.ogg");
        var warnings = new StringWriter();
        using var audio = new RaylibAudio(warnings);

        Scratch.Within(() =>
        {
            // The good file comes last, after the FIFO, so the check has to get past each broken
            // one to reach it.
            audio.CheckFiles([garbage, cut, fifo, good]);
            return 0;
        });
        // The scene that uses it opens later; playing it neither throws nor sounds, and says nothing more.
        int voice = audio.Play(new AudioClip("pickup", garbage, 0.5f), 1f, 1f, loop: false);
        // Looping this time, so both ways of playing are tried on a broken file.
        int music = audio.Play(new AudioClip("pop", cut, 0.5f), 1f, 1f, loop: true);
        audio.Update();

        // Both sides are sorted, because the order of the keys is not what is tested.
        Assert.Equal(new[] { cut, fifo, garbage }.Order(), audio.Silent.Keys.Order());
        Assert.False(audio.IsPlaying(voice));
        Assert.False(audio.IsPlaying(music));
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three broken files give three lines, although two of them were also played: playing adds
        // no second warning.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.EndsWith("this sound plays silent", l));
        Assert.Null(SoundFileCheck.Problem(good));
    }

    /// <summary>
    /// A null problem means the beginning is accepted. The third row passes with 12 bytes and no
    /// sound after them, so the opening bytes alone decide.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "empty")]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53, 0, 2 }, "cut short")]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46, 0, 0, 0, 0, 0x57, 0x41, 0x56, 0x45 }, null)] // RIFF....WAVE
    [InlineData(new byte[] { 0x49, 0x44, 0x33, 4, 0, 0 }, "not an OGG Vorbis or WAV")] // an MP3 renamed
    public void A_sound_file_is_told_by_how_it_begins(byte[] head, string? problem)
    {
        var found = SoundFileCheck.Problem(head);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// Works from this source file's own path, filled in by the compiler, so the assets are found
    /// wherever the tests were built to, as long as the source tree is still in place.
    /// </summary>
    private static string SourceAssets([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets"));

    private static void UseSourceTreeAssets()
    {
        try
        {
            // The result is dropped; what counts is whether it throws. If it does not, the
            // environment is left as it was.
            AssetLocator.FindRoot();
        }
        catch (DirectoryNotFoundException)
        {
            Environment.SetEnvironmentVariable("QUORREL_ASSETS", SourceAssets());
        }
    }
}

/*
 * Checks, against real files in a temporary folder, the parts of the desktop game that touch the
 * disk around a run: the assets search, the log, crash reports with their recordings, and the
 * request a second start leaves for the running copy. xUnit makes a new instance for each test
 * case, so the constructor gives it an empty folder and Dispose takes it away. Most tests call one
 * component directly with paths inside that folder, then read back what is on disk. The last goes
 * through Program.Run, so it also covers how the command line reaches the log.
 */
using Quorrel.Desktop;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Engine.Content;

namespace Quorrel.Tests.Desktop;

/// <summary>What an installed game relies on: finding its assets, its log, its crash reports and the second start's request.</summary>
public sealed class ReleaseRunTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"quorrel-release-{Guid.NewGuid():N}");

    public ReleaseRunTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A recursive delete removes a symbolic link itself and does not enter its target, so the
    /// tests may leave links here, even one to /dev/null.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Makes an assets folder with an empty "pictures" folder inside and returns its path. No real
    /// picture is needed, as the search is expected to accept the folder by its layout alone.
    /// </summary>
    private string Assets(string relative)
    {
        var assets = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.Combine(assets, "pictures"));
        return assets;
    }

    // Each row lays out assets folders (";"-separated, relative to the fixture), starts the program in
    // one folder and the working folder in another, and names the folder that must be found.
    [Theory]
    [InlineData("game/assets;src/assets", "game", "src", "game/assets")]
    [InlineData("Quorrel.app/Contents/Resources/assets", "Quorrel.app/Contents/MacOS", "elsewhere", "Quorrel.app/Contents/Resources/assets")]
    [InlineData("repo/assets", "repo/src/Quorrel.Desktop/bin/Debug/net10.0", "elsewhere", "repo/assets")]
    [InlineData("repo/assets", "build/bin", "repo/src", "repo/assets")]
    [InlineData("repo/assets;game/assets", "game", "repo", "game/assets")]
    public void Assets_are_found_beside_the_program_in_the_bundle_or_above(string layout, string program, string working, string expected)
    {
        // The first and last rows lay out two candidates, and the one beside the program must win
        // over the one the working folder would lead to. In the fourth row nothing lies above
        // build/bin, so repo/assets can be reached only by climbing from the working folder
        // repo/src.
        foreach (var folder in layout.Split(';')) Assets(folder);
        Directory.CreateDirectory(Path.Combine(_dir, program));
        Directory.CreateDirectory(Path.Combine(_dir, working));
        var found = AssetLocator.FindRoot(null, Path.Combine(_dir, program), Path.Combine(_dir, working));
        // GetFullPath turns the forward slashes of the row into the platform's own separators, so
        // the comparison is between normal paths.
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir, expected)), found);
    }

    [Fact]
    public void The_override_wins_and_a_wrong_one_or_none_at_all_is_named_in_the_error()
    {
        var mine = Assets("mine");
        // A second folder that the search would find beside the program, so the next assertion
        // shows the override being preferred and not merely being the only choice.
        Assets("game/assets");
        Assert.Equal(mine, AssetLocator.FindRoot(mine, Path.Combine(_dir, "game"), null));

        // The good folder beside the program is still there: a wrong override must throw and not
        // fall back to it, and the message must name both the variable and the bad path.
        var wrong = Assert.Throws<DirectoryNotFoundException>(() => AssetLocator.FindRoot(Path.Combine(_dir, "nothing"), Path.Combine(_dir, "game"), null));
        Assert.Contains(AssetLocator.OverrideVariable, wrong.Message);
        Assert.Contains("nothing", wrong.Message);

        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        if (Directory.Exists(Path.Combine(AssetLocator.SystemInstallFolder, "assets", "pictures"))) return; // an installed game would be found
        var none = Assert.Throws<DirectoryNotFoundException>(() => AssetLocator.FindRoot(null, Path.Combine(_dir, "empty"), Path.Combine(_dir, "empty")));
        Assert.Contains(AssetLocator.OverrideVariable, none.Message);
    }

    [Fact]
    public void The_log_mirrors_every_line_and_keeps_only_its_newer_part()
    {
        // The "settings" folder does not exist yet, so opening the log has to make it.
        var path = Path.Combine(_dir, "settings", GameLog.FileName);
        var console = new StringWriter { NewLine = "\n" };
        // The block closes the log before the file is read back below.
        using (var log = GameLog.Open(path, console, "--- run 1", maxBytes: 4096))
        {
            log.WriteLine("quorrel: warning: no audio device; the game plays silent");
            // A Write without a line end and the WriteLine after it must come out as one line in
            // both places.
            log.Write("quorrel: partial ");
            log.WriteLine("line");
        }
        // The run's header goes to the file only; the console gets just the lines written.
        Assert.Equal("quorrel: warning: no audio device; the game plays silent\nquorrel: partial line\n", console.ToString());
        Assert.Equal("--- run 1\nquorrel: warning: no audio device; the game plays silent\nquorrel: partial line\n", File.ReadAllText(path));

        // Many runs later the file has stayed within its limit, starts on a whole line and ends with the newest.
        for (int run = 2; run <= 60; run++)
        {
            // From run 10 on, each run adds 271 bytes: an 11-byte header and ten lines of 26. The
            // 59 runs write nearly 16,000 bytes, about four times the limit, so older text must be
            // dropped along the way.
            using var log = GameLog.Open(path, TextWriter.Null, $"--- run {run}", maxBytes: 4096);
            for (int i = 0; i < 10; i++) log.WriteLine($"quorrel: line {i} of run {run}");
        }
        var text = File.ReadAllText(path);
        Assert.InRange(text.Length, 1, 4096);
        // The first line must match as a whole, header or message, which fails if the cut falls in
        // the middle of a line.
        Assert.Matches(@"^(--- run \d+|quorrel: line \d of run \d+)$", text[..text.IndexOf('\n')]);
        Assert.EndsWith("quorrel: line 9 of run 60\n", text);
        // The line end in the pattern matters: without it "run 1" would also match runs 10 to 19.
        Assert.DoesNotContain("run 1\n", text);
    }

    [Fact]
    public void A_log_that_cannot_be_written_still_lets_every_line_reach_the_console()
    {
        // A plain file stands where the log's folder should be, so neither the folder nor the log
        // can be made, whatever account runs the test.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var console = new StringWriter { NewLine = "\n" };
        using var log = GameLog.Open(Path.Combine(blocker, GameLog.FileName), console, "--- run");
        log.WriteLine("quorrel: still heard");
        Assert.Equal("quorrel: still heard\n", console.ToString());
    }

    // A FIFO named quorrel.log once stopped every start with a stack trace (it cannot seek); a linked
    // log once cut the file it led to when the log was kept within its limit.
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a device")]
    [InlineData("link to someone's file")]
    [InlineData("hard link to someone's file")]
    public void A_log_that_is_not_a_regular_file_of_its_own_is_left_alone_with_one_warning_and_the_console_still_hears(string kind)
    {
        var path = Path.Combine(_dir, GameLog.FileName);
        var theirs = Path.Combine(_dir, "their-notes.txt");
        // 18,890 bytes of notes, so that any cut to the 1024-byte limit used below shows in the
        // final comparison.
        var notes = string.Concat(Enumerable.Range(0, 2000).Select(i => $"note {i}\n"));
        File.WriteAllText(theirs, notes);
        switch (kind)
        {
            case "fifo": Quorrel.Tests.Robustness.Scratch.MakeFifo(path); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "link to someone's file": File.CreateSymbolicLink(path, theirs); break;
            // A hard link is a regular file like any other, so unlike the three kinds above it
            // cannot be told from a log by its file type.
            default: Quorrel.Tests.Robustness.Scratch.MakeHardLink(theirs, path); break;
        }
        var console = new StringWriter { NewLine = "\n" };

        // Opening a FIFO can block until something opens its other end, so the log is opened under
        // Within.
        Quorrel.Tests.Robustness.Scratch.Within(() =>
        {
            // A limit far below their file's size: a log that followed the link would cut it.
            using var log = GameLog.Open(path, console, "--- run", maxBytes: 1024);
            log.WriteLine("quorrel: still heard");
            return 0;
        });

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One warning and the line itself: the header must not turn up on the console, nor a
        // second warning when the line is written.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"quorrel: warning: the log {path} ", lines[0]);
        Assert.EndsWith("its lines go only to standard error", lines[0]);
        Assert.Equal("quorrel: still heard", lines[1]);
        Assert.Equal(notes, File.ReadAllText(theirs));
    }

    [Fact]
    public void A_crash_report_stays_in_the_settings_folder_with_its_recording_and_only_the_newest_are_kept()
    {
        var start = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        CrashFiles last = default;
        // Three more reports than are kept, a minute apart. Each recording is the single byte i,
        // which shows below whose recording was saved.
        for (int i = 0; i < CrashReport.Kept + 3; i++)
            last = CrashReport.Write(_dir, new InvalidOperationException($"fault {i}"), ["--scene", "Pzl_Matcher"], start.AddMinutes(i), recording: [(byte)i]);
        Assert.NotNull(last.Report);
        Assert.Equal(Path.ChangeExtension(last.Report, ".qrec"), last.Recording);
        Assert.Equal([(byte)(CrashReport.Kept + 2)], File.ReadAllBytes(last.Recording!));
        var text = File.ReadAllText(last.Report);
        Assert.Contains($"fault {CrashReport.Kept + 2}", text);
        Assert.Contains("version:  " + BuildSettings.Version, text);
        Assert.Contains("quorrel --scene Pzl_Matcher", text);
        Assert.Contains("sends nothing", text);
        Assert.Contains("recording: beside this report", text);
        // The time in the name has a fixed width, so ordinal order is also order of age.
        var kept = Directory.GetFiles(_dir, "crash-*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(CrashReport.Kept, kept.Count);
        // Reports 0, 1 and 2 are gone, so the oldest left is number 3, written at 10:03:00.
        Assert.Equal("crash-20261223-100300.txt", kept[0]);
        var recordings = Directory.GetFiles(_dir, "crash-*.qrec").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // A recording must be removed together with its report; one left behind would make the
        // lists differ.
        Assert.Equal(kept.Select(k => Path.ChangeExtension(k, ".qrec")), recordings);
    }

    [Fact]
    public void The_crash_report_and_the_second_starts_request_never_write_through_a_link_planted_at_their_name()
    {
        var theirs = Path.Combine(_dir, "their-notes.txt");
        File.WriteAllText(theirs, "notes");
        var gone = Path.Combine(_dir, "elsewhere", "made-by-the-game.txt");
        var at = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        // The first name the report would take is occupied by a link, and so is the recording's
        // name beside the second choice. Neither link has a target that exists.
        File.CreateSymbolicLink(Path.Combine(_dir, "crash-20261223-100000.txt"), gone);
        File.CreateSymbolicLink(Path.Combine(_dir, "crash-20261223-100000-2.qrec"), gone);
        File.CreateSymbolicLink(Path.Combine(_dir, FrontRequest.FileName), theirs);

        var files = CrashReport.Write(_dir, new InvalidOperationException("fault"), [], at, recording: [1, 2, 3]);
        FrontRequest.Send(_dir);

        // The report moves on to the name ending in "-2". Its recording must share that name, and
        // as a link sits there, it is given up and reported as null.
        Assert.Equal(Path.Combine(_dir, "crash-20261223-100000-2.txt"), files.Report);
        Assert.Null(files.Recording);
        Assert.False(File.Exists(gone));
        Assert.Equal("notes", File.ReadAllText(theirs));
    }

    [Fact]
    public void A_second_start_asks_once_and_the_running_copy_takes_the_request_within_a_few_frames()
    {
        // A request already there when the watch is made belongs to no living second start, so it
        // must not bring the window forward.
        File.WriteAllText(Path.Combine(_dir, FrontRequest.FileName), "left from a run that crashed");
        var watch = new FrontRequest(_dir);
        // Three full intervals, so that the watch has looked at the folder several times whichever
        // frame it looks on.
        for (int f = 0; f < 3 * FrontRequest.FramesBetweenLooks; f++) Assert.False(watch.Take());

        Assert.True(FrontRequest.Send(_dir));
        int taken = 0;
        for (int f = 0; f < 3 * FrontRequest.FramesBetweenLooks; f++) if (watch.Take()) taken++;
        // Taking the request also removes its file, which is why later looks in the same loop find
        // nothing.
        Assert.Equal(1, taken);
        Assert.False(File.Exists(Path.Combine(_dir, FrontRequest.FileName)));
    }

    [Fact]
    public void Version_prints_the_builds_one_version_and_a_game_run_leaves_its_words_in_the_log()
    {
        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Program.Run(["--version"], output, TextWriter.Null));
        // The pattern fixes the shape, three numbers and an optional suffix such as "-beta"; the
        // next line ties it to the build's own version.
        Assert.Matches(@"^quorrel \d+\.\d+\.\d+\S*\n$", output.ToString());
        Assert.Equal($"quorrel {BuildSettings.Version}\n", output.ToString());

        var errors = new StringWriter { NewLine = "\n" };
        // An unknown scene ends the run with exit code 2. The log is looked for beside the file
        // given with --prefs, which keeps this run out of the user's own settings folder.
        Assert.Equal(2, Program.Run(["--headless", "--frames", "1", "--scene", "Pzl_Nowhere", "--prefs", Path.Combine(_dir, "prefs.json")], TextWriter.Null, errors));
        var log = File.ReadAllText(Path.Combine(_dir, GameLog.FileName));
        Assert.Contains("quorrel: no scene named \"Pzl_Nowhere\"", log);
        // What went to standard error must stand in the log word for word; only the last line end
        // is trimmed.
        Assert.Contains(errors.ToString().TrimEnd('\n'), log);
        Assert.StartsWith($"--- ", log);
    }
}

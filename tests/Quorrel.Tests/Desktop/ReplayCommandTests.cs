/*
 * Drives recording and replay through Program.Run inside the test process and judges them by exit
 * code and printed lines. Recorded makes a real recording with a short headless run; the tests
 * then replay it whole, cut off early, or altered, and compare state lines, which stand for the
 * whole game state at the end. The game keeps static state, so it is reset before and after each
 * test and the class joins the collection that shares it. Expected states come from a separate
 * plain run or from the digest stored in the recording.
 */
using Quorrel.Desktop;
using Quorrel.Engine.Replay;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Desktop;

/// <summary>
/// <c>--record</c> and <c>--replay</c> on the command line: a headless run and its replay end with the
/// same state line; a replay says how it went (as recorded, stopped early, or another way) and a file
/// it cannot play is one line and exit 2.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// Holds the recordings and the settings files, so that no run touches the user's own.
    /// </summary>
    private readonly Scratch _scratch = new();

    public ReplayCommandTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        _scratch.Dispose();
    }

    /// <summary>
    /// Runs the program and splits both streams into lines. Empty entries are dropped, so the final
    /// line end adds no element and [^1] is the last line printed.
    /// </summary>
    private static (int Code, string[] Output, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        int code = Program.Run(args, output, errors);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Records a headless run with seed 8 and returns the file's path. It checks that the run
    /// succeeded and printed nothing but its state line, so a failure here is not mistaken for a
    /// replay fault.
    /// </summary>
    private string Recorded(int frames = 200, string scene = "Pzl_3_Farm")
    {
        var file = _scratch["run.qrec"];
        var (code, output, _) = Run("--headless", "--scene", scene, "--frames", frames.ToString(), "--seed", "8", "--prefs", _scratch["prefs.json"], "--record", file);
        Assert.Equal(0, code);
        Assert.Matches("^state [0-9a-f]{16}$", Assert.Single(output));
        return file;
    }

    [Fact]
    public void A_headless_run_and_its_replay_end_with_the_same_state_line()
    {
        var file = Recorded();
        // The same run without --record, on a settings file of its own, so that nothing the first
        // run saved can change how this one starts.
        var (_, run, _) = Run("--headless", "--scene", "Pzl_3_Farm", "--frames", "200", "--seed", "8", "--prefs", _scratch["prefs2.json"]);

        var (code, replay, errors) = Run("--replay", file, "--headless");

        Assert.Equal(0, code);
        Assert.Empty(errors);
        // The last line is compared with the plain run's, which shows that recording itself did
        // not alter the game either.
        Assert.Equal(["replay: 200 frames played", "replay: the state is the recorded run's", run[^1]], replay);
    }

    [Fact]
    public void A_replay_stopped_early_says_how_far_it_went_and_gives_that_state()
    {
        var file = Recorded();
        // A fresh run of just 60 frames gives the state the replay should have reached when it
        // stops there.
        var (_, at60, _) = Run("--headless", "--scene", "Pzl_3_Farm", "--frames", "60", "--seed", "8", "--prefs", _scratch["prefs2.json"]);

        var (code, replay, _) = Run("--replay", file, "--headless", "--frames", "60");

        Assert.Equal(0, code);
        // Stopping early is no failure: there is no verdict against the recorded end, and the exit
        // code stays 0.
        Assert.Equal(["replay: stopped after 60 of 200 frames", at60[^1]], replay);
    }

    /// <summary>A replay that reaches another state than the one its recording ended in says so and exits 1.</summary>
    [Fact]
    public void A_replay_that_goes_another_way_says_so_and_exits_1()
    {
        var recording = Recording.Load(Recorded());
        var other = _scratch["other.qrec"];
        // The same frames from another seed: the levels are dealt otherwise.
        recording.WithStart(recording.Start with { Seed = 9 }).Save(other);

        var (code, replay, _) = Run("--replay", other, "--headless");

        Assert.Equal(1, code);
        // The digest is the one stored at the end of the seed 8 run, which the altered copy still
        // carries. It is the second line, after the count of frames played.
        Assert.Equal($"replay: the state differs from the recorded run's (state {StateDigest.Hex(recording.End.Digest)})", replay[1]);
    }

    /// <summary>A window's ring, written at a fault, starts at a scene load of a longer run; its replay says where and plays to the recorded state.</summary>
    [Fact]
    public void The_last_minutes_a_ring_kept_replay_from_the_scene_load_they_start_at()
    {
        var file = _scratch["ring.qrec"];
        // The run crosses scenes and goes through a ring recorder, which gives a recording that
        // begins partway, with the state to resume from in Start.Resume.
        var recording = Quorrel.Tests.Recordings.ReplayRig.Record(Quorrel.Tests.Recordings.ReplayRig.AcrossScenes, seed: 11, recorder: Recorder.Ring(20));
        recording.Save(file);
        var resume = recording.Start.Resume!;

        var (code, replay, _) = Run("--replay", file, "--headless");

        Assert.Equal(0, code);
        // FrameCount is the number of frames already played, so the first recorded one is the
        // next: after 300 frames the line says 301.
        Assert.Equal($"replay: the recording starts at frame {resume.FrameCount + 1} of its run, as {recording.Start.Scene} loaded", replay[0]);
        Assert.Equal("replay: the state is the recorded run's", replay[^2]);
        Assert.Equal("state " + StateDigest.Hex(recording.End.Digest), replay[^1]);
    }

    /// <summary>
    /// Each row pairs a way to spoil the file with words its error must contain. "missing" has no
    /// case in the test's switch, so that file is simply never made.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "missing", "file not found" },
        { "empty", "is empty, not a recording" },
        { "fifo", "it is a FIFO, not a file" },
        { "folder", "it is a folder, not a file" },
        { "settings", "is not a recording of Quorrel's" },
        { "cut", "is cut short" },
        { "old", "was recorded by Quorrel 0.1.0; this is Quorrel " },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_file_that_cannot_be_played_is_one_line_and_exit_2(string kind, string reason)
    {
        var file = _scratch["bad.qrec"];
        switch (kind)
        {
            case "empty": File.WriteAllBytes(file, []); break;
            case "fifo": Scratch.MakeFifo(file); break;
            case "folder": Directory.CreateDirectory(file); break;
            case "settings": File.WriteAllText(file, "{\"MUSC\": 1}"); break;
            case "cut":
                // Recorded writes to run.qrec, so the good recording and the spoiled copy are
                // separate files. Losing the last 30 bytes must be enough for a refusal, not a
                // shorter replay.
                var bytes = File.ReadAllBytes(Recorded());
                File.WriteAllBytes(file, bytes[..(bytes.Length - 30)]);
                break;
            case "old":
                // Only the version differs and the frames are intact, so the refusal can come from
                // nothing but the version.
                var recording = Recording.Load(Recorded());
                recording.WithStart(recording.Start with { GameVersion = "0.1.0" }).Save(file);
                break;
        }

        // In a window too: the file is read before anything opens.
        foreach (var how in new[] { "--headless", "--stats" })
        {
            var (code, output, errors) = Run("--replay", file, how);
            Assert.Equal(2, code);
            Assert.Empty(output);
            var line = Assert.Single(errors);
            Assert.StartsWith("quorrel: ", line);
            Assert.Contains(reason, line);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_says_so_after_the_state_line_and_exits_2()
    {
        // The recording's path is the scratch folder itself, which cannot be written as a file.
        // The run then leaves standard output empty, without a state line, and puts its one line
        // on standard error.
        var (code, output, errors) = Run("--headless", "--scene", "Pzl_3_Farm", "--frames", "5", "--prefs", _scratch["prefs.json"], "--record", _scratch.Dir);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains("cannot save the recording at", Assert.Single(errors));
    }
}

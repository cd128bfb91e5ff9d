/*
 * Checks the desktop program's command line at two levels. The parser tests hand a split line to
 * CommandLine.Parse and compare either the resulting options, flattened to one string by Describe,
 * or the error text. The program tests go through RunProgram, which runs the whole program inside
 * the test process with captured output, and look at the exit code and what was printed: 0 for
 * help or a finished run, 2 for a mistake. The test that plays a scene first makes sure the assets
 * can be found, which may set an environment variable for the whole process.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Quorrel.Desktop;
using Quorrel.Engine.Content;

namespace Quorrel.Tests.Desktop;

/// <summary>
/// A new option needs a line in Describe as well as its rows here: a value Describe leaves out
/// cannot make a good row fail, even when the parser gets it wrong.
/// </summary>
public class CommandLineTests
{
    // Only what differs from a plain start, so each row reads as what the command asks for.
    private static string Describe(Options o)
    {
        var sb = new StringBuilder();
        // The length is read before anything is appended, so the first word gets no leading space
        // and each later one gets exactly one.
        void Add(string s) => sb.Append(sb.Length > 0 ? " " : "").Append(s);
        // Goes by the flag, not by the name, so a scene the command did not ask for adds nothing
        // to the text.
        if (o.SceneGiven) Add($"scene={o.Scene}");
        // The type pattern fails only on null, so a seed of 0 would still be shown as "seed=0".
        if (o.Seed is int seed) Add($"seed={seed}");
        if (o.PrefsPath != null) Add($"prefs={o.PrefsPath}");
        if (o.Frames is int f) Add($"frames={f}");
        if (o.Screenshot != null) Add($"shot={o.Screenshot}");
        if (o.WindowSize is { } size) Add($"size={size.Width}x{size.Height}");
        if (o.Headless) Add("headless");
        if (o.Autoplay) Add("autoplay");
        if (o.Taps) Add("taps");
        if (o.Monkey is int m) Add($"monkey={m}");
        if (o.Stats) Add("stats");
        if (o.Language != null) Add($"lang={o.Language}");
        // Three states: null adds nothing, true reads "fullscreen", false reads "windowed". The
        // row with "--kiosk" alone expects just "kiosk", so kiosk mode must leave this one null.
        if (o.FullScreen is bool full) Add(full ? "fullscreen" : "windowed");
        if (o.Kiosk) Add("kiosk");
        if (o.MenuDemo != null) Add($"demo={o.MenuDemo}");
        if (o.PicturesFolder != null) Add($"pictures={o.PicturesFolder}");
        if (o.AddPicture != null) Add($"add={o.AddPicture}");
        if (o.ListPictures) Add("list");
        if (o.RemovePicture != null) Add($"remove={o.RemovePicture}");
        if (o.Record != null) Add($"record={o.Record}");
        if (o.Replay != null) Add($"replay={o.Replay}");
        if (o.Help) Add("help");
        if (o.Version) Add("version");
        // Gives an empty command line a visible expected value instead of an empty string.
        return sb.Length == 0 ? "(plain)" : sb.ToString();
    }

    /// <summary>
    /// Expected words stand in the order Describe adds them, not the order typed: "--monkey 5000
    /// --seed 9" reads "seed=9 monkey=5000". Some rows pin finer rules: "-42" after --seed is its
    /// value and not an option, only the first "=" parts name from value ("--add-picture=a=b.jpg"
    /// gives "a=b.jpg"), "UK" is lowered to "uk", and repeating --windowed is no conflict.
    /// </summary>
    [Theory]
    [InlineData("", "(plain)")]
    [InlineData("--scene Pzl_1_Farm --seed -42", "scene=Pzl_1_Farm seed=-42")]
    [InlineData("--scene=EngineDemo --seed=7", "scene=EngineDemo seed=7")]
    [InlineData("--prefs /tmp/q/prefs.json", "prefs=/tmp/q/prefs.json")]
    [InlineData("--frames 30 --screenshot out/shot.PNG", "frames=30 shot=out/shot.PNG")]
    [InlineData("--size 1024x768 --frames 1", "frames=1 size=1024x768")]
    [InlineData("--headless --frames 600 --stats", "frames=600 headless stats")]
    [InlineData("--headless --autoplay --scene Pzl_Matcher --seed 3", "scene=Pzl_Matcher seed=3 headless autoplay")]
    [InlineData("--monkey 5000 --seed 9", "seed=9 monkey=5000")]
    [InlineData("--headless --autoplay --taps --scene Pzl_2_Wild --prefs p.json", "scene=Pzl_2_Wild prefs=p.json headless autoplay taps")]
    [InlineData("--lang de --frames 90", "frames=90 lang=de")]
    [InlineData("--lang=UK", "lang=uk")]
    [InlineData("--fullscreen", "fullscreen")]
    [InlineData("--windowed --windowed", "windowed")]
    [InlineData("--kiosk", "kiosk")]
    [InlineData("--kiosk --fullscreen --scene Pzl_Matcher", "scene=Pzl_Matcher fullscreen kiosk")]
    [InlineData("--menu-demo gate:19 --frames 60", "frames=60 demo=gate:19")]
    [InlineData("--menu-demo=cat:3", "demo=cat:3")]
    [InlineData("--menu-demo settings", "demo=settings")]
    [InlineData("--pictures=/tmp/p --list-pictures", "pictures=/tmp/p list")]
    [InlineData("--add-picture=a=b.jpg", "add=a=b.jpg")]
    [InlineData("--pictures /tmp/p --remove-picture=grandma", "pictures=/tmp/p remove=grandma")]
    [InlineData("--record run.qrec", "record=run.qrec")]
    [InlineData("--headless --monkey 300 --record=m.qrec", "headless monkey=300 record=m.qrec")]
    [InlineData("--headless --autoplay --scene Pzl_1_Farm --record a.qrec", "scene=Pzl_1_Farm headless autoplay record=a.qrec")]
    [InlineData("--replay run.qrec", "replay=run.qrec")]
    [InlineData("--replay run.qrec --headless --frames 90 --stats", "frames=90 headless stats replay=run.qrec")]
    [InlineData("--replay run.qrec --frames 90 --screenshot at90.png", "frames=90 shot=at90.png replay=run.qrec")]
    [InlineData("-h", "help")]
    [InlineData("--version", "version")]
    public void Good_command_lines_read_as_asked(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));
        // The parser's own error is the failure message, and this check comes before Options is
        // read.
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, Describe(r.Options!));
    }

    /// <summary>
    /// Each expected text is only a part of the error, so a row pins the words that matter and
    /// leaves the rest free. 99999999999 is a whole number but lies beyond the int limit of
    /// 2147483647, so it is refused like a word. "--monkey 9 --fullscreen" shows that a monkey run
    /// refuses window options even without --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("menu", "unknown option \"menu\"")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--lang xx", "--lang needs one of en, de, fr, es, it, pt, pl, nl, ru, uk, not \"xx\"")]
    [InlineData("--lang de_DE", "--lang needs one of")]
    [InlineData("--lang", "--lang needs one of")]
    [InlineData("--seed twelve", "--seed needs a whole number, not \"twelve\"")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--frames 0", "--frames needs a count of 1 or more")]
    [InlineData("--frames -5", "--frames needs a count of 1 or more")]
    [InlineData("--frames 2.5", "--frames needs a count")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frames 3 --screenshot a.jpg", "does not end in .png")]
    [InlineData("--headless --frames 3 --screenshot a.png", "cannot go with --headless")]
    [InlineData("--autoplay --scene Pzl_1_Farm", "--autoplay runs only with --headless")]
    [InlineData("--headless --autoplay", "--autoplay needs --scene")]
    [InlineData("--monkey", "--monkey needs a count")]
    [InlineData("--headless --taps --scene Pzl_1_Farm", "--taps goes with --autoplay")]
    [InlineData("--monkey 10 --taps", "--taps goes with --autoplay")]
    [InlineData("--monkey 10 --headless --autoplay --scene X", "cannot go together")]
    [InlineData("--size 800", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 100x100", "at least 320x240")]
    [InlineData("--headless --size 1024x768", "there is none in a headless run")]
    [InlineData("--fullscreen --windowed", "--fullscreen and --windowed cannot go together")]
    [InlineData("--kiosk --windowed", "--kiosk runs full screen")]
    [InlineData("--headless --kiosk", "--kiosk sets the window; there is none in a headless run")]
    [InlineData("--monkey 9 --fullscreen", "--fullscreen sets the window")]
    [InlineData("--menu-demo door", "--menu-demo needs cat:N, gate, gate:DIGITS, settings, settings:N or pictures, not \"door\"")]
    [InlineData("--menu-demo cat:", "--menu-demo needs")]
    [InlineData("--menu-demo gate:19841", "--menu-demo needs")]
    [InlineData("--menu-demo", "--menu-demo needs")]
    [InlineData("--record", "--record needs a file path")]
    [InlineData("--replay", "--replay needs a file path")]
    [InlineData("--replay r.qrec --record again.qrec", "--replay plays the run as it was recorded; it cannot go with --record")]
    [InlineData("--replay r.qrec --seed 4", "cannot go with --seed")]
    [InlineData("--replay r.qrec --scene Pzl_1_Farm", "cannot go with --scene")]
    [InlineData("--replay r.qrec --prefs p.json", "cannot go with --prefs")]
    [InlineData("--replay r.qrec --lang de", "cannot go with --lang")]
    [InlineData("--replay r.qrec --kiosk", "cannot go with --kiosk")]
    [InlineData("--replay r.qrec --headless --monkey 9", "cannot go with --monkey")]
    [InlineData("--replay r.qrec --size 800x600", "cannot go with --size")]
    [InlineData("--replay r.qrec --headless --frames 5 --screenshot a.png", "cannot go with --headless")]
    // A switch given a value was once taken as the switch: "--headless=no" ran headless.
    [InlineData("--headless=no", "--headless takes no value, not \"--headless=no\"")]
    [InlineData("--headless --stats=false", "--stats takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--kiosk=", "--kiosk takes no value")]
    [InlineData("--pictures /tmp/p --list-pictures=x", "--list-pictures takes no value, not \"--list-pictures=x\"")]
    [InlineData("--add-picture", "--add-picture needs a picture file")]
    [InlineData("--add-picture a.jpg --list-pictures", "one at a time")]
    [InlineData("--remove-picture grandma --headless", "start no game")]
    [InlineData("--pictures", "--pictures needs a folder")]
    public void Bad_command_lines_say_what_is_wrong(string line, string expectedPart)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
        Assert.Contains(expectedPart, r.Error);
    }

    /// <summary>Every switch the usage line names (an option with no NAME, N or FILE after it), and -h.</summary>
    public static TheoryData<string> Switches() =>
        new(Regex.Matches(CommandLine.Usage, @"--[a-z][a-z-]*(?![a-z-]| [A-Z])").Select(m => m.Value).Append("-h").Distinct());

    /// <summary>
    /// A switch given a value is refused, whichever it is, so that "--list-pictures=x" or a switch added
    /// later never reads as the switch with its value dropped; -h is no long option and has no such form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Every_switch_refuses_a_value(string name)
    {
        // The names come from a pattern run over the usage line. Its lookahead drops an option
        // followed by a space and a capital, as in "--scene NAME", and also forbids stopping
        // mid-word, or "--scen" would match instead. The empty value gives "--stats=", which has
        // to be refused too.
        foreach (var value in new[] { "no", "", "1" })
        {
            var r = CommandLine.Parse([$"{name}={value}"]);
            Assert.False(r.Ok, $"{name}={value} was taken");
            // The whole message is compared here, not a part. "-h=no" matches no known option, so
            // it gets the unknown-option text.
            Assert.Equal(name.StartsWith("--", StringComparison.Ordinal) ? $"{name} takes no value, not \"{name}={value}\"" : $"unknown option \"{name}={value}\"", r.Error);
        }
    }

    /// <summary>
    /// One row for each kind of mistake: an unknown name, a value that is no number, and a value
    /// outside the allowed list.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames nine")]
    [InlineData("--lang klingon")]
    public void A_mistake_prints_one_usage_line_and_exits_2(string line)
    {
        var (code, output, errors) = RunProgram(Split(line));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The closing newline is trimmed first; otherwise the split would yield an empty second
        // entry and the single-line check would fail.
        var lines = errors.TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("quorrel: ", lines[0]);
        Assert.Contains("usage: quorrel [--scene NAME]", lines[0]);
    }

    /// <summary>
    /// This list is kept by hand, unlike the switches read from the usage line, so a new option has
    /// to be added here to be covered.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, output, errors) = RunProgram(["--help"]);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        foreach (var option in new[] { "--scene", "--seed", "--prefs", "--frames", "--screenshot", "--headless", "--autoplay", "--monkey", "--size", "--lang", "--stats", "--version", "-h", "--help", "F11", "--fullscreen", "--windowed", "--kiosk", "--menu-demo", "--record", "--replay", "state", "Quit the game" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void Help_says_what_stats_prints_in_the_window_and_in_a_headless_run()
    {
        var (_, help, _) = RunProgram(["--help"]);
        // Cuts out the --stats entry alone, so words found elsewhere in the help do not count. It
        // relies on --stats standing before --version, each indented by two spaces; if either is
        // missing or the order changes, the slice throws and the test fails.
        var entry = help[help.IndexOf("  --stats", StringComparison.Ordinal)..help.IndexOf("  --version", StringComparison.Ordinal)];
        Assert.Contains("draw calls", entry);
        Assert.Contains("window", entry);
        Assert.Contains("frames per second", entry);
        Assert.Contains("--headless", entry);
    }

    // In the window it is found before the window, the sound device and the display are looked for.
    [Theory]
    [InlineData("--headless")]
    [InlineData("--windowed")]
    public void An_unknown_scene_is_one_line_naming_it_and_exit_2(string how)
    {
        // A fresh folder name for each run keeps the test off the player's own settings and apart
        // from other runs.
        var prefs = Path.Combine(Path.GetTempPath(), $"quorrel-cli-{Guid.NewGuid():N}", "prefs.json");
        var (code, output, errors) = RunProgram([how, "--frames", "1", "--scene", "Pzl_Nowhere", "--prefs", prefs]);
        Assert.Equal(2, code);
        var lines = errors.TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.Contains("no scene named \"Pzl_Nowhere\"", lines[0]);
        Assert.Contains("EngineDemo", lines[0]); // the known names are listed
    }

    [Fact]
    public void A_headless_run_steps_the_frames_asked_for_and_exits_0()
    {
        // Has to come before the run, since the variable it may set must be in place when the
        // program looks for its assets.
        UseSourceTreeAssets();
        var dir = Path.Combine(Path.GetTempPath(), $"quorrel-cli-{Guid.NewGuid():N}");
        var (code, output, errors) = RunProgram(["--headless", "--scene", "EngineDemo", "--frames", "240", "--stats", "--prefs", Path.Combine(dir, "prefs.json")]);
        // Uses True rather than Equal so that a failure shows what the program printed as its
        // error.
        Assert.True(code == 0, errors);
        Assert.Contains("headless: 240 frames", output);
        // Only the shape of the rate is checked, because its value depends on the machine.
        Assert.Matches(@"\(\d+ frames/s\)", output);
        Assert.Contains("scene EngineDemo", output);
    }

    /// <summary>
    /// The program gets its writers as arguments and returns its exit code, so no child process is
    /// needed. Both writers end lines with "\n" on every system, which the tests that split the
    /// errors into lines rely on.
    /// </summary>
    private static (int Code, string Output, string Errors) RunProgram(string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// An empty line becomes an empty array, the same as starting with no arguments. There is no
    /// quoting, so a value in a row cannot hold a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    // A build in a private folder has no assets above it; the source tree's are the ones meant.
    private static void UseSourceTreeAssets([CallerFilePath] string here = "")
    {
        try
        {
            // Called only to see whether it throws; the result is dropped, and when a root is
            // found the environment stays as it is.
            AssetLocator.FindRoot();
        }
        catch (DirectoryNotFoundException)
        {
            // The compiler fills in this source file's path, and three steps up from its folder
            // lead to the root: /src/tests/Quorrel.Tests/Desktop becomes /src, then /src/assets.
            // Moving the file to another depth means changing the number of steps.
            var assets = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets"));
            // Holds for the whole process, so tests that run later see it too.
            Environment.SetEnvironmentVariable("QUORREL_ASSETS", assets);
        }
    }
}

using System.Globalization;

namespace Quorrel.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    /// <summary>The scene to open.</summary>
    public string Scene { get; init; } = GameScenes.Menu;

    /// <summary>Whether <c>--scene</c> was given.</summary>
    public bool SceneGiven { get; init; }

    /// <summary>The random seed, when given.</summary>
    public int? Seed { get; init; }

    /// <summary>Where the preference file lives, when given.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>Quit after this many frames, when given.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as a PNG at this path (needs <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run without a window, at fixed 1/60 s steps.</summary>
    public bool Headless { get; init; }

    /// <summary>Play the scene to its end headless.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: play by taps alone, with tap to place on.</summary>
    public bool Taps { get; init; }

    /// <summary>Number of random pointer events for a monkey run, when given.</summary>
    public int? Monkey { get; init; }

    /// <summary>Window size in pixels, when given.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Print draw figures when the run ends.</summary>
    public bool Stats { get; init; }

    /// <summary>Show the help text and quit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the version and quit.</summary>
    public bool Version { get; init; }

    /// <summary>Full screen (true) or a window (false) for this run, when given; else the parents' stored choice.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>A shared screen: full screen, the idle cursor hidden, closing the window opens the parents' gate.</summary>
    public bool Kiosk { get; init; }

    /// <summary>The language of the run (one of the game's codes), when given.</summary>
    public string? Language { get; init; }

    /// <summary>The state the menu opens in, for a picture of it ("cat:N", "gate", "gate:DIGITS", "settings"), when given.</summary>
    public string? MenuDemo { get; init; }

    /// <summary>The folder of the family's pictures, when given (else the user's data folder).</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>A picture file to keep a checked copy of, then quit.</summary>
    public string? AddPicture { get; init; }

    /// <summary>List the kept pictures, then quit.</summary>
    public bool ListPictures { get; init; }

    /// <summary>The name of a kept picture to remove, then quit.</summary>
    public string? RemovePicture { get; init; }

    /// <summary>Whether the run only looks after the family's pictures (adds, lists or removes one).</summary>
    public bool PictureCommand => AddPicture != null || ListPictures || RemovePicture != null;

    /// <summary>Write a recording of the run to this file when it ends, when given.</summary>
    public string? Record { get; init; }

    /// <summary>Play back the recording in this file instead of a new run, when given.</summary>
    public string? Replay { get; init; }

    /// <summary>The seed a windowed game uses when none is given: different every start.</summary>
    public int SeedOrClock => Seed ?? Environment.TickCount;

    /// <summary>The seed a scripted run uses when none is given: the same every run, so runs repeat.</summary>
    public int SeedOrFixed => Seed ?? 1;
}

/// <summary>The outcome of parsing: options, or the reason they could not be read.</summary>
public readonly record struct ParseResult(Options? Options, string? Error)
{
    /// <summary>Whether the command line was good.</summary>
    public bool Ok => Options != null;
}

/// <summary>Reads the program's command line.</summary>
public static class CommandLine
{
    /// <summary>The one usage line printed on a mistake.</summary>
    public const string Usage =
        "usage: quorrel [--scene NAME] [--seed N] [--prefs PATH] [--size WxH] [--frames N [--screenshot FILE.png]] [--headless [--autoplay [--taps]]] [--monkey N] [--lang CODE] [--fullscreen | --windowed] [--kiosk] [--menu-demo STATE] [--pictures DIR] [--add-picture FILE | --list-pictures | --remove-picture NAME] [--record FILE] [--replay FILE] [--stats] [--version] [--help]";

    /// <summary>The text of <c>--help</c>.</summary>
    public static string HelpText =>
        Usage + "\n\n" +
        "  --scene NAME       open scene NAME instead of MenuScene\n" +
        "  --seed N           seed of the random source (default: different every start; 1 in headless runs)\n" +
        "  --prefs PATH       keep the settings in PATH instead of the user's configuration folder\n" +
        "                     (--monkey only reads it, to play with the switches it holds; --autoplay reads it\n" +
        "                     and writes back only the step the game reached, so runs in a row climb)\n" +
        "  --size WxH         open the window at W by H pixels (default 1280x720; try 1024x768 for 4:3)\n" +
        "  --frames N         quit after N frames, each of exactly 1/60 s of game time\n" +
        "  --screenshot FILE  with --frames: save the last frame as a PNG at FILE\n" +
        "  --headless         no window and no sound: the same game loop at fixed 1/60 s steps, as fast as it runs\n" +
        "  --autoplay         with --headless and --scene: play the scene to its end and report\n" +
        "  --taps             with --autoplay: turn tap to place on and play by taps alone, never dragging\n" +
        "  --monkey N         send N random pointer events to the game, without a window, and report\n" +
        "  --lang CODE        show the game in language CODE (" + LanguageCodes + "); default: the parents' choice, else the system's\n" +
        "  --fullscreen       start full screen this time (default: as the parents last chose; F11 switches and is remembered)\n" +
        "  --windowed         start in a window this time\n" +
        "  --kiosk            for a shared screen: full screen, the mouse cursor hidden after 3 s still, and closing the\n" +
        "                     window opens the parents' gate instead of quitting; passing it offers \"Quit the game\"\n" +
        "  --menu-demo STATE  open the menu in STATE, for a picture of it: cat:N (the arrow pressed N times),\n" +
        "                     gate, gate:DIGITS (the gate with DIGITS typed), settings (the settings panel),\n" +
        "                     settings:N (its page N, 0 to 3) or pictures (its page of the family's pictures)\n" +
        "  --pictures DIR     keep the family's own pictures in DIR instead of the user's data folder\n" +
        "  --add-picture FILE keep a checked copy of the picture FILE (PNG, JPEG or BMP) for the games of \"My pictures\":\n" +
        "                     upright, at most 2048 pixels a side, without its metadata; prints where it was kept\n" +
        "  --list-pictures    list the kept pictures\n" +
        "  --remove-picture NAME  remove the kept picture NAME (as --list-pictures shows it)\n" +
        "  --record FILE      write a recording of the run to FILE when it ends: every frame's input and time step,\n" +
        "                     which --replay plays back exactly (in the window, headless, --monkey or --autoplay)\n" +
        "  --replay FILE      play back the recording in FILE, in a window or with --headless; --frames N stops it early\n" +
        "  --stats            when the run ends, print the draw calls and texture switches per frame (in the window),\n" +
        "                     or the frames per second (with --headless)\n" +
        "  --version          print the version and quit\n" +
        "  -h, --help         show this text\n" +
        "\n" +
        "Every run ends by printing \"state\" and a digest of the game's state; a replay of its recording prints the same.\n" +
        "\n" +
        "Keys: F11 toggles full screen (not in a kiosk). Esc does nothing (children press keys); close the window to quit,\n" +
        "or use \"Quit the game\" in the parents' settings (behind the gate), which works in full screen too.\n";

    /// <summary>
    /// Joined from the game's own code list at each use, so the help text and the --lang error name
    /// the same codes that --lang is matched against.
    /// </summary>
    private static string LanguageCodes => string.Join(", ", Quorrel.Content.GameText.Codes);

    /// <summary>Parses <paramref name="args"/>; never throws.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            bool valueTaken = false;
            string? Value()
            {
                valueTaken = true;
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--taps":
                    o = o with { Taps = true };
                    break;
                case "--stats":
                    o = o with { Stats = true };
                    break;
                case "--fullscreen":
                case "--windowed":
                    if (o.FullScreen is bool before && before != (a == "--fullscreen")) return Fail("--fullscreen and --windowed cannot go together");
                    o = o with { FullScreen = a == "--fullscreen" };
                    break;
                case "--kiosk":
                    o = o with { Kiosk = true };
                    break;
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name");
                    o = o with { Scene = v, SceneGiven = true };
                    break;
                }
                case "--prefs":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--prefs needs a file path");
                    o = o with { PrefsPath = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file path");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot writes PNG files; \"{v}\" does not end in .png");
                    o = o with { Screenshot = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a whole number, not \"{v}\"");
                    o = o with { Seed = seed };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--frames needs a count of 1 or more, not \"{v}\"");
                    o = o with { Frames = n };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var size)) return Fail($"--size needs WIDTHxHEIGHT in pixels (at least 320x240), not \"{v}\"");
                    o = o with { WindowSize = size };
                    break;
                }
                case "--monkey":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--monkey needs a count of 1 or more, not \"{v}\"");
                    o = o with { Monkey = n };
                    break;
                }
                case "--lang":
                {
                    var v = Value();
                    int index = Quorrel.Content.GameText.IndexOf(v);
                    if (index < 0) return Fail($"--lang needs one of {LanguageCodes}, not \"{v}\"");
                    o = o with { Language = Quorrel.Content.GameText.Codes[index] };
                    break;
                }
                case "--pictures":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--pictures needs a folder");
                    o = o with { PicturesFolder = v };
                    break;
                }
                case "--add-picture":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) return Fail("--add-picture needs a picture file");
                    o = o with { AddPicture = v };
                    break;
                }
                case "--list-pictures":
                    o = o with { ListPictures = true };
                    break;
                case "--remove-picture":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--remove-picture needs the name of a kept picture");
                    o = o with { RemovePicture = v };
                    break;
                }
                case "--record":
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file path");
                    o = a == "--record" ? o with { Record = v } : o with { Replay = v };
                    break;
                }
                case "--menu-demo":
                {
                    var v = Value();
                    if (!IsMenuDemo(v)) return Fail($"--menu-demo needs cat:N, gate, gate:DIGITS, settings, settings:N or pictures, not \"{v}\"");
                    o = o with { MenuDemo = v };
                    break;
                }
                default:
                    return Fail($"unknown option \"{args[i]}\"");
            }
            // Only an option that reads a value may be given one: "--headless=no" or "--list-pictures=x"
            // must not pass as the switch with its value dropped.
            if (inlineValue != null && !valueTaken) return Fail($"{a} takes no value, not \"{args[i]}\"");
        }

        if (o.Help || o.Version) return new ParseResult(o, null);
        if (o.PictureCommand)
        {
            int commands = (o.AddPicture != null ? 1 : 0) + (o.ListPictures ? 1 : 0) + (o.RemovePicture != null ? 1 : 0);
            if (commands > 1) return Fail("--add-picture, --list-pictures and --remove-picture go one at a time");
            if (o.SceneGiven || o.Headless || o.Autoplay || o.Monkey != null || o.Frames != null || o.Screenshot != null || o.Kiosk || o.FullScreen != null || o.WindowSize != null || o.MenuDemo != null || o.Record != null || o.Replay != null)
                return Fail("--add-picture, --list-pictures and --remove-picture start no game; they go with --pictures DIR only");
        }
        if (o.Replay != null && ReplayConflict(o) is { } other) return Fail($"--replay plays the run as it was recorded; it cannot go with {other}");
        if (o.Screenshot != null && o.Frames == null) return Fail("--screenshot needs --frames N (the frame to save)");
        if (o.Screenshot != null && o.Headless) return Fail("--screenshot needs a window; it cannot go with --headless");
        if (o.WindowSize != null && (o.Headless || o.Monkey != null)) return Fail("--size sets the window; there is none in a headless run");
        if ((o.Kiosk || o.FullScreen != null) && (o.Headless || o.Monkey != null || o.Autoplay))
            return Fail((o.Kiosk ? "--kiosk" : o.FullScreen == true ? "--fullscreen" : "--windowed") + " sets the window; there is none in a headless run");
        if (o.Kiosk && o.FullScreen == false) return Fail("--kiosk runs full screen; it cannot go with --windowed");
        if (o.Autoplay && !o.Headless) return Fail("--autoplay runs only with --headless");
        if (o.Autoplay && !o.SceneGiven) return Fail("--autoplay needs --scene NAME (the game to play)");
        if (o.Monkey != null && o.Screenshot != null) return Fail("--monkey runs without a window; it cannot go with --screenshot");
        if (o.Monkey != null && o.Autoplay) return Fail("--monkey and --autoplay cannot go together");
        if (o.Taps && !o.Autoplay) return Fail("--taps goes with --autoplay (the bot plays by taps)");
        return new ParseResult(o, null);
    }

    // What a recording decides for itself: the run's start, its settings and its window.
    private static string? ReplayConflict(Options o) =>
        o.Record != null ? "--record" : o.SceneGiven ? "--scene" : o.Seed != null ? "--seed" : o.PrefsPath != null ? "--prefs" :
        o.Language != null ? "--lang" : o.MenuDemo != null ? "--menu-demo" : o.Monkey != null ? "--monkey" : o.Autoplay ? "--autoplay" :
        o.Kiosk ? "--kiosk" : o.FullScreen == true ? "--fullscreen" : o.FullScreen == false ? "--windowed" : o.WindowSize != null ? "--size" : null;

    private static bool IsMenuDemo(string? v) =>
        v is "gate" or "settings" or "pictures"
        || (v != null && v.StartsWith("cat:", StringComparison.Ordinal) && v.Length > 4 && v[4..].All(char.IsAsciiDigit))
        || (v != null && v.StartsWith("settings:", StringComparison.Ordinal) && v.Length == 10 && char.IsAsciiDigit(v[9]))
        || (v != null && v.StartsWith("gate:", StringComparison.Ordinal) && v.Length > 5 && v.Length <= 9 && v[5..].All(char.IsAsciiDigit));

    /// <summary>
    /// Reads "WxH" with either case of x; "1024x768" splits at index 4 into 1024 and 768. On false,
    /// size is left at zero by zero.
    /// </summary>
    private static bool TryParseSize(string? v, out (int Width, int Height) size)
    {
        size = default;
        if (v == null) return false;
        int x = v.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width, as in "x768" (0).
        if (x <= 0) return false;
        // Digits only on both sides, so "1024x", "1024 x 768" and "800x600x2" are refused, the
        // last because its height part reads "600x2".
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Both limits are inclusive: 320x240 and 16384x16384 pass.
        if (w < 320 || h < 240 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Leaves Options null, which is what makes ParseResult.Ok false; options read before the
    /// mistake are dropped.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);
}

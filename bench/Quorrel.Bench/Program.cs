/*
 * Runs the whole benchmark, or one probe of it, as the arguments decide. A plain run parses its
 * options and goes to Orchestrate, which hands most probes to child processes through ChildRunner,
 * gathers their results in one BenchRun and then prints the table and optionally writes it as
 * Markdown. The same program started with `--child` does a single probe in Child and reports its
 * result. Peak memory and autoplay are measured by ProcessFigures on the game's own executables.
 * Exit code 2 means bad arguments or missing assets.
 */
using System.Globalization;
using System.Text;
using Quorrel.Desktop;
using Quorrel.Engine.Content;

namespace Quorrel.Bench;

/// <summary>
/// The game's benchmarks: frame cost against a bare raylib loop, allocations, start-up against a bare
/// window, scene loads against decoding alone, headless speed and memory, in one table.
/// </summary>
public static class Program
{
    /// <summary>The command that reruns the benchmarks from the repository's root.</summary>
    public const string RerunCommand =
        "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Quorrel.Bench -- --results bench/RESULTS.md";

    /// <summary>
    /// Leaves out `--child`, which Main accepts only for its own probe processes.
    /// </summary>
    private const string Usage = "usage: quorrel-bench [--results FILE.md] [--scenes NAME,NAME...] [--no-window] [--before DIR] [--published DIR] [--loops N] | --package UNPACKED_FOLDER";

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // Read before any other work, so the launch-parts probe can tell when managed code was
        // entered; the other probes ignore it.
        long mainTicks = DateTime.UtcNow.Ticks;
        // Covers threads started later, while the next line covers this one; numbers then print
        // with a decimal point whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Matched before the option loop, which knows neither `--child` nor `--package` and would
        // reject them as unknown.
        if (args.Length == 3 && args[0] == "--child") return Child(args[1], args[2], mainTicks);
        // The start-up of an unpacked release package against the bare window, and nothing else.
        if (args.Length == 2 && args[0] == "--package") return LaunchProbe.RunPackage(Path.GetFullPath(args[1]), AppContext.BaseDirectory, Console.Out);

        string? results = null;
        List<string>? only = null;
        bool noWindow = false;
        string? before = null, published = null;
        int loops = 500;
        // An option that takes a value matches only when another argument follows. A trailing
        // `--results` therefore falls to the default case and ends with exit code 2.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--results" when i + 1 < args.Length:
                    results = args[++i];
                    break;
                case "--scenes" when i + 1 < args.Length:
                    only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
                    break;
                case "--before" when i + 1 < args.Length:
                    // Made absolute and checked now, so that a mistyped folder stops the run at
                    // once and not after minutes of probes.
                    before = Path.Combine(Path.GetFullPath(args[++i]), OperatingSystem.IsWindows() ? "quorrel.exe" : "quorrel");
                    if (!File.Exists(before))
                    {
                        Console.Error.WriteLine($"quorrel-bench: no game build at {before}");
                        return 2;
                    }
                    break;
                case "--published" when i + 1 < args.Length:
                    published = Path.Combine(Path.GetFullPath(args[++i]), OperatingSystem.IsWindows() ? "quorrel.exe" : "quorrel");
                    if (!File.Exists(published))
                    {
                        Console.Error.WriteLine($"quorrel-bench: no published game at {published}");
                        return 2;
                    }
                    break;
                // A failed parse sets loops to 0, but the case then doesn't match and the default
                // case returns, so that 0 is never used. The index moves on only after a good
                // parse.
                case "--loops" when i + 1 < args.Length && int.TryParse(args[i + 1], out loops):
                    i++;
                    break;
                case "--no-window":
                    noWindow = true;
                    break;
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"quorrel-bench: unknown option \"{args[i]}\"; {Usage}");
                    return 2;
            }
        }
        return Orchestrate(results, only, noWindow, before, published, loops);
    }

    /// <summary>
    /// The kinds must match the names Orchestrate gives to ChildRunner.Run, and each reported type
    /// must match the type asked for there.
    /// </summary>
    private static int Child(string kind, string scene, long mainTicks)
    {
        switch (kind)
        {
            case "headless":
                ChildRunner.Report(HeadlessProbe.Run(scene));
                return 0;
            case "window":
                ChildRunner.Report(SceneWindowProbe.Run(scene));
                return 0;
            case "frame-cost":
                ChildRunner.Report(FrameCostProbe.Run(scene));
                return 0;
            case "long-play":
                // The scene argument carries the loop count for this probe, so "200" means 200
                // loops; text that isn't a number leaves LongPlayProbe's own default.
                if (int.TryParse(scene, out int loops)) LongPlayProbe.Loops = loops;
                ChildRunner.Report(LongPlayProbe.Run());
                return 0;
            case "launch-parts":
                ChildRunner.Report(LaunchProbe.Parts(mainTicks));
                return 0;
            default:
                Console.Error.WriteLine($"quorrel-bench: unknown probe \"{kind}\"");
                return 2;
        }
    }

    private static int Orchestrate(string? resultsPath, List<string>? only, bool noWindow, string? before, string? published, int loops)
    {
        // Progress and warnings go to standard error, which keeps standard output to the machine's
        // facts, the table and the notes.
        var log = Console.Error;
        string assets;
        try
        {
            assets = FindAssets();
        }
        catch (DirectoryNotFoundException e)
        {
            log.WriteLine($"quorrel-bench: {e.Message}");
            return 2;
        }
        var run = new BenchRun();
        // The menu and then the games: both the default selection and the list that `--scenes`
        // names are checked against.
        var scenes = new List<string> { GameScenes.Menu };
        scenes.AddRange(GameScenes.Games);
        if (only != null)
        {
            var unknown = only.Where(s => !scenes.Contains(s)).ToList();
            if (unknown.Count > 0)
            {
                log.WriteLine($"quorrel-bench: unknown scene(s) {string.Join(", ", unknown)}");
                return 2;
            }
            // Keeps the caller's order. A name given twice is measured twice, and the later result
            // replaces the earlier one in the dictionaries.
            scenes = only;
        }
        run.Scenes.AddRange(scenes);
        if (!MachineInfo.IsRelease) log.WriteLine("quorrel-bench: warning: this is a Debug build; figures are only meaningful from -c Release");

        var children = new ChildRunner(assets);
        var timeout = TimeSpan.FromMinutes(4);
        foreach (var scene in scenes)
        {
            log.WriteLine($"headless: {scene}");
            var o = children.Run<HeadlessResult>("headless", scene, timeout);
            // A child that gave no value still leaves an entry holding its failure, so one broken
            // scene doesn't stop the others.
            run.Headless[scene] = o.Value ?? new HeadlessResult { Scene = scene, Error = o.Failure };
        }

        bool display = !noWindow && DesktopWindow.HasDisplay(Environment.GetEnvironmentVariable);
        // The reason is kept for the report, since window, frame cost, launch and long play
        // results all stay unset without a display.
        if (!display) run.WindowSkipped = noWindow ? "skipped (--no-window)" : "needs a display: run under xvfb-run";
        if (display)
        {
            foreach (var scene in scenes)
            {
                log.WriteLine($"window: {scene}");
                var o = children.Run<SceneWindowResult>("window", scene, timeout);
                var r = o.Value ?? new SceneWindowResult { Scene = scene, Error = o.Failure };
                run.Window[scene] = r;
                // The first scene that names a renderer settles it; if none does, MachineInfo
                // leaves out its OpenGL line.
                run.GlRenderer ??= r.GlRenderer;
            }

            // Failed scenes and frame times that aren't finite are dropped first, as an infinite
            // one would sort to the top. Of 1.2, 2.5 and NaN ms the scene at 2.5 is taken; equal
            // times go to the larger mean quad count. With nothing left, the frame cost probe is
            // skipped.
            var busiest = run.Window.Values.Where(r => r.Error == null && double.IsFinite(r.FrameMs))
                .OrderByDescending(r => r.FrameMs).ThenByDescending(r => r.QuadsMean).FirstOrDefault();
            if (busiest != null)
            {
                log.WriteLine($"frame cost: {busiest.Scene} against a bare replay of its quads");
                var o = children.Run<FrameCostResult>("frame-cost", busiest.Scene, TimeSpan.FromMinutes(10));
                run.FrameCost = o.Value ?? new FrameCostResult { Scene = busiest.Scene, Error = o.Failure };
            }

            log.WriteLine("launch: the game against a bare window");
            run.Launch = LaunchProbe.Run(AppContext.BaseDirectory, assets, children, withParts: true, log, before);

            log.WriteLine("memory: the menu's window against a bare window");
            run.Processes = ProcessFigures(assets, scenes, before, published, log, window: true);

            log.WriteLine($"long play: {loops} loops of the menu and a game in one window");
            // The loop count travels in the scene's place, where Child parses it back.
            var lp = children.Run<LongPlayResult>("long-play", loops.ToString(CultureInfo.InvariantCulture), TimeSpan.FromMinutes(30));
            run.LongPlay = lp.Value ?? new LongPlayResult { Error = lp.Failure };
        }
        else run.Processes = ProcessFigures(assets, scenes, before, published, log, window: false);

        string table = Report.Table(run);
        string notes = Report.Notes(run);
        // Called after the last probe because it reads the load average, which is labelled as that
        // of the run's end.
        var machine = MachineInfo.Describe(run.GlRenderer);
        Console.WriteLine();
        foreach (var (name, value) in machine) Console.WriteLine($"{name}: {value}");
        Console.WriteLine();
        Console.Write(table);
        Console.WriteLine();
        Console.Write(notes);

        if (resultsPath != null)
        {
            var md = new StringBuilder();
            md.Append("Rerun from the repository root: `").Append(RerunCommand).Append("`\n\n");
            md.Append("# Benchmark results\n\n");
            foreach (var (name, value) in machine) md.Append("- ").Append(name).Append(": ").Append(value).Append('\n');
            md.Append('\n').Append(table).Append('\n').Append(notes);
            // Resolving the full path first gives a bare file name such as RESULTS.md the working
            // folder as its directory. An existing results file is overwritten.
            var dir = Path.GetDirectoryName(Path.GetFullPath(resultsPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(resultsPath, md.ToString());
            log.WriteLine($"quorrel-bench: wrote {resultsPath}");
        }
        return 0;
    }

    // Peak memory of the menu's window against the bare window's, and headless autoplay as whole processes.
    // Autoplay runs the published build when one is named (compiled ahead of time, as the packages are), else the build beside the bench.
    private static ProcessFigures ProcessFigures(string assets, List<string> scenes, string? before, string? published, TextWriter log, bool window)
    {
        // The game and the bare window are expected beside the bench's own executable.
        string folder = AppContext.BaseDirectory;
        string Exe(string name) => Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        // One preferences file serves every game process started here; the process id in its name
        // keeps two benchmarks running at once from sharing it.
        string prefs = Path.Combine(Path.GetTempPath(), $"quorrel-bench-processes-{Environment.ProcessId}.prefs");
        try
        {
            var game = new List<double>();
            var bare = new List<double>();
            var old = new List<double>();
            string[] menu = ["--frames", ProcessProbe.WindowFrames.ToString(CultureInfo.InvariantCulture), "--prefs", prefs];
            // Without a window this makes no rounds and the peak lists stay empty. The builds take
            // turns within a round, so a change in the machine's load falls on all of them and not
            // on one.
            for (int r = 0; window && r < ProcessProbe.Runs; r++)
            {
                game.Add(ProcessProbe.PeakMemory(Exe("quorrel"), menu, assets));
                bare.Add(ProcessProbe.PeakMemory(Exe("quorrel-bare-window"), ["--frames", ProcessProbe.WindowFrames.ToString(CultureInfo.InvariantCulture)], assets));
                if (before != null) old.Add(ProcessProbe.PeakMemory(before, menu, LaunchProbe.BeforeAssets(before, assets)));
                log.WriteLine($"  peak memory {r + 1}/{ProcessProbe.Runs}: game {game[^1] / 1e6:0} MB, bare window {bare[^1] / 1e6:0} MB");
            }
            var seconds = new Dictionary<string, double>();
            var wall = new Dictionary<string, double[]>();
            var oldWall = new Dictionary<string, double[]>();
            // The menu is dropped, as only games are played to an end by the bot.
            foreach (var scene in scenes.Where(s => GameScenes.Games.Contains(s)))
            {
                log.WriteLine($"autoplay process: {scene}");
                // Played inside this process with seed 1, the seed AutoplayMs passes too, so game
                // time and wall time describe the same play.
                seconds[scene] = ProcessProbe.AutoplayGameSeconds(scene);
                var a = new List<double>();
                var b = new List<double>();
                // Starts at -1 to give one warm-up run whose time is thrown away: with Runs at 5,
                // six runs are made and five kept. The earlier build gets the same warm-up.
                for (int r = -1; r < ProcessProbe.Runs; r++)
                {
                    double ms = ProcessProbe.AutoplayMs(published ?? Exe("quorrel"), scene, prefs, assets);
                    // NaN only fills the variable when there is no earlier build; it is never
                    // added to the list.
                    double oms = before != null ? ProcessProbe.AutoplayMs(before, scene, prefs, LaunchProbe.BeforeAssets(before, assets)) : double.NaN;
                    if (r < 0) continue;
                    a.Add(ms);
                    if (before != null) b.Add(oms);
                }
                wall[scene] = [.. a];
                if (before != null) oldWall[scene] = [.. b];
            }
            return new ProcessFigures
            {
                GamePeak = [.. game],
                BarePeak = [.. bare],
                BeforePeak = [.. old],
                AutoplayGameSeconds = seconds,
                AutoplayMs = wall,
                AutoplayBuild = published != null ? "published, ahead-of-time compiled" : "the build beside the bench",
                BeforeAutoplayMs = oldWall,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // One failure, such as an executable that can't be started or a game the bot doesn't
            // finish, replaces all the figures gathered here, and the rest of the report still
            // goes ahead.
            return new ProcessFigures { Error = Faults.OneLine(e.Message) };
        }
        finally
        {
            // Runs on success and failure alike; a file that was never created is no error.
            File.Delete(prefs);
        }
    }

    // The assets the game would use; a build kept outside the tree looks from the working folder upward.
    private static string FindAssets()
    {
        try
        {
            return AssetLocator.FindRoot();
        }
        catch (DirectoryNotFoundException)
        {
            // From /a/b this tries /a/b/assets, /a/assets and /assets, and takes the nearest.
            for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                // Asking for a pictures folder inside passes over unrelated folders that happen to
                // be called assets.
                if (Directory.Exists(Path.Combine(candidate, "pictures"))) return candidate;
            }
            // Rethrows the locator's own exception, whose message Orchestrate prints before
            // returning 2.
            throw;
        }
    }
}

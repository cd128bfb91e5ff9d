using System.Diagnostics;
using System.Globalization;
using Quorrel.Desktop;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Content;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Testing;
using Raylib_cs;

namespace Quorrel.Bench;

/// <summary>
/// Start-up: the real game executable launched to its menu's first shown frame, against a bare Raylib-cs
/// program launched to its first frame; each measured from just before the process is started to the
/// UTC moment the program prints once its first frame is on screen. Then the game's start-up rebuilt
/// step by step in fresh processes, to show where its time goes.
/// </summary>
public static class LaunchProbe
{
    /// <summary>Timed launches of each program (after one untimed launch of each).</summary>
    public const int Runs = 7;

    /// <summary>Launches both programs in turn and, when <paramref name="withParts"/>, the step-by-step start-up.</summary>
    public static LaunchResult Run(string benchFolder, string assetsRoot, ChildRunner children, bool withParts, TextWriter log, string? before = null)
    {
        string? game = Executable(benchFolder, "quorrel");
        string? bare = Executable(benchFolder, "quorrel-bare-window");
        if (game == null || bare == null)
            return new LaunchResult { Error = $"the game or the bare window was not built beside the harness ({benchFolder})" };

        string prefs = Path.Combine(Path.GetTempPath(), $"quorrel-bench-launch-{Environment.ProcessId}.prefs");
        try
        {
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            var bareMain = new List<double>();
            var bareWindow = new List<double>();
            var beforeMs = new List<double>();
            for (int r = -1; r < Runs; r++)
            {
                // The first launch of each fills the file cache and is not counted.
                var g = Launch(game, ["--prefs", prefs], assetsRoot, withFirstFrameVariable: true);
                var b = Launch(bare, [], assetsRoot, withFirstFrameVariable: false);
                var o = before != null ? Launch(before, ["--prefs", prefs], BeforeAssets(before, assetsRoot), withFirstFrameVariable: true) : default;
                if (r < 0) continue;
                if (before != null) beforeMs.Add(o.FirstFrameMs);
                gameMs.Add(g.FirstFrameMs);
                bareMs.Add(b.FirstFrameMs);
                bareMain.Add(b.MainMs);
                bareWindow.Add(b.WindowMs);
                log.WriteLine($"  launch {r + 1}/{Runs}: game {g.FirstFrameMs:0} ms, bare window {b.FirstFrameMs:0} ms");
            }

            var parts = new List<LaunchParts>();
            var partsMain = new List<double>();
            var partsFirst = new List<double>();
            if (withParts)
            {
                for (int r = -1; r < Runs; r++)
                {
                    long t0 = DateTime.UtcNow.Ticks;
                    var p = children.Run<LaunchParts>("launch-parts", GameScenes.Menu, TimeSpan.FromSeconds(60));
                    if (p.Value is not { } v || v.Error != null) return new LaunchResult { Error = p.Value?.Error ?? p.Failure };
                    if (r < 0) continue;
                    parts.Add(v);
                    partsMain.Add((v.MainTicks - t0) / 1e4);
                    partsFirst.Add((v.FirstFrameTicks - t0) / 1e4);
                }
            }
            return new LaunchResult
            {
                GameMs = [.. gameMs],
                BeforeMs = [.. beforeMs],
                BareMs = [.. bareMs],
                BareToMainMs = [.. bareMain],
                BareWindowMs = [.. bareWindow],
                Parts = [.. parts],
                PartsToMainMs = [.. partsMain],
                PartsFirstFrameMs = [.. partsFirst],
            };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return new LaunchResult { Error = Faults.OneLine(e.Message) };
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    /// <summary>
    /// Start-up of the game as a parent gets it: the executable of an unpacked release package (single
    /// file, trimmed, finding its own assets) launched to its menu's first shown frame, in turn with the
    /// bare window and with the harness's own build of the game (framework-dependent, given the same
    /// assets), <see cref="Runs"/> times each after one untimed launch of each. Prints each launch and
    /// the medians.
    /// </summary>
    public static int RunPackage(string packageFolder, string benchFolder, TextWriter log)
    {
        string? game = Executable(packageFolder, "quorrel");
        string? bare = Executable(benchFolder, "quorrel-bare-window");
        string? built = Executable(benchFolder, "quorrel");
        if (game == null || bare == null || built == null)
        {
            log.WriteLine($"quorrel-bench: no quorrel in {packageFolder} or no bare window beside the harness ({benchFolder})");
            return 2;
        }
        string prefs = Path.Combine(Path.GetTempPath(), $"quorrel-bench-package-{Environment.ProcessId}", "prefs.json");
        try
        {
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            var builtMs = new List<double>();
            for (int r = -1; r < Runs; r++)
            {
                var g = Launch(game, ["--prefs", prefs], assetsRoot: null, withFirstFrameVariable: true);
                var b = Launch(bare, [], assetsRoot: null, withFirstFrameVariable: false);
                var d = Launch(built, ["--prefs", prefs], Path.Combine(packageFolder, "assets"), withFirstFrameVariable: true);
                if (r < 0) continue;
                gameMs.Add(g.FirstFrameMs);
                bareMs.Add(b.FirstFrameMs);
                builtMs.Add(d.FirstFrameMs);
                log.WriteLine($"  launch {r + 1}/{Runs}: package {g.FirstFrameMs:0} ms, bare window {b.FirstFrameMs:0} ms, harness's build {d.FirstFrameMs:0} ms");
            }
            double game50 = Stats.Median(gameMs), bare50 = Stats.Median(bareMs), built50 = Stats.Median(builtMs);
            log.WriteLine($"launch to the first frame, median of {Runs}: package {game50:0} ms (from {gameMs.Min():0} to {gameMs.Max():0}), " +
                $"bare window {bare50:0} ms (from {bareMs.Min():0} to {bareMs.Max():0}), harness's build {built50:0} ms; " +
                $"the package takes {game50 - bare50:0} ms more than the bare window ({game50 / bare50:0.00}x)");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            log.WriteLine($"quorrel-bench: {Faults.OneLine(e.Message)}");
            return 1;
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }

    /// <summary>The assets a build from before plays with: an <c>assets</c> folder beside it (the pictures and font of its day), else today's.</summary>
    public static string BeforeAssets(string exe, string assetsRoot)
    {
        string beside = Path.Combine(Path.GetDirectoryName(exe) ?? ".", "assets");
        return Directory.Exists(beside) ? beside : assetsRoot;
    }

    private readonly record struct Launched(double FirstFrameMs, double MainMs, double WindowMs);

    private static Launched Launch(string exe, string[] args, string? assetsRoot, bool withFirstFrameVariable)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A package finds its own assets, as it does for a parent; the harness's builds are told.
        if (assetsRoot != null) psi.Environment[AssetLocator.OverrideVariable] = assetsRoot;
        else psi.Environment.Remove(AssetLocator.OverrideVariable);
        if (withFirstFrameVariable) psi.Environment[DesktopWindow.ExitAfterFirstFrameVariable] = "1";
        long t0 = DateTime.UtcNow.Ticks;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new InvalidOperationException($"{Path.GetFileName(exe)} did not quit within a minute of starting");
        }
        var stamps = ParseStamps(output.Result);
        if (stamps.FirstFrame == 0)
            throw new InvalidOperationException($"{Path.GetFileName(exe)} exited with {p.ExitCode} without showing a frame: {Faults.OneLine(err.Result.Trim())}");
        double Since(long ticks) => ticks == 0 ? double.NaN : (ticks - t0) / 1e4;
        return new Launched(Since(stamps.FirstFrame), Since(stamps.Main), Since(stamps.Window));
    }

    /// <summary>Reads the "main", "window" and "first frame" lines a launched program prints.</summary>
    public static LaunchStamps ParseStamps(string output)
    {
        long main = 0, window = 0, first = 0;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            int space = line.LastIndexOf(' ');
            if (space < 0 || !long.TryParse(line.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)) continue;
            switch (line[..space])
            {
                case "main": main = ticks; break;
                case "window": window = ticks; break;
                case "first frame": first = ticks; break;
            }
        }
        return new LaunchStamps { Main = main, Window = window, FirstFrame = first };
    }

    private static string? Executable(string folder, string name)
    {
        string path = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The game window's start-up, step by step as the game's window takes it, in this fresh process:
    /// window and icon, sound device, font, settings file and menu built, the menu's pictures made and put on the atlas, first update, mipmaps, first drawing, first show.
    /// </summary>
    public static LaunchParts Parts(long mainTicks)
    {
        try
        {
            string root = AssetLocator.FindRoot();
            // Loaded where the game loads it, as part of building the menu.
            Quorrel.Content.GameContent? content = null;
            string fontPath = FontLibrary.FindDefaultFont(root);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
            Raylib.InitWindow(DesktopWindow.StartWidth, DesktopWindow.StartHeight, "Quorrel");
            if (!Raylib.IsWindowReady()) return new LaunchParts { Error = "cannot open a window" };
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            Raylib.SetWindowMinSize(480, 360);
            Rlgl.DisableBackfaceCulling();
            SetIcon(Path.Combine(root, "pictures", "cow.png"));
            long t1 = Stopwatch.GetTimestamp();
            Raylib.InitAudioDevice();
            long t2 = Stopwatch.GetTimestamp();
            var fonts = new FontLibrary(fontPath);
            var atlas = new TextureAtlas();
            var renderer = new SceneRenderer(atlas, fonts, new QuadWriter());
            long t3 = Stopwatch.GetTimestamp();
            string prefs = Path.Combine(Path.GetTempPath(), $"quorrel-bench-parts-{Environment.ProcessId}.prefs");
            var steps = LoadSteps.Take(
                () => GameSession.Start(GameScenes.Menu, 1, content = WindowContent.Of(root), Quorrel.Engine.Prefs.PreferenceStore.Open(prefs, TextWriter.Null), new SilentAudio(), new RecordingUrlOpener(), aspect: BenchWindow.Aspect),
                runtime =>
                {
                    BenchWindow.Sample(runtime);
                    runtime.Frame(GameSession.FixedStep);
                }, atlas, renderer);
            long firstFrame = DateTime.UtcNow.Ticks;
            double decodeAlone = AssetAliases.DecodeAlone(AssetAliases.DecodedPictures(content!));
            atlas.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            File.Delete(prefs);
            return new LaunchParts
            {
                MainTicks = mainTicks,
                FirstFrameTicks = firstFrame,
                Window = Stats.Ms(t0, t1),
                Audio = Stats.Ms(t1, t2),
                Renderer = Stats.Ms(t2, t3),
                First = steps with { DecodeAlone = decodeAlone },
            };
        }
        catch (Exception e)
        {
            return new LaunchParts { Error = Faults.Describe(e, null) };
        }
    }

    // The window's icon, as the game sets it.
    private static void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon)) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref icon, 128, 128);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}

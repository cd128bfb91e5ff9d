using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorrel.Content;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Content;
using Raylib_cs;

namespace Quorrel.Bench;

/// <summary>
/// The busiest scene's frame (update, drawing and showing; no vsync, no frame limit) against a bare
/// Raylib-cs loop that sends the very same quads: every quad the game's renderer sends in a timed run
/// is recorded, and the bare run that follows replays them with plain rlgl calls, the way raylib's own
/// texture drawing sends them. Game runs and bare runs take turns in one window of one process.
/// </summary>
public static class FrameCostProbe
{
    /// <summary>Frames of the scene's opening left out of every run.</summary>
    public const int SettleFrames = 60;

    /// <summary>Frames timed per run.</summary>
    public const int FramesPerRun = 600;

    /// <summary>Timed runs of each loop (after one untimed run of each).</summary>
    public const int Runs = 7;

    private sealed class RunTimes(int frames)
    {
        public readonly double[] Frame = new double[frames];
        public readonly double[] Submit = new double[frames];
        public readonly double[] Update = new double[frames];
        public readonly double[] Draw = new double[frames];
        public readonly int[] Calls = new int[frames];
        public readonly int[] Quads = new int[frames];
    }

    /// <summary>Measures <paramref name="scene"/>; a fault of the scene becomes the result's error.</summary>
    public static FrameCostResult Run(string scene)
    {
        using var window = BenchWindow.Open();
        string glRenderer = BenchWindow.GlRenderer() ?? "unknown";
        string root = AssetLocator.FindRoot();
        var fonts = new FontLibrary(FontLibrary.FindDefaultFont(root));
        using var atlas = new TextureAtlas();
        var quads = new QuadWriter();
        var renderer = new SceneRenderer(atlas, fonts, quads);
        SceneWorkload? w = null;
        try
        {
            // Each game run records what it sends (into lists the untimed first run has grown large enough, so
            // recording costs a copy of each quad and nothing else) and the bare run after it replays exactly that.
            var record = new List<RecordedQuad>[FramesPerRun];
            for (int i = 0; i < record.Length; i++) record[i] = new List<RecordedQuad>(1024);
            var cleared = new bool[FramesPerRun];
            w = GameRun(scene, renderer, quads, new RunTimes(FramesPerRun), record, cleared);
            BareRun(record, cleared, new RunTimes(FramesPerRun));
            int restartsBefore = atlas.Restarts;

            // The renderer as it drew before its frames were made lighter (the screen cleared under every
            // frame, pictures drawn with their clear margins), in the same window and run, as the figure
            // the frame's goal is set against.
            var games = new List<RunTimes>();
            var bares = new List<RunTimes>();
            var befores = new List<RunTimes>();
            int mismatched = 0;
            for (int r = 0; r < Runs; r++)
            {
                var g = new RunTimes(FramesPerRun);
                w = GameRun(scene, renderer, quads, g, record, cleared);
                games.Add(g);
                var b = new RunTimes(FramesPerRun);
                BareRun(record, cleared, b);
                bares.Add(b);
                for (int i = 0; i < FramesPerRun; i++)
                    if (g.Calls[i] != b.Calls[i]) mismatched++;
                (quads.AlwaysClear, renderer.TrimClearMargins) = (true, false);
                var old = new RunTimes(FramesPerRun);
                GameRun(scene, renderer, quads, old, null, null);
                (quads.AlwaysClear, renderer.TrimClearMargins) = (false, true);
                befores.Add(old);
            }
            int w0 = Raylib.GetScreenWidth(), h0 = Raylib.GetScreenHeight();
            double fill = record.Average(f => Fill.Screens(f, w0, h0));
            double clearedShare = cleared.Count(c => c) / (double)cleared.Length;

            double RunMedian(List<RunTimes> runs, Func<RunTimes, double[]> pick) => Stats.Median(runs.Select(x => pick(x).Average()));
            return new FrameCostResult
            {
                Scene = scene,
                Runs = Runs,
                FramesPerRun = FramesPerRun,
                GameRunsMs = [.. games.Select(x => x.Frame.Average())],
                BareRunsMs = [.. bares.Select(x => x.Frame.Average())],
                GameFrameMs = RunMedian(games, x => x.Frame),
                BeforeFrameMs = RunMedian(befores, x => x.Frame),
                BeforeRunsMs = [.. befores.Select(x => x.Frame.Average())],
                ScreensFilled = fill,
                ClearedShare = clearedShare,
                BareFrameMs = RunMedian(bares, x => x.Frame),
                GameSubmitMs = RunMedian(games, x => x.Submit),
                BareSubmitMs = RunMedian(bares, x => x.Submit),
                GameUpdateMs = RunMedian(games, x => x.Update),
                GameDrawMs = RunMedian(games, x => x.Draw),
                GamePresentMs = RunMedian(games, x => x.Frame.Zip(x.Submit, (f, s) => f - s).ToArray()),
                BarePresentMs = RunMedian(bares, x => x.Frame.Zip(x.Submit, (f, s) => f - s).ToArray()),
                DrawCallsMean = games.Average(x => x.Calls.Average()),
                DrawCallsMax = games.Max(x => x.Calls.Max()),
                BareDrawCallsMean = bares.Average(x => x.Calls.Average()),
                QuadsMean = games.Average(x => x.Quads.Average()),
                QuadsMax = games.Max(x => x.Quads.Max()),
                MismatchedFrames = mismatched,
                AtlasRestarts = atlas.Restarts - restartsBefore,
                AtlasPages = atlas.PageCount,
                GlRenderer = glRenderer,
            };
        }
        catch (Exception e)
        {
            return new FrameCostResult { Scene = scene, Error = Faults.Describe(e, w?.Frames ?? 0), GlRenderer = glRenderer };
        }
    }

    // One run of the game's own loop in a fresh runtime with the same seed, so every run shows the same frames.
    private static SceneWorkload GameRun(string scene, SceneRenderer renderer, QuadWriter quads, RunTimes? times, List<RecordedQuad>[]? record, bool[]? cleared)
    {
        var w = SceneWorkload.Start(scene, WindowContent.Of(AssetLocator.FindRoot()), renderer.Prepare, BenchWindow.Aspect);
        for (int i = 0; i < SettleFrames + FramesPerRun; i++)
        {
            int f = i - SettleFrames;
            if (record != null && f >= 0)
            {
                record[f].Clear();
                quads.Recording = record[f];
            }
            else quads.Recording = null;
            long t0 = Stopwatch.GetTimestamp();
            BenchWindow.Sample(w.Runtime);
            w.Frame();
            long t1 = Stopwatch.GetTimestamp();
            BenchWindow.Begin();
            renderer.Draw(w.Runtime, BenchWindow.MapOf(w.Runtime));
            BenchWindow.EndBlend();
            long t2 = Stopwatch.GetTimestamp();
            BenchWindow.Present();
            long t3 = Stopwatch.GetTimestamp();
            if (cleared != null && f >= 0) cleared[f] = renderer.LastFrame.Cleared;
            if (times == null || f < 0) continue;
            times.Update[f] = Stats.Ms(t0, t1);
            times.Draw[f] = Stats.Ms(t1, t2);
            times.Submit[f] = Stats.Ms(t0, t2);
            times.Frame[f] = Stats.Ms(t0, t3);
            times.Calls[f] = renderer.LastFrame.DrawCalls;
            times.Quads[f] = renderer.LastFrame.Quads;
        }
        quads.Recording = null;
        return w;
    }

    private static void BareRun(List<RecordedQuad>[] record, bool[] cleared, RunTimes times)
    {
        for (int f = 0; f < record.Length; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            // Cleared where the game's frame was cleared.
            if (cleared[f]) Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            int calls = Replay(record[f]);
            Raylib.EndBlendMode();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            times.Submit[f] = Stats.Ms(t0, t1);
            times.Frame[f] = Stats.Ms(t0, t2);
            times.Calls[f] = calls;
            times.Quads[f] = record[f].Count;
        }
    }

    // The quads of one frame with nothing but raylib: a texture switch where the texture changes, four textured vertices each.
    private static int Replay(List<RecordedQuad> frame)
    {
        int calls = 0;
        uint texture = 0;
        bool any = false;
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var q in CollectionsMarshal.AsSpan(frame))
        {
            if (!any || q.Texture != texture)
            {
                any = true;
                texture = q.Texture;
                Rlgl.SetTexture(texture);
                calls++;
            }
            if (Rlgl.CheckRenderBatchLimit(4)) calls++;
            Rlgl.Color4ub(q.R, q.G, q.B, q.A);
            Rlgl.TexCoord2f(q.T0.X, q.T0.Y);
            Rlgl.Vertex2f(q.P0.X, q.P0.Y);
            Rlgl.TexCoord2f(q.T1.X, q.T1.Y);
            Rlgl.Vertex2f(q.P1.X, q.P1.Y);
            Rlgl.TexCoord2f(q.T2.X, q.T2.Y);
            Rlgl.Vertex2f(q.P2.X, q.P2.Y);
            Rlgl.TexCoord2f(q.T3.X, q.T3.Y);
            Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return calls;
    }
}

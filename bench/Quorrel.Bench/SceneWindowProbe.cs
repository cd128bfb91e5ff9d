using System.Diagnostics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Content;

namespace Quorrel.Bench;

/// <summary>
/// One scene in a window, in a process of its own: cold loads (the scene built, updated once and its
/// first frame shown, every picture decoded as the renderer first needs it) against decoding the same
/// pictures alone with the same decoder; then its steady frames: allocations of the update and of the
/// drawing, collections, draw calls and quads.
/// </summary>
public static class SceneWindowProbe
{
    /// <summary>Timed cold loads; the figure is their median. Two more take the load apart.</summary>
    public const int ColdLoads = 7;

    /// <summary>Frames after the loads before counting starts.</summary>
    public const int SettleFrames = 600;

    /// <summary>Frames counted.</summary>
    public const int CountedFrames = 600;

    /// <summary>Frames whose quads are added up for the pixels filled.</summary>
    public const int FillFrames = 120;

    /// <summary>Measures <paramref name="scene"/>; a fault of the scene becomes the result's error.</summary>
    public static SceneWindowResult Run(string scene)
    {
        using var window = BenchWindow.Open();
        string glRenderer = BenchWindow.GlRenderer() ?? "unknown";
        string root = AssetLocator.FindRoot();
        using var aliases = new AssetAliases(root);
        var fonts = new FontLibrary(FontLibrary.FindDefaultFont(root));
        var quads = new QuadWriter();
        TextureAtlas? atlas = null;
        SceneWorkload? w = null;
        try
        {
            // Warm-up on pictures of its own: compiled code and the font, as in a game that has been running.
            var firstContent = aliases.UseNext();
            atlas = new TextureAtlas();
            var renderer = new SceneRenderer(atlas, fonts, quads);
            var previous = SceneWorkload.Start(scene, firstContent, renderer.Prepare, BenchWindow.Aspect);
            w = previous;
            for (int i = 0; i < 120; i++)
            {
                BenchWindow.Sample(previous.Runtime);
                previous.Frame();
                BenchWindow.DrawFrame(renderer, previous.Runtime);
            }
            // Memory as a game showing this scene uses it; the cold loads below keep extra copies of its pictures.
            long peak = Process.GetCurrentProcess().PeakWorkingSet64;

            var loads = new List<double>();
            var decodes = new List<double>();
            int pictures = 0;
            LoadPhases? phases = null;
            (double Pixels, double Copy) serialSteps = (double.NaN, double.NaN);
            for (int k = 0; k <= ColdLoads + 1; k++)
            {
                // A fresh atlas holding what the scene before this one showed, as when the game changes scene.
                atlas.Dispose();
                atlas = new TextureAtlas();
                renderer = new SceneRenderer(atlas, fonts, quads);
                BenchWindow.DrawFrame(renderer, previous.Runtime);

                var content = aliases.UseNext();
                // The game rasterises its font once; a copy of the content must not make it do so again.
                content.Font.BackendHandle = fonts.Get(firstContent.Font);
                if (k < ColdLoads)
                {
                    w = SceneWorkload.Prepare(scene, content, renderer.Prepare, BenchWindow.Aspect);
                    long t0 = Stopwatch.GetTimestamp();
                    w.Load();
                    BenchWindow.Sample(w.Runtime);
                    w.Frame();
                    BenchWindow.DrawFrame(renderer, w.Runtime);
                    loads.Add(Stats.MsSince(t0));
                }
                else if (k == ColdLoads)
                {
                    var serial = SceneWorkload.Prepare(scene, content, null, BenchWindow.Aspect);
                    var (pixels, copy) = LoadSteps.Serial(() =>
                    {
                        serial.Load();
                        return serial.Runtime;
                    }, runtime =>
                    {
                        BenchWindow.Sample(runtime);
                        serial.Frame();
                    }, atlas);
                    serialSteps = (pixels, copy);
                }
                else
                {
                    w = SceneWorkload.Prepare(scene, content, null, BenchWindow.Aspect);
                    var taken = w;
                    phases = LoadSteps.Take(() =>
                    {
                        taken.Load();
                        return taken.Runtime;
                    }, runtime =>
                    {
                        BenchWindow.Sample(runtime);
                        taken.Frame();
                    }, atlas, renderer);
                    taken.Runtime.Scenes.SceneLoaded += renderer.Prepare;
                }
                var decoded = AssetAliases.DecodedPictures(content);
                pictures = decoded.Count;
                double alone = AssetAliases.DecodeAlone(decoded);
                if (k < ColdLoads) decodes.Add(alone);
                else if (k == ColdLoads + 1) phases = phases! with { DecodeAlone = alone, SerialPixels = serialSteps.Pixels, SerialCopy = serialSteps.Copy };
            }

            // Steady frames of the last loaded copy.
            var frameMs = new List<double>(CountedFrames);
            long updateBytes = 0, drawBytes = 0, drawCalls = 0, quadCount = 0;
            int maxCalls = 0, maxQuads = 0;
            GcCounts? gcBefore = null;
            for (int i = 0; i < SettleFrames + CountedFrames; i++)
            {
                bool counted = i >= SettleFrames;
                if (i == SettleFrames) gcBefore = GcCounts.Now();
                long t0 = Stopwatch.GetTimestamp();
                BenchWindow.Sample(w.Runtime);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                w.Frame();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                BenchWindow.Begin();
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(w.Runtime, BenchWindow.MapOf(w.Runtime));
                long b3 = GC.GetAllocatedBytesForCurrentThread();
                BenchWindow.EndBlend();
                BenchWindow.Present();
                if (!counted) continue;
                frameMs.Add(Stats.MsSince(t0));
                updateBytes += b1 - b0;
                drawBytes += b3 - b2;
                var s = renderer.LastFrame;
                drawCalls += s.DrawCalls;
                quadCount += s.Quads;
                maxCalls = Math.Max(maxCalls, s.DrawCalls);
                maxQuads = Math.Max(maxQuads, s.Quads);
            }
            var collections = GcCounts.Now().Since(gcBefore!);

            // Screens of pixels filled: the quads of frames after the counted ones, each clipped to the window.
            var filled = new List<double>(FillFrames);
            var filledBefore = new List<double>(FillFrames);
            var frameQuads = new List<RecordedQuad>(1024);
            for (int i = 0; i < 2 * FillFrames; i++)
            {
                // The first half trims the pictures' clear margins; the second, as many frames, draws them whole, the figure it is set beside.
                renderer.TrimClearMargins = i < FillFrames;
                frameQuads.Clear();
                quads.Recording = frameQuads;
                BenchWindow.Sample(w.Runtime);
                w.Frame();
                BenchWindow.DrawFrame(renderer, w.Runtime);
                quads.Recording = null;
                (i < FillFrames ? filled : filledBefore).Add(Fill.Screens(frameQuads, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            }
            renderer.TrimClearMargins = true;
            bool clears = renderer.LastFrame.Cleared;

            // What the drawing allocates, taken on its own: the same state drawn again and again.
            string? drawTypes = null;
            if (drawBytes > 0)
            {
                using var sampler = new AllocationSampler();
                sampler.Start();
                for (int i = 0; i < CountedFrames * 4; i++) BenchWindow.DrawFrame(renderer, w.Runtime);
                drawTypes = sampler.Stop();
            }

            return new SceneWindowResult
            {
                Scene = scene,
                LoadMs = [.. loads],
                DecodeMs = [.. decodes],
                Pictures = pictures,
                Phases = phases,
                FrameMs = Stats.Median(frameMs),
                UpdateBytesPerFrame = (double)updateBytes / CountedFrames,
                DrawBytesPerFrame = (double)drawBytes / CountedFrames,
                Collections = collections,
                DrawCallsMean = (double)drawCalls / CountedFrames,
                DrawCallsMax = maxCalls,
                QuadsMean = (double)quadCount / CountedFrames,
                QuadsMax = maxQuads,
                PeakWorkingSet = peak,
                ScreensFilled = filled.Average(),
                ScreensFilledMax = filled.Max(),
                ScreensFilledBefore = filledBefore.Average(),
                Cleared = clears,
                DrawAllocatedTypes = drawTypes,
                GlRenderer = glRenderer,
                LeftTo = w.LeftTo,
            };
        }
        catch (Exception e)
        {
            return new SceneWindowResult { Scene = scene, Error = Faults.Describe(e, w?.Frames ?? 0), GlRenderer = glRenderer, LeftTo = w?.LeftTo };
        }
        finally
        {
            atlas?.Dispose();
        }
    }
}

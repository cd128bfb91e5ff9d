using System.Diagnostics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Content;

namespace Quorrel.Bench;

/// <summary>
/// A long stretch of play in one window: the menu, then a game, then the menu again, round the twelve
/// games, <see cref="Loops"/> times, each scene drawn for a few frames as the game's window draws it.
/// Resident memory after the first loop against after the last.
/// </summary>
public static class LongPlayProbe
{
    /// <summary>Menu-to-game-and-back loops.</summary>
    public static int Loops { get; set; } = 500;

    /// <summary>Frames each scene is drawn before the next loads (its pictures and the collection after its load included).</summary>
    public const int FramesPerScene = 4;

    /// <summary>Plays the loops; a fault becomes the result's error.</summary>
    public static LongPlayResult Run()
    {
        using var window = BenchWindow.Open();
        string root = AssetLocator.FindRoot();
        var fonts = new FontLibrary(FontLibrary.FindDefaultFont(root));
        using var atlas = new TextureAtlas();
        var renderer = new SceneRenderer(atlas, fonts, new QuadWriter());
        var w = SceneWorkload.Start(GameScenes.Menu, WindowContent.Of(root), renderer.Prepare, BenchWindow.Aspect);
        var clock = Stopwatch.StartNew();
        long rssFirst = 0, heapFirst = 0;
        int pagesMax = 0;
        try
        {
            for (int loop = 1; loop <= Loops; loop++)
            {
                Show(w, renderer);
                w.Runtime.Scenes.LoadNow(GameScenes.Games[(loop - 1) % GameScenes.Games.Count]);
                Show(w, renderer);
                w.Runtime.Scenes.LoadNow(GameScenes.Menu);
                Show(w, renderer);
                pagesMax = Math.Max(pagesMax, atlas.PageCount);
                if (loop == 1) (rssFirst, heapFirst) = Memory();
            }
            var (rss, heap) = Memory();
            return new LongPlayResult
            {
                Loops = Loops,
                RssAfterFirst = rssFirst,
                RssAfterLast = rss,
                HeapAfterFirst = heapFirst,
                HeapAfterLast = heap,
                PagesAtEnd = atlas.PageCount,
                PagesMax = pagesMax,
                Restarts = atlas.Restarts,
                Uploads = atlas.Uploads,
                MsPerLoop = clock.Elapsed.TotalMilliseconds / Loops,
            };
        }
        catch (Exception e)
        {
            return new LongPlayResult { Error = Faults.Describe(e, w.Frames) };
        }
    }

    private static void Show(SceneWorkload w, SceneRenderer renderer)
    {
        for (int i = 0; i < FramesPerScene; i++)
        {
            BenchWindow.Sample(w.Runtime);
            w.Frame();
            BenchWindow.DrawFrame(renderer, w.Runtime);
        }
    }

    // Resident memory of the process now, and the managed heap.
    private static (long Rss, long Heap) Memory()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (self.WorkingSet64, GC.GetTotalMemory(false));
    }
}

using System.Diagnostics;
using Quorrel.Engine.Content;
using Quorrel.Engine.Replay;

namespace Quorrel.Bench;

/// <summary>One scene without a window, in a process of its own: frames per second, allocations, collections, peak memory.</summary>
public static class HeadlessProbe
{
    /// <summary>Shortest warm-up, on a copy of the scene of its own: long enough for the runtime to have recompiled the frame's code optimised.</summary>
    public static readonly TimeSpan WarmUpLength = TimeSpan.FromSeconds(2);

    /// <summary>Frames of the measured copy run before counting, so that its opening is behind it.</summary>
    public const int SettleFrames = 600;

    /// <summary>Frames whose allocations and collections are counted.</summary>
    public const int CountedFrames = 600;

    /// <summary>Timed runs; the figure is their median.</summary>
    public const int Runs = 7;

    /// <summary>Shortest timed run.</summary>
    public static readonly TimeSpan RunLength = TimeSpan.FromSeconds(0.25);

    /// <summary>Measures <paramref name="scene"/>; a fault of the scene becomes the result's error.</summary>
    public static HeadlessResult Run(string scene)
    {
        SceneWorkload? w = null;
        try
        {
            w = SceneWorkload.Start(scene, HeadlessContent.Of(AssetLocator.FindRoot()));
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < WarmUpLength) w.Run(200);

            // The measured copy starts fresh, so its counted frames are the same stretch of the scene a window shows.
            w = SceneWorkload.Start(scene, HeadlessContent.Of(AssetLocator.FindRoot()));
            w.Run(SettleFrames);
            var gcBefore = GcCounts.Now();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            w.Run(CountedFrames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var collections = GcCounts.Now().Since(gcBefore);

            var fps = new double[Runs];
            for (int r = 0; r < Runs; r++)
            {
                long frames = 0;
                var clock = Stopwatch.StartNew();
                do
                {
                    w.Run(200);
                    frames += 200;
                }
                while (clock.Elapsed < RunLength);
                fps[r] = frames / clock.Elapsed.TotalSeconds;
            }
            long peak = Process.GetCurrentProcess().PeakWorkingSet64;

            // What the frames allocate, by type, on another copy from the same point.
            string? types = null;
            if (bytes > 0)
            {
                var again = SceneWorkload.Start(scene, HeadlessContent.Of(AssetLocator.FindRoot()));
                again.Run(SettleFrames);
                using var sampler = new AllocationSampler();
                sampler.Start();
                again.Run(CountedFrames * 10);
                types = sampler.Stop();
            }

            // The window's ring beside the same frames without it: the mouse moving and the steps uneven, as in a window.
            var (moving, _) = Moving(scene, ring: false);
            var (ringed, recorded) = Moving(scene, ring: true);

            return new HeadlessResult
            {
                Scene = scene,
                FramesPerSecond = Stats.Median(fps),
                RunsFps = fps,
                BytesPerFrame = (double)bytes / CountedFrames,
                MeasuredFrames = CountedFrames,
                Collections = collections,
                PeakWorkingSet = peak,
                AllocatedTypes = types,
                LeftTo = w.LeftTo,
                MovingBytesPerFrame = moving,
                RingBytesPerFrame = ringed,
                RecordedBytesPerFrame = recorded,
            };
        }
        catch (Exception e)
        {
            return new HeadlessResult { Scene = scene, Error = Faults.Describe(e, w?.Frames ?? 0), LeftTo = w?.LeftTo };
        }
    }

    // Bytes the update allocates a frame on a fresh copy driven as a window drives it, with the window's
    // ring recording it when asked; and the bytes the ring kept a frame.
    private static (double Allocated, double Recorded) Moving(string scene, bool ring)
    {
        var w = SceneWorkload.Prepare(scene, HeadlessContent.Of(AssetLocator.FindRoot()));
        w.WindowLike = true;
        var recorder = Recorder.Ring();
        if (ring) recorder.Attach(w.Runtime);
        w.Load();
        w.Run(SettleFrames);
        long kept = recorder.BytesWritten;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(CountedFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ((double)bytes / CountedFrames, ring ? (double)(recorder.BytesWritten - kept) / CountedFrames : double.NaN);
    }
}

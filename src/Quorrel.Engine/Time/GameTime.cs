namespace Quorrel.Engine.Time;

/// <summary>The frame clock that components read. The host advances it; nothing reads the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>Longest frame time handed to the game, so that a paused or minimised window does not throw things across the screen.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Seconds since the previous frame, capped at <see cref="MaxFrameTime"/>.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Seconds since the current scene was loaded (sum of capped frame times).</summary>
    public float TimeSinceSceneLoad { get; private set; }

    /// <summary>Seconds since the runtime started (sum of capped frame times).</summary>
    public double TotalTime { get; private set; }

    /// <summary>Number of frames run.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float rawSeconds)
    {
        if (!float.IsFinite(rawSeconds) || rawSeconds < 0) rawSeconds = 0;
        FrameTime = Math.Min(rawSeconds, MaxFrameTime);
        TimeSinceSceneLoad += FrameTime;
        TotalTime += FrameTime;
        FrameCount++;
    }

    internal void ResetSceneTime() => TimeSinceSceneLoad = 0;

    // A replay that starts at a scene load of a run already going takes up its clock there.
    internal void Resume(double totalTime, long frameCount, float frameTime)
    {
        TotalTime = totalTime;
        FrameCount = frameCount;
        FrameTime = frameTime;
        TimeSinceSceneLoad = 0;
    }
}

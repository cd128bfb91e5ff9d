using System.Text.Json.Serialization;

namespace Quorrel.Bench;

/// <summary>Collections during a stretch of frames, by generation.</summary>
public sealed record GcCounts(int Gen0, int Gen1, int Gen2)
{
    /// <summary>The counts so far in this process.</summary>
    public static GcCounts Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>Collections since <paramref name="before"/>.</summary>
    public GcCounts Since(GcCounts before) => new(Gen0 - before.Gen0, Gen1 - before.Gen1, Gen2 - before.Gen2);

    /// <summary>Whether there were none.</summary>
    [JsonIgnore]
    public bool None => Gen0 == 0 && Gen1 == 0 && Gen2 == 0;

    /// <inheritdoc/>
    public override string ToString() => $"{Gen0}/{Gen1}/{Gen2}";
}

/// <summary>One scene without a window: speed, allocations and memory.</summary>
public sealed record HeadlessResult
{
    public required string Scene { get; init; }
    public string? Error { get; init; }
    public double FramesPerSecond { get; init; } = double.NaN;
    public double[] RunsFps { get; init; } = [];
    public double BytesPerFrame { get; init; } = double.NaN;
    public int MeasuredFrames { get; init; }
    public GcCounts? Collections { get; init; }
    public long PeakWorkingSet { get; init; }
    public string? AllocatedTypes { get; init; }
    public string? LeftTo { get; init; }
    /// <summary>The update's bytes a frame with the mouse moving and window-like time steps, without and with the window's ring recording it.</summary>
    public double MovingBytesPerFrame { get; init; } = double.NaN;
    public double RingBytesPerFrame { get; init; } = double.NaN;
    /// <summary>What the ring kept of each such frame, packed.</summary>
    public double RecordedBytesPerFrame { get; init; } = double.NaN;
}

/// <summary>Where one instrumented cold load of a scene spent its time, in milliseconds.</summary>
public sealed record LoadPhases
{
    public double Build { get; init; }
    public double Prepare { get; init; }
    public double Update { get; init; }
    public int LatePictures { get; init; }
    public double LateMs { get; init; }
    public double Mipmaps { get; init; }
    public double Draw { get; init; }
    public double Present { get; init; }

    /// <summary>The preparation's work done one picture after another (another cold copy): making the pixels.</summary>
    public double SerialPixels { get; init; }

    /// <summary>… and copying them onto the atlas.</summary>
    public double SerialCopy { get; init; }

    /// <summary>Decoding the picture files alone, one after another.</summary>
    public double DecodeAlone { get; init; }

    [JsonIgnore]
    public double Total => Build + Prepare + Update + LateMs + Mipmaps + Draw + Present;
}

/// <summary>One scene in a window: cold loads against decoding alone, and its steady frames.</summary>
public sealed record SceneWindowResult
{
    public required string Scene { get; init; }
    public string? Error { get; init; }
    public double[] LoadMs { get; init; } = [];
    public double[] DecodeMs { get; init; } = [];
    public int Pictures { get; init; }
    public LoadPhases? Phases { get; init; }
    public double FrameMs { get; init; } = double.NaN;
    public double UpdateBytesPerFrame { get; init; } = double.NaN;
    public double DrawBytesPerFrame { get; init; } = double.NaN;
    public GcCounts? Collections { get; init; }
    public double DrawCallsMean { get; init; } = double.NaN;
    public int DrawCallsMax { get; init; }
    public double QuadsMean { get; init; } = double.NaN;
    public int QuadsMax { get; init; }
    public long PeakWorkingSet { get; init; }
    public double ScreensFilled { get; init; } = double.NaN;
    public double ScreensFilledMax { get; init; } = double.NaN;
    public double ScreensFilledBefore { get; init; } = double.NaN;
    public bool Cleared { get; init; }
    public string? DrawAllocatedTypes { get; init; }
    public string? GlRenderer { get; init; }
    public string? LeftTo { get; init; }
}

/// <summary>The busiest scene's frames against a bare replay of the same quads.</summary>
public sealed record FrameCostResult
{
    public required string Scene { get; init; }
    public string? Error { get; init; }
    public int Runs { get; init; }
    public int FramesPerRun { get; init; }
    public double[] GameRunsMs { get; init; } = [];
    public double[] BareRunsMs { get; init; } = [];
    public double GameFrameMs { get; init; } = double.NaN;
    public double BareFrameMs { get; init; } = double.NaN;
    public double BeforeFrameMs { get; init; } = double.NaN;
    public double[] BeforeRunsMs { get; init; } = [];
    public double ScreensFilled { get; init; } = double.NaN;
    public double ClearedShare { get; init; } = double.NaN;
    public double GameSubmitMs { get; init; } = double.NaN;
    public double BareSubmitMs { get; init; } = double.NaN;
    public double GameUpdateMs { get; init; } = double.NaN;
    public double GameDrawMs { get; init; } = double.NaN;
    public double GamePresentMs { get; init; } = double.NaN;
    public double BarePresentMs { get; init; } = double.NaN;
    public double DrawCallsMean { get; init; } = double.NaN;
    public int DrawCallsMax { get; init; }
    public double BareDrawCallsMean { get; init; } = double.NaN;
    public double QuadsMean { get; init; } = double.NaN;
    public int QuadsMax { get; init; }
    public int MismatchedFrames { get; init; }
    public int AtlasRestarts { get; init; }
    public int AtlasPages { get; init; }
    public string? GlRenderer { get; init; }
}

/// <summary>Moments of one start of a program, in UTC ticks (0 when the program does not report it).</summary>
public sealed record LaunchStamps
{
    public long Main { get; init; }
    public long Window { get; init; }
    public long FirstFrame { get; init; }
}

/// <summary>A start-up rebuilt step by step in a fresh process, to show where its time goes (milliseconds).</summary>
public sealed record LaunchParts
{
    public string? Error { get; init; }
    public long MainTicks { get; init; }
    public long FirstFrameTicks { get; init; }
    public double Window { get; init; }
    public double Audio { get; init; }
    public double Renderer { get; init; }
    public LoadPhases? First { get; init; }
}

/// <summary>Launches of the game and of the bare window, each to its first frame.</summary>
public sealed record LaunchResult
{
    public string? Error { get; init; }
    public double[] GameMs { get; init; } = [];
    public double[] BeforeMs { get; init; } = [];
    public double[] BareMs { get; init; } = [];
    public double[] BareToMainMs { get; init; } = [];
    public double[] BareWindowMs { get; init; } = [];
    public double[] PartsToMainMs { get; init; } = [];
    public double[] PartsFirstFrameMs { get; init; } = [];
    public LaunchParts[] Parts { get; init; } = [];
}

/// <summary>A long stretch of play in one window: memory after the first loop and after the last.</summary>
public sealed record LongPlayResult
{
    public string? Error { get; init; }
    public int Loops { get; init; }
    public long RssAfterFirst { get; init; }
    public long RssAfterLast { get; init; }
    public long HeapAfterFirst { get; init; }
    public long HeapAfterLast { get; init; }
    public int PagesAtEnd { get; init; }
    public int PagesMax { get; init; }
    public int Restarts { get; init; }
    public int Uploads { get; init; }
    public double MsPerLoop { get; init; } = double.NaN;

    [JsonIgnore]
    public double Ratio => RssAfterFirst > 0 ? (double)RssAfterLast / RssAfterFirst : double.NaN;
}

/// <summary>Whole processes measured from outside: peak memory of a window, headless autoplay's wall time.</summary>
public sealed record ProcessFigures
{
    public string? Error { get; init; }
    public double[] GamePeak { get; init; } = [];
    public double[] BarePeak { get; init; } = [];
    public double[] BeforePeak { get; init; } = [];
    public Dictionary<string, double> AutoplayGameSeconds { get; init; } = [];
    public Dictionary<string, double[]> AutoplayMs { get; init; } = [];
    public string? AutoplayBuild { get; init; }
    public Dictionary<string, double[]> BeforeAutoplayMs { get; init; } = [];
    public double[] BeforeLaunchMs { get; init; } = [];
}

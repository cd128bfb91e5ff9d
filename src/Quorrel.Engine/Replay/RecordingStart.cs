using System.Numerics;

namespace Quorrel.Engine.Replay;

/// <summary>
/// What a recorded run started from: everything besides the frames that a replay needs to start the
/// same game. It holds the game's own choices and numbers only: no path, no name of a person or a
/// computer, no picture.
/// </summary>
public sealed record RecordingStart
{
    /// <summary>The game's version; a replay of another version's recording is refused.</summary>
    public required string GameVersion { get; init; }

    /// <summary>Which build of that version made it (<see cref="RunFacts.Build"/>); another build may replay it another way.</summary>
    public string Build { get; init; } = "";

    /// <summary>The seed of the run's random sources.</summary>
    public int Seed { get; init; }

    /// <summary>The calendar year the run started in (the parents' gate counts birth years from it).</summary>
    public int Year { get; init; }

    /// <summary>The scene the run started in.</summary>
    public required string Scene { get; init; }

    /// <summary>The canvas's size in units when the run started (its height is always 1080).</summary>
    public Vector2 Canvas { get; init; }

    /// <summary>The window's size in pixels when the run started; zero for a run without a window.</summary>
    public int WindowWidth { get; init; }

    /// <summary>The window's height in pixels; zero for a run without a window.</summary>
    public int WindowHeight { get; init; }

    /// <summary>Whether the window filled the screen when the run started.</summary>
    public bool FullScreen { get; init; }

    /// <summary>The language the run showed first (one of the game's codes).</summary>
    public string Language { get; init; } = "en";

    /// <summary>The system's language as the run saw it (the parents may go back to following it).</summary>
    public string SystemLanguage { get; init; } = "en";

    /// <summary>The parents' stored choice of language: an index of the game's, or -1 to follow the system.</summary>
    public int LanguageChoice { get; init; } = -1;

    /// <summary>The state the menu opened in for a picture of it; empty for none.</summary>
    public string MenuDemo { get; init; } = "";

    /// <summary>The game's settings the preference store held (<see cref="RunFacts.SettingKeys"/>), by key in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; } = [];

    /// <summary>What the game's start was asked for beyond its settings, by name (<see cref="RunFacts.Options"/>).</summary>
    public IReadOnlyList<string> Options { get; init; } = [];

    /// <summary>
    /// How many of the family's own pictures the run could play with, and a fingerprint of them (a hash
    /// of their pixels, which tells nothing about them): a replay elsewhere must have the same ones.
    /// </summary>
    public int FamilyPictures { get; init; }

    /// <summary>The fingerprint of the family's pictures; zero when there are none.</summary>
    public ulong FamilyPicturesFingerprint { get; init; }

    /// <summary>Where the run is picked up, when the recording starts at a scene load of a run already going; null for a run's own start.</summary>
    public ResumePoint? Resume { get; init; }
}

/// <summary>A pointer held down across a scene load: its id, where it is and where it went down.</summary>
public readonly record struct HeldPointer(int Id, Vector2 Position, Vector2 PressPosition);

/// <summary>
/// The state a run was in just before a scene load, enough to start it again there: the random sources'
/// steps, the clock, the fingers held down, and what the game keeps across scenes (its settings object).
/// </summary>
public sealed record ResumePoint
{
    /// <summary>Steps of the runtime's random source.</summary>
    public long Draws { get; init; }

    /// <summary>Steps of the effects' random source.</summary>
    public long EffectsDraws { get; init; }

    /// <summary>Game seconds since the run started.</summary>
    public double TotalTime { get; init; }

    /// <summary>Frames run.</summary>
    public long FrameCount { get; init; }

    /// <summary>The last frame's time step, as the runtime holds it (capped).</summary>
    public float FrameTime { get; init; }

    /// <summary>Seconds since the objects that outlive scenes began to.</summary>
    public double SurvivorsTime { get; init; }

    /// <summary>Scene loads so far.</summary>
    public int LoadCount { get; init; }

    /// <summary>Whether the load came at the end of a frame (the game asked for it) rather than from the host.</summary>
    public bool InFrame { get; init; }

    /// <summary>
    /// For a load at the end of a frame, that frame's input packed as a frame record is (empty otherwise):
    /// the new scene's first frame, of no time, which follows the load at once, reads it.
    /// </summary>
    public byte[] FrameInput { get; init; } = [];

    /// <summary>The pointers held down across the load (they stay dead until lifted).</summary>
    public IReadOnlyList<HeldPointer> HeldPointers { get; init; } = [];

    /// <summary>What the game keeps across scene loads, as it packs it (<see cref="ILastingState"/>).</summary>
    public IReadOnlyList<int> Lasting { get; init; } = [];

    /// <summary>The digest of the state just after the load, which a replay that resumes here must reach.</summary>
    public ulong DigestAfterLoad { get; init; }
}

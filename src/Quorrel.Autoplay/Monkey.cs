using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>What a monkey run plays.</summary>
public sealed record MonkeyOptions
{
    /// <summary>Random pointer events to send.</summary>
    public int Events { get; init; } = 10_000;

    /// <summary>Seed of the monkey's hand and of the game's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The scenes every run visits; the run starts in the first one.</summary>
    public IReadOnlyList<string> Scenes { get; init; } = [GameScenes.Menu, .. GameScenes.Games];

    /// <summary>
    /// The start of the game, usually <see cref="GameScenes.All(Quorrel.Content.GameContent)"/> with the run's
    /// content (a test may register a scene of its own after the game's start).
    /// </summary>
    public required Action<Quorrel.Engine.Runtime> Start { get; init; }

    /// <summary>
    /// The window's shape, width over height; when not given, the seed picks one of 16:9, 4:3 and
    /// 16:10, so a few seeds cover the shapes the layouts must hold for.
    /// </summary>
    public float? Aspect { get; init; }

    /// <summary>The shape the run plays at.</summary>
    public float AspectOrFromSeed => Aspect ?? s_shapes[(int)((uint)Seed % (uint)s_shapes.Length)];

    private static readonly float[] s_shapes = [16f / 9f, 4f / 3f, 16f / 10f];

    /// <summary>Game seconds the bot may take to finish a game after the monkey's play.</summary>
    public float BotTimeLimit { get; init; } = Autoplay.DefaultTimeLimit;

    /// <summary>Keep every event, not only the last ones.</summary>
    public bool KeepLog { get; init; }

    /// <summary>
    /// The settings the game plays with (the parents' switches, tap to place and hints among them);
    /// when not given, a fresh store with the first-start defaults.
    /// </summary>
    public PreferenceStore? Prefs { get; init; }

    /// <summary>How the bot plays each game to its end; a scene with a strategy counts as a game.</summary>
    public StrategyRegistry Strategies { get; init; } = AutoplayStrategies.Build();

    /// <summary>Told of the headless host before the run starts (to look at the game after it).</summary>
    public Action<HeadlessHost>? HostCreated { get; init; }

    /// <summary>Records the run, when given: attached to the host's runtime before its first scene.</summary>
    public Quorrel.Engine.Replay.Recorder? Recorder { get; init; }
}

/// <summary>How a monkey run ended.</summary>
/// <param name="Passed">Whether no fault was found.</param>
/// <param name="Reason">The fault, when one was found.</param>
/// <param name="Seed">The run's seed.</param>
/// <param name="Planned">Random events the run was to send.</param>
/// <param name="Events">Random events sent (fewer than planned when a fault stopped the run).</param>
/// <param name="Visited">Scenes shown, in the order first shown.</param>
/// <param name="Seconds">Game seconds simulated.</param>
/// <param name="LastEvents">The last events, oldest first (at most <see cref="Monkey.History"/>).</param>
/// <param name="Log">Every event, when the run kept them; otherwise empty.</param>
/// <param name="BotRuns">Games the bot played to their end after the monkey.</param>
/// <param name="Canvas">Size of the canvas the run started on (a window that changes shape changes it at a later load).</param>
/// <param name="Exception">The type of the exception the game raised, when the fault was one.</param>
public sealed record MonkeyResult(bool Passed, string? Reason, int Seed, int Planned, int Events, IReadOnlyList<string> Visited,
    double Seconds, IReadOnlyList<MonkeyEvent> LastEvents, IReadOnlyList<MonkeyEvent> Log, int BotRuns, System.Numerics.Vector2 Canvas,
    string? Exception = null);

/// <summary>
/// A child hammering the game headless: random taps, presses, holds and drags with the mouse or up to
/// three fingers, aimed at pieces, cards and buttons or anywhere, following the scene changes they
/// cause. Every scene gets its share of events; a game is played to its end by the bot before the
/// monkey leaves it. After every event the run checks what must always hold. Its games never move a
/// step: each is played at the step its settings hold.
/// </summary>
public static class Monkey
{
    /// <summary>Number of events a failure report shows.</summary>
    public const int History = 20;

    /// <summary>Plays one run.</summary>
    public static MonkeyResult Play(MonkeyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scenes.Count == 0) throw new ArgumentException("a monkey run needs at least one scene", nameof(options));
        // A fresh start of the game: no settings object is left from an earlier run in this process.
        ZobSettingsManager.Reset();
        var host = new HeadlessHost(options.Start, options.Seed, options.Prefs ?? PreferenceStore.InMemory(), options.AspectOrFromSeed);
        // Every game is played at the step its settings hold, and none moves, however the monkey's games went.
        ZobGrowth.HoldSteps(host.Runtime);
        options.Recorder?.Attach(host.Runtime);
        options.HostCreated?.Invoke(host);
        return new MonkeySession(host, options).Run();
    }
}

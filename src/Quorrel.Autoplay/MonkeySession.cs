using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>
/// One monkey run: the loop of events, the frames after each, the checks, the scene coverage and the
/// bot's play at the end of each game.
/// </summary>
internal sealed class MonkeySession
{
    private readonly HeadlessHost _host;
    private readonly MonkeyOptions _options;
    private readonly MonkeyHand _hand;
    private readonly Queue<MonkeyEvent> _recent = new();
    private readonly List<MonkeyEvent> _log = [];
    private readonly List<string> _visited = [];
    private readonly Dictionary<string, int> _eventsIn = new(StringComparer.Ordinal);
    private readonly int _share;

    /// <summary>
    /// Most events a scene gets before the run moves on, however long the run: a long run goes round
    /// the scenes again and again, and the bot checks each game at the end of every stay.
    /// </summary>
    private const int LongestStay = 800;

    /// <summary>Events a scene keeps before the run moves on to catch up with its round of the scenes.</summary>
    private const int MinimumStay = 30;

    /// <summary>Events a scene shown before keeps when the run is behind its round of the scenes.</summary>
    private const int RevisitStay = 5;

    /// <summary>Events the monkey gives a game's popup after the bot has finished the game.</summary>
    private const int PopupEvents = 40;

    private Scene _scene = null!;
    private ZobEndMenu? _endMenu;
    private Quorrel.Engine.Ui.Button? _home;
    private MonkeyMemoryWatch? _memory;
    private bool _finished;
    private int _stay;
    private int _popupEvents;
    private bool _firstVisit;
    private int _sent;
    private int _botRuns;
    private string? _fault;
    private string? _exception;
    private Vector2 _startCanvas;

    public MonkeySession(HeadlessHost host, MonkeyOptions options)
    {
        _host = host;
        _options = options;
        _hand = new MonkeyHand(this, host, new Random(options.Seed));
        _share = Math.Clamp(options.Events / options.Scenes.Count, 1, LongestStay);
    }

    public Scene Scene => _scene;

    public bool Failed => _fault != null;

    public MonkeyResult Run()
    {
        try
        {
            _host.Load(_options.Scenes[0]);
            _startCanvas = _host.Runtime.CanvasSize;
            Enter(_host.Scene);
            for (int i = 1; i <= _options.Events && _fault == null; i++)
            {
                _sent = i;
                _stay++;
                _eventsIn[_scene.Name] = _eventsIn.GetValueOrDefault(_scene.Name) + 1;
                _hand.Act(i);
                _fault ??= MonkeyChecks.Pieces(_scene, _host.Runtime.CanvasSize);
                if (_fault == null && i < _options.Events) MoveOnWhenDue(i);
                // The records of sounds and effects are for tests; a long run forgets them.
                if (i % 256 == 0) _host.Log.Clear();
            }
            if (_fault == null) FinishGame("at the end of the run");
        }
        catch (Exception e)
        {
            _fault = Describe(e);
            _exception = e.GetType().Name;
        }
        return new MonkeyResult(_fault == null, _fault, _options.Seed, _options.Events, _sent, _visited, _host.Runtime.Time.TotalTime,
            [.. _recent], _log, _botRuns, _startCanvas, _exception);
    }

    // ---- frames and records ----

    /// <summary>Runs <paramref name="frames"/> frames, watching each; stops early on a fault.</summary>
    public void Step(int frames)
    {
        for (int f = 0; f < frames && _fault == null; f++)
        {
            _host.StepFrames(1);
            AfterFrame();
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>, watching it.</summary>
    public void StepFrame(float seconds)
    {
        if (_fault != null) return;
        _host.StepFrames(1, seconds);
        AfterFrame();
    }

    /// <summary>Records an event that is about to run.</summary>
    public void Record(int number, string pointer, string kind, Vector2? at, Vector2? to, int frames, string? note = null)
    {
        var e = new MonkeyEvent(number, _host.Runtime.Time.TotalTime, _scene.Name, pointer, kind, at, to, frames, note);
        _recent.Enqueue(e);
        while (_recent.Count > Monkey.History) _recent.Dequeue();
        if (_options.KeepLog) _log.Add(e);
    }

    /// <summary>Records a fault found by the hand.</summary>
    public void Fail(string reason) => _fault ??= reason;

    private void AfterFrame()
    {
        var now = _host.Runtime.Scenes.Current!;
        if (now != _scene)
        {
            // A game may be left early only by its home button.
            if (IsGame(_scene.Name) && !_finished && _endMenu is not { IsOpen: true } && _home is not { ClickCount: > 0 })
            {
                _fault = $"{_scene.Name} was left for {now.Name} before its end-of-level popup opened";
                return;
            }
            var left = _scene;
            _scene = now;
            Record(0, "game", "scene", null, null, 0, $"{left.Name} -> {now.Name}");
            Enter(now);
        }
        if (!_finished && _endMenu is { IsOpen: true }) _finished = true;
        if (_memory != null) _fault ??= _memory.Frame();
    }

    private void Enter(Scene scene)
    {
        _scene = scene;
        _endMenu = scene.FindComponent<ZobEndMenu>();
        _home = scene.Root.Find("HomeButton")?.GetComponent<Quorrel.Engine.Ui.Button>();
        _memory = scene.FindComponent<ZobMatcherScript>() is { } m ? new MonkeyMemoryWatch(m) : null;
        _finished = false;
        _stay = 0;
        _popupEvents = 0;
        _host.FrameTime = _hand.NextFrameTime();
        _firstVisit = !_visited.Contains(scene.Name);
        if (_firstVisit) _visited.Add(scene.Name);
    }

    private bool IsGame(string scene) => _options.Strategies.Has(scene);

    // ---- coverage ----

    // Every scene of the run is shown. A scene moves on once it has had its share of events; a run
    // that has fallen behind its round of the scenes moves on sooner: after a short stay in a scene
    // shown for the first time, after a few events in one shown before. A game that is moved on from
    // is first played to its popup by the bot; when the run is not behind, the popup then gets a few
    // events of its own (its buttons may well take the monkey elsewhere). Then the next scene not yet
    // shown is loaded, or, once all have been shown, the one that has had the fewest events.
    private void MoveOnWhenDue(int sent)
    {
        if (_popupEvents > 0)
        {
            if (--_popupEvents > 0) return;
        }
        else
        {
            var scenes = _options.Scenes;
            int due = Math.Min(scenes.Count, sent / _share + 1);
            int shown = 0;
            foreach (var s in scenes)
                if (_visited.Contains(s)) shown++;
            bool behind = shown < due;
            int stay = !behind ? _share : _firstVisit ? Math.Min(MinimumStay, _share / 2) : Math.Min(RevisitStay, _share / 2);
            if (_stay < Math.Max(1, stay)) return;
            if (IsGame(_scene.Name) && !_finished)
            {
                FinishGame(behind ? "before the run moves on" : "after its share of events");
                if (_fault != null) return;
                _popupEvents = behind ? 0 : Math.Min(PopupEvents, _share / 3);
                if (_popupEvents > 0) return;
            }
        }
        string? next = NextScene();
        if (next == null) return;
        _hand.LiftAll(0, "lift");
        if (_fault != null) return;
        Record(0, "monkey", "load", null, null, 0, next);
        _host.Load(next);
        Enter(_host.Scene);
    }

    private string? NextScene()
    {
        var scenes = _options.Scenes;
        foreach (var s in scenes)
            if (!_visited.Contains(s)) return s;
        string? next = null;
        int fewest = int.MaxValue;
        foreach (var s in scenes)
        {
            if (s == _scene.Name) continue;
            int n = _eventsIn.GetValueOrDefault(s);
            if (n < fewest) { fewest = n; next = s; }
        }
        return next;
    }

    // ---- the end of a game ----

    // Before the monkey moves on from a game (and at the end of the run): the fingers lift, the
    // pieces must come to rest, and the bot must be able to play the game from here to its popup.
    private void FinishGame(string when)
    {
        _hand.LiftAll(0, "lift");
        if (_fault != null || !IsGame(_scene.Name) || _finished) return;
        _hand.Still(0);
        if (_fault != null || _finished) return;
        string name = _scene.Name;
        Record(0, "bot", "play", null, null, 0, $"plays {name} to its popup {when}");
        var result = Autoplay.PlayToEnd(_host, name, _options.BotTimeLimit, _options.Strategies, _options.Seed);
        _botRuns++;
        if (!result.Completed)
        {
            _fault = $"the bot could not finish {name} after the monkey's play: {result.Reason}";
            return;
        }
        // The bot's frames ran outside the watch; take up the scene as it is now.
        if (_host.Runtime.Scenes.Current != _scene) Enter(_host.Runtime.Scenes.Current!);
        _finished = true;
    }

    private static string Describe(Exception e)
    {
        var lines = (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string where = lines.Length == 0 ? "" : "\n    " + string.Join("\n    ", lines.Take(8));
        return $"exception {e.GetType().FullName}: {e.Message}{where}";
    }
}

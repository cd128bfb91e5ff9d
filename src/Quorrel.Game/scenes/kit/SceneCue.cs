using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// Scene wiring for moments that have no event of their own, set up by a scene's builder: actions run
/// once when the scene starts (after the components created before this one have started), actions
/// run each time the cue's object comes on screen, actions run each time a watched condition turns
/// true, and settings that follow a condition. Conditions are looked at at the start of every frame,
/// before the pointer is read, and again at its end, so what they switch holds for the next input.
/// </summary>
public sealed class SceneCue : Component, IStateWatch
{
    private readonly List<Action> _atStart = [];
    private readonly List<Action> _whenShown = [];
    private readonly List<Watch> _watches = [];
    private long _createdOnFrame = -1;

    private sealed class Watch(Func<bool> condition, Action<bool> apply, bool risingOnly)
    {
        public Func<bool> Condition { get; } = condition;
        public Action<bool> Apply { get; } = apply;
        public bool RisingOnly { get; } = risingOnly;
        public bool Last { get; set; }
        public bool Seen { get; set; }
    }

    /// <summary>Runs <paramref name="action"/> once, when the scene starts.</summary>
    public SceneCue AtStart(Action action)
    {
        _atStart.Add(action);
        return this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> each time the cue's object comes on screen (shown, or its parent
    /// shown). An object that is on screen as the scene is built has not come on screen: only the shows
    /// from the scene's first frame on count.
    /// </summary>
    public SceneCue WhenShown(Action action)
    {
        _whenShown.Add(action);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> each time <paramref name="condition"/> turns from false to true.</summary>
    public SceneCue WhenBecomes(Func<bool> condition, Action action)
    {
        _watches.Add(new Watch(condition, on => { if (on) action(); }, risingOnly: true));
        return this;
    }

    /// <summary>Gives <paramref name="apply"/> the value of <paramref name="condition"/> whenever it changes (and once at first).</summary>
    public SceneCue Follow(Func<bool> condition, Action<bool> apply)
    {
        _watches.Add(new Watch(condition, apply, risingOnly: false));
        return this;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => _createdOnFrame = Runtime.Time.FrameCount;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        foreach (var a in _atStart) a();
    }

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        // A scene is built between frames, so the activation that comes with the build falls on the
        // frame the cue was created in; every show by the game comes on a later one.
        if (Runtime.Time.FrameCount == _createdOnFrame) return;
        foreach (var a in _whenShown) a();
    }

    /// <inheritdoc/>
    public void Look()
    {
        foreach (var w in _watches)
        {
            bool now = w.Condition();
            if (w.Seen && now == w.Last) continue;
            bool first = !w.Seen;
            w.Seen = true;
            w.Last = now;
            if (w.RisingOnly && (first || !now)) continue;
            w.Apply(now);
        }
    }
}

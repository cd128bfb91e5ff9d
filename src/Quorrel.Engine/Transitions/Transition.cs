using Quorrel.Engine.Components;

namespace Quorrel.Engine.Transitions;

/// <summary>
/// An animation of its object between a rest state (as authored, taken when the scene is built) and
/// an away state. Transition in shows the object and animates from away to rest; transition out
/// animates from where the object is to away and then, if <see cref="HideAfterOut"/>, hides it. Each
/// direction waits <see cref="Delay"/>, runs for <see cref="Duration"/> along its curve and then
/// raises its completion event, to which scenes bind operations.
/// </summary>
public abstract class Transition : Component, IAnimated
{
    // Progress is measured from the call: the frame time of the frame in which a transition starts
    // was spent before the call, so that frame adds nothing (whichever phase of the frame the call
    // came from). Completion is then due at delay + duration of scene time after the call.
    private const float TimeTolerance = 1e-6f;

    private bool _running;
    private bool _in;
    private float _elapsed;
    private long _startFrame = -1;

    /// <summary>Seconds before the animation moves.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds the animation takes.</summary>
    public float Duration { get; set; } = 0.4f;

    /// <summary>Curve of the way in.</summary>
    public Easing InCurve { get; set; } = Easing.CubicOut;

    /// <summary>Curve of the way out.</summary>
    public Easing OutCurve { get; set; } = Easing.CubicIn;

    /// <summary>Hide the object once the way out has ended.</summary>
    public bool HideAfterOut { get; set; } = true;

    /// <summary>Raised when a transition in has ended.</summary>
    public event Action? InCompleted;

    /// <summary>Raised when a transition out has ended.</summary>
    public event Action? OutCompleted;

    /// <summary>Whether an animation is under way.</summary>
    public bool IsRunning => _running;

    /// <summary>Whether the latest animation started was a transition in.</summary>
    public bool LastWasIn => _in;

    /// <summary>Short name of the kind, for records ("move", "scale", ...).</summary>
    public abstract string Kind { get; }

    /// <summary>Shows the object and animates it from its away state to its rest state.</summary>
    public void TransitionIn()
    {
        Runtime.Log?.Transitions.Add(new Platform.TransitionRun(GameObject.Name, Kind, true, GameObject.Scene.SceneTime));
        _in = true;
        _elapsed = 0;
        _startFrame = Runtime.Time.FrameCount;
        _running = true;
        BeginIn();
        GameObject.Show();
        if (Delay <= 0 && Duration <= 0) Finish();
    }

    /// <summary>Animates the object from where it is to its away state.</summary>
    public void TransitionOut()
    {
        Runtime.Log?.Transitions.Add(new Platform.TransitionRun(GameObject.Name, Kind, false, GameObject.Scene.SceneTime));
        _in = false;
        _elapsed = 0;
        _startFrame = Runtime.Time.FrameCount;
        _running = true;
        BeginOut();
        if (Delay <= 0 && Duration <= 0) Finish();
    }

    /// <summary>Takes the object's present state as its rest state.</summary>
    public abstract void CaptureRest();

    /// <summary>Puts the object at the start of the way in (the away state) and remembers where the way out starts.</summary>
    protected abstract void BeginIn();

    /// <summary>Remembers where the way out starts.</summary>
    protected abstract void BeginOut();

    /// <summary>Applies eased progress <paramref name="e"/> (0 start, 1 end) of the current direction.</summary>
    protected abstract void Apply(bool goingIn, float e);

    /// <inheritdoc/>
    protected internal override void OnCreated() => CaptureRest();

    /// <inheritdoc/>
    public void Advance(float dt)
    {
        if (!_running) return;
        if (Runtime.Time.FrameCount == _startFrame) return;
        _elapsed += dt;
        if (_elapsed + TimeTolerance < Delay) return;
        float run = _elapsed - Delay;
        if (Duration <= 0 || run + TimeTolerance >= Duration)
        {
            Finish();
            return;
        }
        Apply(_in, Ease.Evaluate(_in ? InCurve : OutCurve, MathF.Max(0f, run) / Duration));
    }

    private void Finish()
    {
        _running = false;
        bool wasIn = _in;
        Apply(wasIn, Ease.Evaluate(wasIn ? InCurve : OutCurve, 1f));
        if (wasIn) InCompleted?.Invoke();
        else
        {
            if (HideAfterOut) GameObject.Hide();
            OutCompleted?.Invoke();
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Scheduling;
using Quorrel.Engine.Time;

namespace Quorrel.Engine.Components;

/// <summary>
/// Behaviour attached to a scene object. Its life: created (with its scene, before any component of
/// the scene starts), started (before its first frame tick), frame ticks while enabled on an active
/// object, destroyed with its object or scene.
/// </summary>
/// <remarks>
/// Delayed calls find an operation by its name when they are made. The attribute tells the trimmer of a
/// release build to keep the methods of every component type, so an operation that only a name reaches
/// is still there.
/// </remarks>
[DynamicallyAccessedMembers(DelayedCall.KeptMembers)]
public abstract class Component
{
    private bool _enabled = true;
    private bool _activated;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject { get; internal set; } = null!;

    /// <summary>The runtime the component lives in (time, input, random, audio, preferences, scenes).</summary>
    public Runtime Runtime => GameObject.Scene.Runtime;

    /// <summary>The frame clock.</summary>
    protected GameTime Time => Runtime.Time;

    /// <summary>The touch list and the mouse.</summary>
    protected InputState Input => Runtime.Input;

    /// <summary>The runtime's seeded random source.</summary>
    protected GameRandom Random => Runtime.Random;

    internal long CreationIndex { get; set; }
    internal bool WasCreated { get; set; }
    internal bool HasStarted { get; set; }
    internal bool IsDestroyed { get; set; }

    /// <summary>A disabled component gets neither frame ticks nor pointer events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && GameObject.Scene.IsBuilt && WasCreated && GameObject.ActiveInScene)
                SetActivated(value);
        }
    }

    /// <summary>Enabled and on an object that is active in its scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInScene;

    internal void SetActivated(bool active)
    {
        if (_activated == active || IsDestroyed) return;
        _activated = active;
        if (active) OnActivated();
        else OnDeactivated();
    }

    /// <summary>Runs once for every component of a scene while it is built, before any of them starts.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs once, before the first frame tick (the first frame on which the component is active and enabled).</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame while the component is active and enabled.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs when the component becomes active and enabled (also after creation, if it is).</summary>
    protected internal virtual void OnActivated() { }

    /// <summary>Runs when the component stops being active and enabled.</summary>
    protected internal virtual void OnDeactivated() { }

    /// <summary>Runs when the component is destroyed, with its object or its scene.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Calls this component's own parameterless operation <paramref name="operation"/> (case-sensitive;
    /// pass <c>nameof(...)</c>) <paramref name="delaySeconds"/> seconds of scene time from now.
    /// Throws at once when the component has no such operation.
    /// </summary>
    public void Invoke(string operation, float delaySeconds) =>
        GameObject.Scene.Scheduler.ScheduleCall(this, DelayedCall.Resolve(GetType(), operation), operation, delaySeconds);

    /// <summary>
    /// Cancels this component's pending delayed calls of <paramref name="operation"/> (all of them when
    /// null). Throws, as <see cref="Invoke"/> does, when the component has no such operation.
    /// </summary>
    public void CancelInvoke(string? operation = null)
    {
        if (operation != null) DelayedCall.Resolve(GetType(), operation);
        GameObject.Scene.Scheduler.CancelCalls(this, operation);
    }

    /// <summary>
    /// Whether a delayed call of <paramref name="operation"/> is pending for this component. Throws, as
    /// <see cref="Invoke"/> does, when the component has no such operation: a misspelt name would
    /// otherwise read as "nothing pending" for ever.
    /// </summary>
    public bool IsInvoking(string operation)
    {
        DelayedCall.Resolve(GetType(), operation);
        return GameObject.Scene.Scheduler.HasCall(this, operation);
    }

    /// <summary>
    /// Starts a stepwise routine: each value it yields is a wait in seconds before its next step
    /// (0 waits for the next frame). The first step runs at once. The routine ends with the component's scene.
    /// </summary>
    public Routine StartRoutine(IEnumerator<float> routine) => GameObject.Scene.Scheduler.StartRoutine(this, routine);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

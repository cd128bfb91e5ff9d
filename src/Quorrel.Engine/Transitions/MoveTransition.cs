using System.Numerics;

namespace Quorrel.Engine.Transitions;

/// <summary>Slides its object in from an offset and out to an offset (anchored units for UI elements).</summary>
public sealed class MoveTransition : Transition
{
    private Vector2 _rest, _from;

    /// <summary>Where the way in starts, relative to the rest position.</summary>
    public Vector2 InOffset { get; set; } = new(0, -1200);

    /// <summary>Where the way out ends, relative to the rest position.</summary>
    public Vector2 OutOffset { get; set; } = new(0, -1200);

    /// <inheritdoc/>
    public override string Kind => "move";

    /// <summary>The rest position.</summary>
    public Vector2 Rest { get => _rest; set => _rest = value; }

    private Vector2 Current
    {
        get => GameObject.Rect != null ? GameObject.Rect.AnchoredPosition : new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
        set
        {
            if (GameObject.Rect != null) GameObject.Rect.AnchoredPosition = value;
            else GameObject.LocalPosition = new Vector3(value, GameObject.LocalPosition.Z);
        }
    }

    /// <inheritdoc/>
    public override void CaptureRest() => _rest = Current;

    /// <inheritdoc/>
    protected override void BeginIn()
    {
        _from = _rest + InOffset;
        Current = _from;
    }

    /// <inheritdoc/>
    protected override void BeginOut() => _from = Current;

    /// <inheritdoc/>
    protected override void Apply(bool goingIn, float e) =>
        Current = goingIn ? _from + (_rest - _from) * e : _from + (_rest + OutOffset - _from) * e;
}

using System.Numerics;

namespace Quorrel.Engine.Transitions;

/// <summary>
/// Turns its object in from <see cref="AwayRotation"/> to its rest rotation and out to
/// <see cref="AwayRotation"/> (degrees about x, y, z). With the <see cref="Easing.Wiggle"/> curve the
/// way in is a shake about the rest rotation.
/// </summary>
public sealed class RotateTransition : Transition
{
    private Vector3 _rest, _from;

    /// <summary>The rotation of the away state, in degrees.</summary>
    public Vector3 AwayRotation { get; set; } = new(0, 0, 15);

    /// <summary>The rest rotation.</summary>
    public Vector3 Rest { get => _rest; set => _rest = value; }

    /// <inheritdoc/>
    public override string Kind => "rotate";

    /// <inheritdoc/>
    public override void CaptureRest() => _rest = GameObject.LocalRotation;

    /// <inheritdoc/>
    protected override void BeginIn()
    {
        _from = AwayRotation;
        GameObject.LocalRotation = InCurve == Easing.Wiggle ? _rest : _from;
    }

    /// <inheritdoc/>
    protected override void BeginOut() => _from = GameObject.LocalRotation;

    /// <inheritdoc/>
    protected override void Apply(bool goingIn, float e) =>
        GameObject.LocalRotation = goingIn ? _from + (_rest - _from) * e : _from + (AwayRotation - _from) * e;
}

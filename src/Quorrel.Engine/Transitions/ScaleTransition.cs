using System.Numerics;

namespace Quorrel.Engine.Transitions;

/// <summary>Grows its object in from <see cref="AwayScale"/> to its rest scale, and shrinks it out to <see cref="AwayScale"/>.</summary>
public sealed class ScaleTransition : Transition
{
    private Vector3 _rest = Vector3.One, _from;

    /// <summary>The scale of the away state.</summary>
    public Vector3 AwayScale { get; set; } = new(0, 0, 1);

    /// <summary>The rest scale.</summary>
    public Vector3 Rest { get => _rest; set => _rest = value; }

    /// <inheritdoc/>
    public override string Kind => "scale";

    /// <inheritdoc/>
    public override void CaptureRest() => _rest = GameObject.LocalScale;

    /// <inheritdoc/>
    protected override void BeginIn()
    {
        _from = AwayScale;
        GameObject.LocalScale = _from;
    }

    /// <inheritdoc/>
    protected override void BeginOut() => _from = GameObject.LocalScale;

    /// <inheritdoc/>
    protected override void Apply(bool goingIn, float e) =>
        GameObject.LocalScale = _from + ((goingIn ? _rest : AwayScale) - _from) * e;
}

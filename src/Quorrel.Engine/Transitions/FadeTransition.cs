namespace Quorrel.Engine.Transitions;

/// <summary>Fades its object (and everything under it) in from transparent and out to transparent.</summary>
public sealed class FadeTransition : Transition
{
    private float _rest = 1f, _from;

    /// <inheritdoc/>
    public override string Kind => "fade";

    /// <inheritdoc/>
    public override void CaptureRest() => _rest = GameObject.Alpha > 0 ? GameObject.Alpha : 1f;

    /// <inheritdoc/>
    protected override void BeginIn()
    {
        _from = 0;
        GameObject.Alpha = 0;
    }

    /// <inheritdoc/>
    protected override void BeginOut() => _from = GameObject.Alpha;

    /// <inheritdoc/>
    protected override void Apply(bool goingIn, float e) =>
        GameObject.Alpha = goingIn ? _from + (_rest - _from) * e : _from * (1 - e);
}

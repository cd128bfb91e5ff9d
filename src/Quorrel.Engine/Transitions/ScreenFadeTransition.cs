using Quorrel.Engine.Ui;

namespace Quorrel.Engine.Transitions;

/// <summary>
/// A fade that covers the whole screen: its object is a full-canvas plain image. Transition out
/// darkens the screen to the image's colour (and the cover swallows taps); transition in clears it.
/// </summary>
public sealed class ScreenFadeTransition : Transition
{
    private float _from;

    /// <summary>Creates the fade; the object is hidden until it is used.</summary>
    public ScreenFadeTransition()
    {
        HideAfterOut = false;
        InCurve = Easing.Linear;
        OutCurve = Easing.Linear;
        Duration = 0.8f;
    }

    /// <inheritdoc/>
    public override string Kind => "screen-fade";

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        base.OnCreated();
        // An idle cover would darken the screen and swallow every tap: it waits hidden until used.
        if (!IsRunning) GameObject.Hide();
    }

    /// <inheritdoc/>
    public override void CaptureRest()
    {
        var r = GameObject.MakeUi();
        r.Stretch();
        r.TakesPointer = true;
        var img = GameObject.GetComponent<ImageWidget>() ?? GameObject.AddComponent<ImageWidget>();
        img.DrawWithoutSprite = true;
        if (img.Color == Graphics.Color.White) img.Color = Graphics.Color.Black;
        GameObject.SetAsLastSibling();
    }

    /// <inheritdoc/>
    protected override void BeginIn() => _from = GameObject.ActiveSelf ? GameObject.Alpha : 1f;

    /// <inheritdoc/>
    protected override void BeginOut()
    {
        _from = GameObject.ActiveSelf ? GameObject.Alpha : 0f;
        GameObject.Alpha = _from;
        GameObject.Show();
    }

    /// <inheritdoc/>
    protected override void Apply(bool goingIn, float e)
    {
        GameObject.Alpha = goingIn ? _from * (1 - e) : _from + (1 - _from) * e;
        if (goingIn && e >= 1f) GameObject.Hide();
    }
}

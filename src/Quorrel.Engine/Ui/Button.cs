using Quorrel.Engine.Components;
using Quorrel.Engine.Input;

namespace Quorrel.Engine.Ui;

/// <summary>
/// A control: a press on its element, released over it, runs the bound operations. While held it
/// shrinks a little, so a child sees that the press was felt.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _onClick = [];
    private bool _pressed;
    private System.Numerics.Vector3 _scaleBeforePress;

    /// <summary>Factor the button's scale takes while it is held.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Number of clicks handled.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Binds an operation to the click.</summary>
    public Button OnClick(Action operation)
    {
        _onClick.Add(operation);
        return this;
    }

    /// <summary>Runs the bound operations as a click would.</summary>
    public void Click()
    {
        ClickCount++;
        foreach (var a in _onClick.ToArray()) a();
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        if (_pressed) return;
        _pressed = true;
        _scaleBeforePress = GameObject.LocalScale;
        GameObject.LocalScale = _scaleBeforePress * PressedScale;
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e) => Unpress();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e) => Click();

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => Unpress();

    private void Unpress()
    {
        if (!_pressed) return;
        _pressed = false;
        GameObject.LocalScale = _scaleBeforePress;
    }
}

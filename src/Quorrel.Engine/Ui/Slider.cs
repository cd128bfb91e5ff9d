using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

namespace Quorrel.Engine.Ui;

/// <summary>
/// A horizontal bar: a track (its own rectangle), a fill image whose fill amount follows the value,
/// and a handle placed along the track. The value is kept within its range.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>Lowest value.</summary>
    public float MinValue { get; set; }

    /// <summary>Highest value.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>The image that fills from the left as the value grows (horizontal fill).</summary>
    public ImageWidget? FillImage { get; set; }

    /// <summary>The handle; its anchors are moved along the track.</summary>
    public SceneObject? Handle { get; set; }

    /// <summary>The value, kept within <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
            Apply();
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <inheritdoc/>
    protected internal override void OnCreated() => Apply();

    private void Apply()
    {
        if (FillImage != null)
        {
            FillImage.Fill = FillMethod.Horizontal;
            FillImage.FillAmount = Normalized;
        }
        if (Handle?.Rect is { } r)
        {
            var p = r.AnchoredPosition;
            r.AnchorMin = new System.Numerics.Vector2(Normalized, r.AnchorMin.Y);
            r.AnchorMax = new System.Numerics.Vector2(Normalized, r.AnchorMax.Y);
            r.AnchoredPosition = p with { X = 0 };
        }
    }
}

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
    private float _min;
    private float _max = 1f;

    /// <summary>Lowest value; the value moves up to it when it lies below.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>Highest value; the value moves down to it when it lies above.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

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
            // A range authored upside down (the maximum set below the minimum first) must not throw:
            // the minimum wins until the maximum is raised.
            _value = float.IsNaN(value) ? _min : Math.Max(_min, Math.Min(value, _max));
            Apply();
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0f;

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

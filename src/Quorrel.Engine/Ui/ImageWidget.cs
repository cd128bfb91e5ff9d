using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;

namespace Quorrel.Engine.Ui;

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole picture, whatever the fill amount.</summary>
    None,
    /// <summary>The left part of the picture, as wide as the fill amount.</summary>
    Horizontal,
    /// <summary>A pie slice clockwise from the top, the fill amount of a full turn.</summary>
    Radial,
}

/// <summary>Draws a sprite in its object's UI rectangle, tinted, optionally cut by a fill amount.</summary>
public sealed class ImageWidget : Component
{
    private float _fill = 1f;

    /// <summary>The picture; nothing is drawn without one unless <see cref="DrawWithoutSprite"/> is set.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Colour multiplied into the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Draw a plain rectangle of <see cref="Color"/> when there is no sprite.</summary>
    public bool DrawWithoutSprite { get; set; }

    /// <summary>How the fill amount cuts the picture.</summary>
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>Fraction shown, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fit the picture inside the rectangle keeping its aspect, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Cover the whole rectangle keeping the picture's aspect, its middle shown and the edges that
    /// overflow cut off (a backdrop on a screen of any shape); wins over <see cref="PreserveAspect"/>.
    /// </summary>
    public bool Cover { get; set; }
}

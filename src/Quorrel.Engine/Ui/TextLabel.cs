using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;

namespace Quorrel.Engine.Ui;

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Draws a line of text in its object's UI rectangle, centred vertically.</summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Colour of the letters.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>The font; the backend's default when null.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Horizontal alignment.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Colour of a soft outline drawn behind the letters; none when its alpha is 0.</summary>
    public Color Outline { get; set; } = Color.Clear;
}

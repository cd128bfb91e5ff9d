namespace Quorrel.Engine.Graphics;

/// <summary>A rectangle of pixels, origin at the top-left of the texture.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// What an image widget shows: a rectangle of a texture. Several sprites may share one texture
/// (the parts of a picture, or a packed sheet).
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite that shows a whole texture.</summary>
    public Sprite(string name, Texture texture) : this(name, texture, new PixelRect(0, 0, texture.Width, texture.Height)) { }

    /// <summary>A sprite that shows the rectangle <paramref name="source"/> of <paramref name="texture"/>.</summary>
    public Sprite(string name, Texture texture, PixelRect source)
    {
        if (source.X < 0 || source.Y < 0 || source.Width <= 0 || source.Height <= 0 ||
            source.X + source.Width > texture.Width || source.Y + source.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"sprite '{name}' lies outside texture '{texture.Name}'");
        Name = name;
        Texture = texture;
        Source = source;
    }

    /// <summary>Name used in messages and on the contact sheet.</summary>
    public string Name { get; }

    /// <summary>The texture the pixels come from.</summary>
    public Texture Texture { get; }

    /// <summary>The rectangle of <see cref="Texture"/> that this sprite shows.</summary>
    public PixelRect Source { get; }

    /// <summary>Width over height of the source rectangle.</summary>
    public float Aspect => (float)Source.Width / Source.Height;

    /// <inheritdoc/>
    public override string ToString() => Name;
}

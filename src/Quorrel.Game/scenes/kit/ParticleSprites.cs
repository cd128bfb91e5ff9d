using Quorrel.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel;

/// <summary>
/// The pictures a <see cref="ParticleLook"/> throws, by name: catalogue pictures, UI shapes, or the
/// menu's balloon in a few hues. The sprites themselves are looked up when the look is applied.
/// </summary>
public abstract record ParticleSprites
{
    /// <summary>No pictures (the effect draws plain squares).</summary>
    public static ParticleSprites None { get; } = new PictureSet([]);

    /// <summary>Catalogue pictures by name.</summary>
    public static ParticleSprites Pictures(params string[] names) => new PictureSet(names);

    /// <summary>UI shapes by key.</summary>
    public static ParticleSprites Shapes(params string[] keys) => new ShapeSet(keys);

    /// <summary>The menu's balloon, once per hue (in degrees).</summary>
    public static ParticleSprites Balloons(params float[] hues) => new BalloonSet(hues);

    /// <summary>The sprites of <paramref name="parts"/> one after the other, in the order given.</summary>
    public static ParticleSprites Join(params ParticleSprites[] parts) => new JoinedSet(parts);

    /// <summary>A fresh array of the sprites, in the order they were named.</summary>
    public abstract Sprite[] Resolve(GameContent content);

    private sealed record PictureSet(string[] Names) : ParticleSprites
    {
        public override Sprite[] Resolve(GameContent content) => Array.ConvertAll(Names, content.Picture);
    }

    private sealed record ShapeSet(string[] Keys) : ParticleSprites
    {
        public override Sprite[] Resolve(GameContent content) => Array.ConvertAll(Keys, content.Rounded);
    }

    private sealed record BalloonSet(float[] Hues) : ParticleSprites
    {
        public override Sprite[] Resolve(GameContent content) => Array.ConvertAll(Hues, content.MenuArt.Balloon);
    }

    private sealed record JoinedSet(ParticleSprites[] Parts) : ParticleSprites
    {
        public override Sprite[] Resolve(GameContent content) => [.. Parts.SelectMany(p => p.Resolve(content))];
    }
}

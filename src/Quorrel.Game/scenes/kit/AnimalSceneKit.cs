using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>The parts the three animal games share: the board's centre, sounds, panels and bursts.</summary>
internal static class AnimalSceneKit
{
    /// <summary>Where the play area's centre lies from the canvas centre: a little low, clear of the progress bar.</summary>
    public static readonly Vector2 BoardCentre = new(0, -40);

    /// <summary>The scene name's category word ("Farm", "Wild", "Marine").</summary>
    public static string SceneWord(AnimalCategory c) => c switch
    {
        AnimalCategory.Farm => "Farm",
        AnimalCategory.Wild => "Wild",
        _ => "Marine",
    };

    /// <summary>The background set of a category.</summary>
    public static string BackgroundKey(AnimalCategory c) => c switch
    {
        AnimalCategory.Farm => "farm",
        AnimalCategory.Wild => "wild",
        _ => "sea",
    };

    /// <summary>The animal whose picture is <paramref name="picture"/>.</summary>
    public static Animal Animal(string picture) =>
        Catalogue.Animals.FirstOrDefault(a => a.Picture == picture)
        ?? throw new KeyNotFoundException($"no animal with the picture '{picture}'");

    /// <summary>The sounds every drag piece of a scene shares.</summary>
    public sealed record PieceSounds(AudioSource PickUp, AudioSource Success, AudioSource FinalSuccess, AudioSource Bad, AudioSource Twinkle);

    /// <summary>Makes the piece sounds under <paramref name="parent"/>.</summary>
    public static PieceSounds MakePieceSounds(Scene scene, GameContent content, SceneObject parent)
    {
        var root = scene.CreateObject("Sounds", parent);
        return new PieceSounds(
            SceneKit.Sound(scene, "SfxPickUp", root, content.Sound("pickup"), 0.8f),
            SceneKit.Sound(scene, "SfxSuccess", root, content.Sound("success")),
            SceneKit.Sound(scene, "SfxFinalSuccess", root, content.Sound("final_success")),
            SceneKit.Sound(scene, "SfxWrongDrop", root, content.Sound("wrong_drop")),
            SceneKit.Sound(scene, "SfxTwinkle", root, content.Sound("twinkle"), 0.7f));
    }

    /// <summary>A layer for effects just above the front layer, so bursts draw over the pieces but under the popup.</summary>
    public static SceneObject EffectsLayer(Scene scene, GameFrame frame)
    {
        var layer = SceneKit.Fill(scene, "Effects", null);
        layer.SetSiblingIndex(frame.Front.SiblingIndex + 1);
        return layer;
    }

    /// <summary>A burst that stays on <paramref name="target"/>, set up by <paramref name="setup"/>.</summary>
    public static ParticleEffect FollowingBurst(Scene scene, string name, SceneObject layer, SceneObject target, Action<ParticleEffect> setup)
    {
        var p = SceneKit.Burst(scene, name, layer, setup: setup);
        p.GameObject.AddComponent<FollowTarget>().Target = target;
        return p;
    }

    /// <summary>A soft rounded panel behind a start place.</summary>
    public static ImageWidget Panel(Scene scene, GameContent content, string name, SceneObject parent, Vector2 size, Vector2 pos, float alpha = 0.82f)
    {
        var img = SceneKit.Image(scene, name, parent, content.Rounded("panel"), size, pos: pos, preserveAspect: false);
        img.Color = Palette.Cream.WithAlpha(alpha);
        return img;
    }

    /// <summary>
    /// Start places for <paramref name="count"/> pieces beside a picture whose card reaches
    /// <paramref name="cardHalf"/> units either side of the board's centre: the left side takes the odd
    /// one, each side stands its places in as few columns of up to three as it can, as evenly as it can
    /// (the column nearest the picture first, each centred up and down), <paramref name="cell"/> apart
    /// plus a small gap. From the
    /// board's centre, left side first, each column top to bottom.
    /// </summary>
    public static Vector2[] BesideThePicture(int count, float cardHalf, Vector2 cell)
    {
        const float gapAcross = 8, gapUp = 14, fromCard = 10;
        var places = new List<Vector2>();
        foreach (int side in new[] { -1, 1 })
        {
            int here = side < 0 ? (count + 1) / 2 : count / 2;
            int columns = (here + 2) / 3;
            for (int c = 0; c < columns; c++)
            {
                // As even as the count allows, the fuller columns nearest the picture.
                int inColumn = here / columns + (c < here % columns ? 1 : 0);
                float x = side * (cardHalf + fromCard + cell.X / 2 + c * (cell.X + gapAcross));
                for (int r = 0; r < inColumn; r++)
                    places.Add(new Vector2(x, ((inColumn - 1) / 2f - r) * (cell.Y + gapUp)));
            }
        }
        return [.. places];
    }

    /// <summary>A position on the board, from its centre.</summary>
    public static Vector2 OnBoard(float x, float y) => BoardCentre + new Vector2(x, y);
}

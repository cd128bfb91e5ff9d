using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

namespace Quorrel;

public sealed partial class GameFrame
{
    /// <summary>
    /// One decoration of a background: a picture at an anchor of the screen (so it keeps to its
    /// corner from 16:9 to 4:3), either swinging along <paramref name="Swing"/> or, when that is zero,
    /// pulsing.
    /// </summary>
    internal readonly record struct Decoration(string Picture, float Ax, float Ay, Vector2 Pos, float Size, Vector3 Swing = default, float Range = 0, float Speed = 1);

    private static readonly Vector3 s_sideways = Vector3.UnitX;
    private static readonly Vector3 s_upDown = Vector3.UnitY;
    private static readonly Vector3 s_drift = Vector3.Normalize(new Vector3(1, 0.6f, 0));

    /// <summary>The decorations of each background: clouds in the sky, trees and flowers on the ground, bubbles under water, small creatures.</summary>
    internal static Decoration[] DecorationsOf(string background) => background switch
    {
        "farm" =>
        [
            new("cloud", 0.25f, 1f, new(0, -210), 200, s_sideways, 40, 0.35f),
            new("cloud", 0.82f, 1f, new(0, -190), 160, s_sideways, 30, 0.5f),
            new("deciduous_tree", 0f, 0f, new(110, 140), 230),
            new("tulip", 1f, 0f, new(-90, 80), 120),
            new("butterfly", 1f, 0f, new(-210, 260), 90, s_drift, 35, 0.9f),
        ],
        "wild" =>
        [
            new("cloud", 0.2f, 1f, new(0, -200), 190, s_sideways, 40, 0.3f),
            new("cloud", 0.9f, 1f, new(0, -150), 140, s_sideways, 30, 0.45f),
            new("palm_tree", 0f, 0f, new(120, 170), 260),
            new("cactus", 1f, 0f, new(-100, 110), 170),
            new("butterfly", 0f, 0f, new(300, 330), 90, s_drift, 35, 0.8f),
        ],
        "sea" =>
        [
            new("bubbles", 0.05f, 0.3f, new(30, 0), 120, s_upDown, 50, 0.6f),
            new("bubbles", 0.95f, 0.55f, new(-30, 0), 100, s_upDown, 45, 0.75f),
            new("coral", 0f, 0f, new(110, 100), 200),
            new("spiral_shell", 1f, 0f, new(-100, 70), 130),
            new("sailboat", 0.85f, 1f, new(0, -200), 150, s_sideways, 30, 0.4f),
        ],
        "wildfarm" =>
        [
            new("butterfly", 0.05f, 0.08f, new(30, 10), 90, s_drift, 30, 0.8f),
            new("sunflower", 0.97f, 0.06f, new(-20, 20), 110),
            new("honeybee", 0.96f, 0.88f, new(-20, -20), 80, s_drift, 30, 1.1f),
        ],
        "landwater" =>
        [
            new("lady_beetle", 0.04f, 0.08f, new(20, 10), 80, s_drift, 25, 0.7f),
            new("blossom", 0.05f, 0.9f, new(20, -20), 100),
            new("bubbles", 0.96f, 0.1f, new(-20, 20), 100, s_upDown, 40, 0.6f),
        ],
        _ =>
        [
            new("cloud", 0.14f, 1f, new(0, -170), 170, s_sideways, 35, 0.4f),
            new("cloud", 0.8f, 1f, new(0, -190), 170, s_sideways, 35, 0.3f),
            new("balloon", 0f, 0f, new(110, 260), 130, s_upDown, 40, 0.5f),
            new("sunflower", 1f, 0f, new(-100, 100), 150),
        ],
    };

    private void BuildDecorations(GameContent c, SceneObject layer)
    {
        var swinging = new List<MovingObject>();
        var pulsing = new List<SceneObject>();
        int n = 0;
        foreach (var d in DecorationsOf(Style.Background))
        {
            var img = SceneKit.Image(Scene, $"Decoration{n++}_{d.Picture}", layer, c.Picture(d.Picture), new Vector2(d.Size, d.Size), d.Ax, d.Ay, d.Pos);
            if (d.Range > 0)
                swinging.Add(new MovingObject { objTransform = img.GameObject, direction = d.Swing, MoveRange = d.Range, MoveSpeed = d.Speed });
            else
                pulsing.Add(img.GameObject);
        }
        Decorations = layer.AddComponent<BounceObject>();
        Decorations.objArray = [.. swinging];
        Pulse = layer.AddComponent<ZoomSinLoop>();
        Pulse.trArray = [.. pulsing];
        Pulse.zoomFactor = 0.05f;
        layer.AddComponent<DecorationStarter>().bounce = Decorations;
    }
}

/// <summary>Switches every bouncing decoration on when the scene starts.</summary>
public sealed class DecorationStarter : Component
{
    /// <summary>The decorations to switch on.</summary>
    public BounceObject bounce = null!;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        for (int i = 0; i < bounce.objArray.Length; i++) bounce.startAnimationForPzlIdx(i);
    }
}

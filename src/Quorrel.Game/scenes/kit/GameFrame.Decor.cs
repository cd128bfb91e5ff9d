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

    /// <summary>
    /// The decorations of each background: clouds in the sky, a flower on the ground, bubbles under
    /// water, small creatures. Each keeps, over its whole swing or pulse, to a part of the screen that
    /// no game of its background uses for a piece's frame, its place or a resting piece, from 16:9 to
    /// 4:3: the animal games fill the board nearly edge to edge on a 4:3 screen, so theirs sit in the
    /// sky beside the progress bar, in the bottom-left corner and under the middle picture.
    /// </summary>
    internal static Decoration[] DecorationsOf(string background) => background switch
    {
        "farm" =>
        [
            new("cloud", 0f, 1f, new(236, -60), 90, s_sideways, 6, 0.35f),
            new("sun_behind_cloud", 1f, 1f, new(-215, -60), 100, s_sideways, 8, 0.5f),
            new("tulip", 0f, 0f, new(62, 60), 100),
            new("butterfly", 1f, 1f, new(-85, -60), 90, s_drift, 10, 0.9f),
        ],
        "wild" =>
        [
            new("cloud", 0f, 1f, new(236, -60), 90, s_sideways, 6, 0.3f),
            new("sun", 1f, 1f, new(-215, -60), 100),
            new("cactus", 0f, 0f, new(62, 60), 100),
            new("butterfly", 1f, 1f, new(-85, -60), 90, s_drift, 10, 0.8f),
        ],
        "sea" =>
        [
            new("sailboat", 0f, 1f, new(236, -60), 90, s_sideways, 6, 0.4f),
            new("cloud", 1f, 1f, new(-215, -60), 100, s_sideways, 8, 0.3f),
            new("spiral_shell", 0f, 0f, new(62, 60), 100),
            new("sun", 1f, 1f, new(-85, -60), 90),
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
            new("blossom", 0f, 0f, new(60, 760), 100),
            new("bubbles", 0.96f, 0.1f, new(-20, 20), 100, s_upDown, 40, 0.6f),
        ],
        _ =>
        [
            new("cloud", 0f, 1f, new(62, -260), 100, s_sideways, 8, 0.4f),
            new("cloud", 1f, 1f, new(-62, -110), 100, s_sideways, 8, 0.3f),
            new("balloon", 0f, 0f, new(62, 420), 100, s_upDown, 60, 0.5f),
            new("balloon", 1f, 0f, new(-62, 620), 100, s_upDown, 50, 0.4f),
            new("sunflower", 1f, 0f, new(-62, 300), 100),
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

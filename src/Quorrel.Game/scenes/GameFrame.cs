using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// How a game scene's frame looks and restarts: the background set (<c>"farm"</c>, <c>"wild"</c>,
/// <c>"sea"</c>, <c>"mixed"</c>, <c>"wildfarm"</c>, <c>"landwater"</c>) and the scene being played,
/// which the popup's restart button loads again.
/// </summary>
public sealed record FrameStyle(string Background, string SceneName);

/// <summary>
/// The frame every game scene is built on, so that all twelve look and behave alike: the background
/// with its decorations, the board and the front layer for the game's pieces, the progress bar, the
/// end-of-level popup with its clock, the game music and the tap fireworks.
/// </summary>
public sealed class GameFrame
{
    private GameFrame(Scene scene) => Scene = scene;

    /// <summary>The scene the frame was built in.</summary>
    public Scene Scene { get; }

    /// <summary>Full-canvas layer above the background where the game puts its content.</summary>
    public SceneObject Board { get; private set; } = null!;

    /// <summary>Layer above the board that picked-up pieces move under.</summary>
    public SceneObject Front { get; private set; } = null!;

    /// <summary>The progress bar.</summary>
    public ZobProgressScript Progress { get; private set; } = null!;

    /// <summary>The end-of-level popup.</summary>
    public ZobEndMenu EndMenu { get; private set; } = null!;

    /// <summary>The game music.</summary>
    public ZobGameMusic Music { get; private set; } = null!;

    /// <summary>The bouncing decorations of the background.</summary>
    public BounceObject Decorations { get; private set; } = null!;

    /// <summary>Builds the frame into <paramref name="scene"/>.</summary>
    public static GameFrame Build(Scene scene, FrameStyle style)
    {
        var f = new GameFrame(scene);
        var background = SceneKit.Fill(scene, "Background", null);
        f.Decorations = background.AddComponent<BounceObject>();
        f.Board = SceneKit.Fill(scene, "Board", null);
        f.Front = SceneKit.Fill(scene, "Front", null);
        var bar = SceneKit.Ui(scene, "ProgressBar", null, new System.Numerics.Vector2(900, 40), 0.5f, 1f, new System.Numerics.Vector2(0, -60));
        f.Progress = bar.AddComponent<ZobProgressScript>();
        f.Progress.slider = bar.AddComponent<Quorrel.Engine.Ui.Slider>();
        var popup = SceneKit.Fill(scene, "Popup", null);
        f.EndMenu = popup.AddComponent<ZobEndMenu>();
        f.Music = scene.CreateObject("Music").AddComponent<ZobGameMusic>();
        return f;
    }
}

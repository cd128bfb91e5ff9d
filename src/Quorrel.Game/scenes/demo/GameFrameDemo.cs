using Quorrel.Content;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// "FrameDemo" scenes: the game-scene frame with nothing on its board, its bar filling, and its
/// end-of-level popup opening after a moment. "FrameDemo" is built on the farm background, and there is
/// one per background, e.g. "FrameDemo_sea".
/// </summary>
public static class GameFrameDemo
{
    /// <summary>The backgrounds a demo can be built on.</summary>
    public static readonly IReadOnlyList<string> Backgrounds = ["farm", "wild", "sea", "mixed", "wildfarm", "landwater"];

    /// <summary>Registers the demo scenes.</summary>
    public static void Register(SceneManager scenes, GameContent content)
    {
        scenes.Register("FrameDemo", s => Build(s, content, "farm"));
        foreach (var b in Backgrounds)
            scenes.Register($"FrameDemo_{b}", s => Build(s, content, b));
    }

    private static void Build(Scene scene, GameContent content, string background)
    {
        var frame = GameFrame.Build(scene, content, new FrameStyle(background, scene.Name));
        var demo = scene.CreateObject("FrameDemoDriver", frame.Board).AddComponent<FrameDemoDriver>();
        demo.frame = frame;
    }
}

/// <summary>Plays a driver's part in the demo: the bar fills in steps, then the popup opens.</summary>
public sealed class FrameDemoDriver : Component
{
    /// <summary>The frame being shown.</summary>
    public GameFrame frame = null!;

    private int _step;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        frame.Progress.moveSliderTo(0);
        Invoke(nameof(nextLevel), 0.3f);
    }

    private void nextLevel()
    {
        _step++;
        frame.Progress.moveSliderTo(_step / 4f);
        if (_step < 4) Invoke(nameof(nextLevel), 0.25f);
        else Invoke(nameof(openPopup), 0.3f);
    }

    private void openPopup() => frame.EndMenu.showEndPopupWithCelebration();
}

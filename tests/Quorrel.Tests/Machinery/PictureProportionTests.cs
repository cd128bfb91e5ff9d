using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// Pictures keep their proportions wherever they are drawn: every image widget showing a picture (an
/// animal, a piece or part of one, a decoration, a card back) is drawn at the picture's own aspect,
/// in every scene, through a whole game played by the bot, on a wide and on a 4:3 screen. The
/// background covers the whole screen at its own aspect too, its edges cut off. The shapes drawn in
/// code for panels, buttons and bars are made to be stretched.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class PictureProportionTests
{
    public PictureProportionTests() => GameStatics.Reset();

    public static TheoryData<string, float> Scenes()
    {
        var rows = new TheoryData<string, float>();
        foreach (var aspect in new[] { 16f / 9f, 4f / 3f })
            foreach (var scene in GameScenes.Games.Prepend(GameScenes.Menu))
                rows.Add(scene, aspect);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_picture_is_drawn_at_its_own_aspect_throughout_a_game(string scene, float aspect)
    {
        var host = new HeadlessHost(TestContent.AllScenes, 2, PreferenceStore.InMemory(), aspect);
        host.Load(scene);
        host.StepFrames(2);
        var checkedPictures = new HashSet<string>(StringComparer.Ordinal);
        if (scene == GameScenes.Menu)
        {
            var menu = host.Scene.FindComponent<ZobMenuManager>()!;
            for (int i = 0; i < 5; i++)
            {
                host.StepSeconds(1.5f);
                Check(host.Scene, checkedPictures);
                menu.gotoNextMenuCategory();
            }
        }
        else
        {
            var strategy = AutoplayStrategies.Build().Create(scene)!;
            var bot = new AutoplayBot(host, 2);
            while (!bot.PopupOpen)
            {
                Assert.True(bot.Elapsed < 900, "the game did not end");
                Check(host.Scene, checkedPictures);
                if (!strategy.TryMove(bot)) bot.Wait(0.25f);
            }
        }
        Assert.NotEmpty(checkedPictures);
        Assert.Contains(checkedPictures, name => name.StartsWith("bg_", StringComparison.Ordinal));
    }

    private static void Check(Scene scene, HashSet<string> seen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var img in scene.FindComponents<ImageWidget>())
        {
            var sprite = img.Sprite;
            if (sprite == null || !img.GameObject.ActiveInScene || Stretchable(sprite) || Turning(img.GameObject)) continue;
            var rect = img.GameObject.Rect!;
            rect.WorldCorners(c);
            // Edge lengths, so that a turned widget measures the same as a straight one.
            var size = new Vector2(Vector2.Distance(c[0], c[1]), Vector2.Distance(c[1], c[2]));
            if (size.X < 1 || size.Y < 1) continue;
            var (min, max) = ImageGeometry.Placement(img, rect.Size);
            size *= max - min;
            if (img.GameObject.Name == "Background")
                Assert.True(min.X <= 0 && min.Y <= 0 && max.X >= 1 && max.Y >= 1 && rect.Size == scene.Runtime.CanvasSize,
                    $"the background leaves part of the screen uncovered ({min} to {max} of {rect.Size})");
            float drawn = size.X / size.Y;
            Assert.True(MathF.Abs(drawn / sprite.Aspect - 1) < 0.02f,
                $"{img.GameObject.Name} draws {sprite.Name} ({sprite.Aspect:0.000}) at {drawn:0.000} ({size.X:0}x{size.Y:0})");
            seen.Add(sprite.Name);
        }
    }

    // A card half way through its turn about the vertical axis is narrower on purpose.
    private static bool Turning(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.Components.OfType<RotateTransition>().Any(t => t.IsRunning)) return true;
        return false;
    }

    // The shapes drawn in code for the interface fill whatever rectangle they are given.
    private static bool Stretchable(Quorrel.Engine.Graphics.Sprite s) =>
        s.Texture.Name.StartsWith("ui_", StringComparison.Ordinal);
}

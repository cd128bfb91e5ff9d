using System.Numerics;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Menu;

/// <summary>
/// What a child sees of the menu's small controls is what answers a press: the carousel's arrows,
/// the parents' lock and the play marks on the game cards are drawn at least 150 canvas units across,
/// and their visible shapes (the pictures' opaque parts, not their boxes) match the area that takes
/// the press, on a wide and on a 4:3 screen.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MenuControlSizeTests
{
    // A few units either way: the pictures' soft edges.
    private const float Slack = 8;

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    public void The_arrows_the_lock_and_the_play_marks_are_drawn_as_large_as_they_answer_and_at_least_150_across(float aspect)
    {
        var rig = new MenuRig(aspect: aspect);
        rig.Host.StepSeconds(2f); // the badges' pulse, and every pop-in, at rest or near it
        var controls = new List<SceneObject> { rig.Obj("BUT_Prev"), rig.Obj("BUT_Next"), rig.Obj("BUT_Parents") };
        var marks = rig.Scene.FindComponents<ImageWidget>().Where(i => i.Sprite?.Name == "play_button").Select(i => i.GameObject).ToList();
        Assert.Equal(3, marks.Count);
        // A play mark answers through the nearest control it sits on.
        controls.AddRange(marks.Select(m => Control(m) ?? throw new Xunit.Sdk.XunitException($"{m.Name} answers no press")));
        Assert.Equal(6, controls.Distinct().Count());

        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var pressed = Bounds(control);
            var seen = i < 3 ? Visible(control) : Visible(marks[i - 3]);
            string what = i < 3 ? control.Name : marks[i - 3].Name + " on " + control.Name;
            var size = seen.Max - seen.Min;
            Assert.True(size.X >= 150 - 0.5f && size.Y >= 150 - 0.5f, $"{what} is drawn {size.X:0}x{size.Y:0}");
            Assert.True(Vector2.Distance(seen.Min, pressed.Min) <= Slack && Vector2.Distance(seen.Max, pressed.Max) <= Slack,
                $"{what} is drawn at {seen.Min}..{seen.Max} but answers at {pressed.Min}..{pressed.Max}");
        }
    }

    private static SceneObject? Control(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.GetComponent<Button>() != null) return o;
        return null;
    }

    // The union of the opaque parts of every picture drawn by the object and its children.
    private static (Vector2 Min, Vector2 Max) Visible(SceneObject o)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var img in Images(o))
        {
            var (r0, r1) = Bounds(img.GameObject);
            var (u0, u1) = img.PreserveAspect ? Quorrel.Desktop.Rendering.ImageGeometry.Fit(img.GameObject.Rect!.Size, img.Sprite!.Aspect) : (Vector2.Zero, Vector2.One);
            var (o0, o1) = Opaque(img.Sprite!);
            var s0 = u0 + (u1 - u0) * o0;
            var s1 = u0 + (u1 - u0) * o1;
            min = Vector2.Min(min, r0 + (r1 - r0) * s0);
            max = Vector2.Max(max, r0 + (r1 - r0) * s1);
        }
        return (min, max);
    }

    private static IEnumerable<ImageWidget> Images(SceneObject o)
    {
        if (!o.ActiveInScene) yield break;
        if (o.GetComponent<ImageWidget>() is { Sprite: not null, Enabled: true } img && img.Color.A > 0.05f) yield return img;
        foreach (var c in o.Children)
            foreach (var i in Images(c))
                yield return i;
    }

    // Where a sprite's pixels are more than faintly opaque, as fractions of it, y up.
    private static (Vector2 Min, Vector2 Max) Opaque(Sprite s)
    {
        var px = s.Texture.Pixels;
        int w = s.Texture.Width;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = s.Source.Y; y < s.Source.Y + s.Source.Height; y++)
            for (int x = s.Source.X; x < s.Source.X + s.Source.Width; x++)
                if (px[(y * w + x) * 4 + 3] > 40)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        float sw = s.Source.Width, sh = s.Source.Height;
        return (new Vector2((x0 - s.Source.X) / sw, 1 - (y1 + 1 - s.Source.Y) / sh), new Vector2((x1 + 1 - s.Source.X) / sw, 1 - (y0 - s.Source.Y) / sh));
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }
}

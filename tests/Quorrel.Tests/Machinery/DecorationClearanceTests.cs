using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The background's decorations never cover the play: over a whole game played by the bot, on a wide
/// and on a 4:3 screen, no decoration's rectangle, over the whole of its swing or pulse, overlaps a
/// piece's start frame, its place, or a piece resting on either, nor the home button and the
/// progress bar above the board.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class DecorationClearanceTests
{
    public DecorationClearanceTests() => GameStatics.Reset();

    public static TheoryData<string, float> Scenes()
    {
        var rows = new TheoryData<string, float>();
        foreach (var aspect in new[] { 16f / 9f, 4f / 3f })
            foreach (var scene in GameScenes.Games)
                rows.Add(scene, aspect);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_decoration_covers_a_frame_a_place_or_a_resting_piece(string scene, float aspect)
    {
        var host = new HeadlessHost(TestContent.AllScenes, 4, PreferenceStore.InMemory(), aspect);
        host.Load(scene);
        host.StepFrames(2);
        var decorations = Decorations(host.Scene);
        Assert.NotEmpty(decorations);
        // Every place a shape level may deal an outline to, whether or not this game deals it there.
        if (host.Scene.FindComponent<Puzzle1Script>() is { } shapes)
        {
            var outline = shapes.destRectTransforms[0];
            var was = outline.AnchoredPosition;
            foreach (var at in shapes.puzzles.SelectMany(l => l.destPositions))
            {
                outline.AnchoredPosition = new Vector2(at.X, at.Y);
                var b = Bounds(outline.Owner);
                foreach (var (name, d) in decorations)
                    Assert.False(Overlap(b, d), $"{name} at {d.Min}..{d.Max} covers a place for an outline at {b.Min}..{b.Max}");
            }
            outline.AnchoredPosition = was;
        }
        // Nor the controls above the board: the home button, and the progress bar over all of its handle's travel.
        var bar = host.Scene.FindComponent<ZobProgressScript>()!;
        var track = Bounds(bar.GameObject);
        var handle = bar.slider.Handle!.Rect!.Size / 2;
        var controls = new List<(string, (Vector2 Min, Vector2 Max))>
        {
            ("the progress bar", (new Vector2(track.Min.X - handle.X, MathF.Min(track.Min.Y, (track.Min.Y + track.Max.Y) / 2 - handle.Y)),
                new Vector2(track.Max.X + handle.X, MathF.Max(track.Max.Y, (track.Min.Y + track.Max.Y) / 2 + handle.Y)))),
        };
        if (host.Scene.Root.Find("HomeButton") is { } home) controls.Add(("the home button", Bounds(home)));
        foreach (var (what, box) in controls)
            foreach (var (name, d) in decorations)
                Assert.False(Overlap(box, d), $"{name} at {d.Min}..{d.Max} lies under {what} at {box.Min}..{box.Max}");

        var strategy = AutoplayStrategies.Build().Create(scene)!;
        var bot = new AutoplayBot(host, 4);
        int looks = 0;
        while (!bot.PopupOpen)
        {
            Assert.True(bot.Elapsed < 900, "the game did not end");
            foreach (var o in PlayObjects(host.Scene))
            {
                var b = Bounds(o);
                foreach (var (name, d) in decorations)
                    Assert.False(Overlap(b, d), $"{name} at {d.Min}..{d.Max} covers {o.Name} at {b.Min}..{b.Max}");
                looks++;
            }
            if (!strategy.TryMove(bot)) bot.Wait(0.25f);
        }
        Assert.True(looks > 0);
    }

    // Each decoration's rectangle over all of its motion: a swing along its direction both ways from
    // where it started, or a pulse of up to 5% about its centre.
    private static List<(string Name, (Vector2 Min, Vector2 Max) Box)> Decorations(Scene scene)
    {
        var layer = scene.Root.Find("Decorations")!;
        var swings = layer.GetComponent<BounceObject>()!.objArray;
        var list = new List<(string, (Vector2, Vector2))>();
        foreach (var d in layer.Children)
        {
            var (min, max) = Bounds(d);
            var swing = swings.FirstOrDefault(m => m.objTransform == d);
            if (swing != null)
            {
                var reach = new Vector2(MathF.Abs(swing.direction.X), MathF.Abs(swing.direction.Y)) * swing.MoveRange;
                (min, max) = (min - reach, max + reach);
            }
            else
            {
                var grow = (max - min) * 0.025f;
                (min, max) = (min - grow, max + grow);
            }
            list.Add((d.Name, (min, max)));
        }
        return list;
    }

    // The frames and places of the game on screen, and the pieces resting on them.
    private static IEnumerable<SceneObject> PlayObjects(Scene scene)
    {
        IEnumerable<SceneObject> all = [];
        if (scene.FindComponent<Puzzle1Script>() is { } p1)
            all = p1.destGOs.Append(p1.dragStartBackgroundGO);
        if (scene.FindComponent<Puzzle2x3Script>() is { } p2)
            all = new[] { p2.goFrame1, p2.goFrame2, p2.goFrame3, p2.goFrame4, p2.goFrame5, p2.goFrame6, p2.goFrameAll };
        if (scene.FindComponent<Puzzle3Script>() is { } p3)
            all = p3.diOrigParents.Append(p3.MainImgTransform);
        if (scene.FindComponent<PuzzleWFScript>() is { } wf)
            all = wf.diGOs.Append(wf.dragStartBackgroundGO);
        if (scene.FindComponent<PuzzleWLScript>() is { } wl)
            all = wl.diGOs.Concat(wl.diOrigParents);
        if (scene.FindComponent<ZobMatcherScript>() is { } m)
            all = m.FgGOs.Concat(m.BgGOs);
        return all.Where(o => o.ActiveInScene && !Animating(o) && o.GetComponent<ZobDragBase>() is not { IsMoving: true } and not { IsBeingDragged: true });
    }

    private static bool Animating(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.Components.OfType<Transition>().Any(t => t.IsRunning)) return true;
        return false;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}

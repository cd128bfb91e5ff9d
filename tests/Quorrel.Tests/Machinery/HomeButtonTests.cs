using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using Quorrel.Tests.Menu;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The home button of every game scene: a child's target in the corner, clear of the progress bar,
/// the pieces and their places on wide and 4:3 screens; it goes back to the menu showing the category
/// the child left; a piece carried over it or dropped on it never presses it, and a press while another
/// finger holds a piece sends the piece home first.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class HomeButtonTests
{
    private static readonly string[] s_captions = ["Farm", "Wild", "Sea", "Mixed"];

    public static TheoryData<string, float> EveryGameOnBothScreens()
    {
        var rows = new TheoryData<string, float>();
        foreach (var scene in GameScenes.Games)
        {
            rows.Add(scene, 16f / 9f);
            rows.Add(scene, 4f / 3f);
        }
        return rows;
    }

    private static int CategoryOf(string scene) =>
        scene.EndsWith("Farm", StringComparison.Ordinal) && scene != "Pzl_WildFarm" ? 0
        : scene.EndsWith("Wild", StringComparison.Ordinal) ? 1
        : scene.EndsWith("Marine", StringComparison.Ordinal) ? 2 : 3;

    // From the menu, as a child gets there: the category chosen, then the game.
    private static MenuRig Open(string scene, float aspect = 16f / 9f)
    {
        var rig = new MenuRig(aspect: aspect);
        MenuRig.Settings.curMenuCatIdx = CategoryOf(scene);
        rig.Host.Load(scene);
        rig.Host.StepSeconds(2f);
        return rig;
    }

    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max);
    }

    private static IEnumerable<ImageWidget> Images(SceneObject o)
    {
        if (o.GetComponent<ImageWidget>() is { } img) yield return img;
        foreach (var child in o.Children)
            foreach (var i in Images(child)) yield return i;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [MemberData(nameof(EveryGameOnBothScreens))]
    public void Every_game_has_a_home_button_clear_of_its_play_that_leads_back_to_the_category_left(string scene, float aspect)
    {
        var rig = Open(scene, aspect);
        var home = rig.Host.Find("HomeButton");
        var box = Box(home);
        var canvas = rig.Host.Runtime.CanvasSize;
        Assert.True(box.Max.X - box.Min.X >= 150 && box.Max.Y - box.Min.Y >= 150, $"{box}");
        Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= canvas.X && box.Max.Y <= canvas.Y, $"{box} on {canvas}");

        // Clear of the progress bar (its handle included) and of everything the game shows on its board.
        var bar = rig.Host.Find("ProgressBar");
        foreach (var o in new[] { bar, rig.Host.Find("ProgressHandle") })
            Assert.False(Overlap(box, Box(o)), $"{o.Name} {Box(o)} overlaps the home button {box}");
        foreach (var img in Images(rig.Host.Find("Board")))
            if (img.GameObject.ActiveInScene && img.Sprite != null && img.GameObject.Rect is { } r && r.Size.X * r.Size.Y < 0.5f * canvas.X * canvas.Y)
                Assert.False(Overlap(box, Box(img.GameObject)), $"{img.GameObject.Name} {Box(img.GameObject)} overlaps the home button {box}");
        // The places the pieces go back to and go to.
        foreach (var piece in rig.Scene.FindComponents<ZobDragBase>())
        {
            if (!piece.GameObject.ActiveInScene) continue;
            var size = Box(piece.GameObject).Max - Box(piece.GameObject).Min;
            foreach (var p in new[] { piece.StartPosition, piece.TargetPosition })
            {
                if (p == Vector3.Zero) continue;
                var at = new Vector2(p.X, p.Y);
                Assert.False(Overlap(box, (at - size / 2, at + size / 2)), $"{piece.GameObject.Name}'s place {at} overlaps the home button {box}");
            }
        }

        rig.Tap("HomeButton");
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
        rig.Host.StepSeconds(1f);
        Assert.Equal(s_captions[CategoryOf(scene)], rig.Caption);
    }

    /// <summary>
    /// A run started in a game (--scene), with no menu before it: home opens the menu at that game's
    /// own category, not at the first.
    /// </summary>
    [Theory]
    [InlineData("Pzl_1_Farm", "Farm")]
    [InlineData("Pzl_2_Wild", "Wild")]
    [InlineData("Pzl_3_Marine", "Sea")]
    [InlineData("Pzl_Matcher", "Mixed")]
    public void Home_from_a_game_the_run_started_in_opens_the_menu_at_its_category(string scene, string caption)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes);
        host.Load(scene);
        host.StepSeconds(1f);
        host.Tap("HomeButton");
        host.StepSeconds(1.5f);
        Assert.Equal(GameScenes.Menu, host.Scene.Name);
        Assert.Equal(caption, host.Find("TXT_CatName").Require<TextLabel>().Text);
    }

    // The first piece that takes a finger, once the level has brought one in.
    private static ZobDragBase FirstPiece(MenuRig rig)
    {
        for (int i = 0; i < 600; i++)
        {
            var piece = rig.Scene.FindComponents<ZobDragBase>().FirstOrDefault(p => p.IsActiveAndEnabled && !p.IsLocked && !p.IsMoving &&
                rig.Host.Runtime.Pointers.HitTest(HeadlessHost.CentreOf(p.GameObject)) == p.GameObject);
            if (piece != null) return piece;
            rig.Host.StepFrames(1);
        }
        throw new InvalidOperationException("no piece to pick up in " + rig.Scene.Name);
    }

    /// <summary>A piece carried over the button and dropped on it goes where a drop there takes it; the button never counts a press.</summary>
    [Theory]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_2_Wild")]
    [InlineData("Pzl_3_Marine")]
    [InlineData("Pzl_WildFarm")]
    [InlineData("Pzl_LandWater")]
    public void A_piece_dragged_over_the_button_or_dropped_on_it_does_not_press_it(string scene)
    {
        var rig = Open(scene);
        var button = rig.Host.Find("HomeButton").GetComponent<Button>()!;
        var piece = FirstPiece(rig);
        var start = piece.StartPosition;
        var home = HeadlessHost.CentreOf(button.GameObject);

        // Over it and on, then onto it and let go.
        rig.Host.DragMouse(HeadlessHost.CentreOf(piece.GameObject), home, frames: 30, release: false);
        rig.Host.StepFrames(10);
        rig.Host.MouseMove(home + new Vector2(400, -300));
        rig.Host.StepFrames(5);
        rig.Host.MouseMove(home);
        rig.Host.StepFrames(10);
        rig.Host.MouseUp();
        rig.Host.StepSeconds(3f);

        Assert.Equal(0, button.ClickCount);
        Assert.Equal(scene, rig.Scene.Name);
        Assert.False(piece.IsMoving);
        // A sorting game's area may take the piece where the button lies; otherwise it is back at its start.
        Assert.True(piece.IsLocked || Vector3.Distance(start, piece.GameObject.Position) < 1f, $"{piece.GameObject.Position} is not back at {start}");
    }

    /// <summary>
    /// One finger holds a piece while another presses home: the piece stops following, goes home
    /// without a word of blame (no wrong-drop sound, no snap however the finger goes on), and the
    /// menu comes.
    /// </summary>
    [Theory]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_3_Wild")]
    [InlineData("Pzl_WildFarm")]
    public void A_press_on_home_while_a_piece_is_held_sends_the_piece_home_first(string scene)
    {
        var rig = Open(scene);
        var piece = FirstPiece(rig);
        var start = piece.StartPosition;
        var from = HeadlessHost.CentreOf(piece.GameObject);
        rig.Host.TouchDown(1, from);
        rig.Host.StepFrames(1);
        rig.Host.TouchMove(1, from + new Vector2(60, 60));
        rig.Host.StepFrames(6);
        Assert.True(piece.IsBeingDragged);
        rig.Host.Log.Clear();

        var home = HeadlessHost.CentreOf(rig.Host.Find("HomeButton"));
        rig.Host.TouchDown(2, home);
        rig.Host.StepFrames(1);
        rig.Host.TouchUp(2);
        // The finger still down slides on toward the piece's place.
        rig.Host.TouchMove(1, new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y));
        rig.Host.StepFrames(4);

        Assert.False(piece.IsBeingDragged);
        Assert.True(piece.IsReturning || Vector3.Distance(start, piece.GameObject.Position) < 1f);
        Assert.False(piece.IsLocked);
        Assert.DoesNotContain(rig.Host.Log.Sounds, s => s.Source.Contains("Bad", StringComparison.OrdinalIgnoreCase));

        rig.Host.StepSeconds(0.3f);
        rig.Host.TouchUp(1);
        rig.Host.StepFrames(2);
        Assert.Equal(GameScenes.Menu, rig.Scene.Name);
    }
}

/*
 * Disturbs a running game with a new window shape, an hour-long frame or a change of shape while a
 * piece is held, then steps on and checks that the shown pieces lie on the canvas. Where the whole
 * game must survive, the host is handed to Autoplay, which plays on from that state to the end. A
 * second class checks the lock that lets one copy run at a time, using a temporary directory that
 * it deletes afterwards.
 */
using System.Numerics;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// A game left in a child's hands: the window changes shape mid-level, or the tablet sleeps for an
/// hour. The game carries on where it was, nothing lands off screen, and it can still be finished.
/// (The canvas keeps its width for the whole of a scene; a new window shape is taken at the next load.)
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class KioskTests
{
    /// <summary>
    /// Pairs each game with one shape narrower than 16:9 and one wider, as a changed canvas could
    /// go wrong in either direction.
    /// </summary>
    public static TheoryData<string, float> ScenesAndShapes()
    {
        var data = new TheoryData<string, float>();
        foreach (var scene in GameScenes.Games)
        {
            data.Add(scene, 4f / 3f);
            data.Add(scene, 21f / 9f);
        }
        return data;
    }

    private static HeadlessHost Start(string scene)
    {
        // Static game state outlives a host, so it is cleared before the new one is built; the
        // fixed seed makes the deals repeat from run to run.
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes, seed: 5);
        host.Load(scene);
        // Four seconds get past the openings: wild/farm, for one, shows no piece for its first
        // three.
        host.StepSeconds(4f);
        return host;
    }

    private static void AssertPiecesOnScreen(HeadlessHost host, string when)
    {
        var canvas = host.Runtime.CanvasSize;
        foreach (var piece in host.Scene.FindComponents<ZobDragBase>())
        {
            if (!piece.GameObject.ActiveInScene) continue;
            var p = piece.GameObject.Position;
            // Tested before the ranges so that a position that is not a number is reported with
            // the piece's name and the moment it was found.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{when}: {piece.GameObject.Name} at {p}");
            Assert.InRange(p.X, 0, canvas.X);
            Assert.InRange(p.Y, 0, canvas.Y);
        }
    }

    [Fact]
    public void A_new_window_shape_reaches_the_canvas_at_the_next_scene_load_only()
    {
        var host = Start("Pzl_1_Farm");
        var before = host.Runtime.CanvasSize;
        host.Runtime.RequestAspect(4f / 3f);
        host.StepSeconds(1f);
        Assert.Equal(before, host.Runtime.CanvasSize);
        host.Load(GameScenes.Menu);
        // The canvas stays 1080 high and its width follows the shape: 1080 × 4/3 = 1440.
        Assert.Equal(new Vector2(1440, 1080), host.Runtime.CanvasSize);
        Assert.Equal(new Vector2(1440, 1080), host.Scene.Root.Rect!.Size);
    }

    [Theory]
    [MemberData(nameof(ScenesAndShapes))]
    public void A_window_that_changes_shape_mid_level_keeps_the_game_playable(string scene, float aspect)
    {
        var host = Start(scene);
        host.Runtime.RequestAspect(aspect);
        host.StepSeconds(2f);
        AssertPiecesOnScreen(host, $"after the change to {aspect:0.00}");
        var result = Quorrel.Autoplay.Autoplay.PlayToEnd(host, scene);
        Assert.True(result.Completed, result.Reason);
    }

    [Theory]
    [InlineData("MenuScene")]
    [InlineData("Pzl_1_Farm")]
    [InlineData("Pzl_2_Marine")]
    [InlineData("Pzl_3_Wild")]
    [InlineData("Pzl_WildFarm")]
    [InlineData("Pzl_LandWater")]
    [InlineData("Pzl_Matcher")]
    public void An_hour_away_is_one_short_frame(string scene)
    {
        var host = Start(scene);
        double before = host.Runtime.Time.TotalTime;
        host.StepFrames(1, dt: 3600f);
        // However long the frame claims to be, game time moves on by at most a third of a second,
        // so timers and glides do not leap to their ends. The tiny allowance is for rounding.
        Assert.True(host.Runtime.Time.TotalTime - before <= 1f / 3f + 1e-6);
        host.StepSeconds(1f);
        Assert.Equal(scene, host.Scene.Name);
        AssertPiecesOnScreen(host, "after an hour away");
        // The menu has no levels to play to an end.
        if (scene == GameScenes.Menu) return;
        var result = Quorrel.Autoplay.Autoplay.PlayToEnd(host, scene);
        Assert.True(result.Completed, result.Reason);
    }

    [Fact]
    public void A_piece_held_while_the_window_narrows_still_lands_on_screen()
    {
        var host = Start("Pzl_1_Farm");
        var piece = host.Scene.FindComponents<ZobDragPzl1>().First(p => p.Enabled && p.GameObject.ActiveInScene);
        var from = HeadlessHost.CentreOf(piece.GameObject);
        host.MouseDown(from);
        host.StepFrames(2);
        // Held 20 units from the right edge, the piece would lie far outside a 4:3 canvas, whose
        // width is 1440, if the new shape were taken at once.
        host.MouseMove(new Vector2(host.Runtime.CanvasSize.X - 20, 540));
        host.StepFrames(20);
        host.Runtime.RequestAspect(4f / 3f);
        host.StepFrames(5);
        host.MouseUp();
        // Ten seconds leave time for the piece to finish whatever glide follows the drop.
        host.StepSeconds(10f);
        AssertPiecesOnScreen(host, "after the drop");
    }
}

/// <summary>One running copy at a time.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_copy_is_refused_until_the_first_has_gone()
    {
        var path = Quorrel.Desktop.SingleInstance.LockPathFor(Path.Combine(_dir, "prefs.json"));
        // The lock file sits beside the preferences file, so copies that share preferences also
        // share the lock.
        Assert.Equal(Path.Combine(_dir, "quorrel.lock"), path);
        // Leaving this block disposes the first holder, which frees the lock for the attempt
        // below. While it is held, a second attempt gets null and not an exception.
        using (var first = Quorrel.Desktop.SingleInstance.TryAcquire(path))
        {
            Assert.NotNull(first);
            Assert.Null(Quorrel.Desktop.SingleInstance.TryAcquire(path));
        }
        using var again = Quorrel.Desktop.SingleInstance.TryAcquire(path);
        Assert.NotNull(again);
    }
}

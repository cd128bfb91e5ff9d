/*
 * Puts the real scenes into states made by hand and asks the monkey's checks about them, expecting
 * null for a sound state and a message for a fault. MonkeyChecks.Pieces and MonkeyChecks.Still
 * judge the scene as it stands at the call. MonkeyMemoryWatch follows one memory game over time,
 * so it is made before the first frame and asked again after each step.
 */
using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// The monkey's checks on the real scenes: each fires on the fault it is there for, and stays quiet
/// on what the game does by design (a picture rising with its panel from below the screen, a wrong
/// pair still showing while the child turns up the next card).
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MonkeyCheckTests
{
    private static HeadlessHost Open(string scene)
    {
        // Statics are cleared first, and preferences are kept in memory so that no saved settings
        // reach the test. No time is stepped here, because some tests need the opening itself.
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes, seed: 4, PreferenceStore.InMemory());
        host.Load(scene);
        return host;
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done, float seconds = 20)
    {
        // Counts 60 frames to the second, so the usual 20 s is 1200 frames. The condition is
        // tested before stepping, and one that already holds costs no time.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return;
            host.StepFrames(1);
        }
        Assert.Fail($"not within {seconds} s");
    }

    /// <summary>
    /// Finds the piece the autoplayer would drag next and waits until its panel no longer carries
    /// it. A piece still riding in would have its position changed by the panel, spoiling the
    /// states the tests set up. The result is not null, because StepUntil fails the test if none
    /// turns up.
    /// </summary>
    private static ZobDragBase ArmedPiece(HeadlessHost host)
    {
        var bot = new AutoplayBot(host);
        ZobDragBase? piece = null;
        StepUntil(host, () => (piece = DragPiecesStrategy.NextPiece(bot)) != null && !MonkeyChecks.Carried(piece.GameObject));
        return piece!;
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    // ---- drag pieces, after every event ----

    [Theory]
    [InlineData("at rest at its start", null)]
    [InlineData("put to the left of the screen", "rests outside the 1920x1080 canvas at (-300.0,500.0)")]
    [InlineData("put below the screen", "rests outside the 1920x1080 canvas at (700.0,-1.0)")]
    [InlineData("given a position that is not a number", "has a position that is not a number")]
    [InlineData("rising with its panel from below the screen", null)]
    public void A_piece_at_rest_must_have_a_real_position_on_the_canvas(string how, string? fault)
    {
        var host = Open("Pzl_1_Farm");
        var canvas = host.Runtime.CanvasSize;
        if (how == "rising with its panel from below the screen")
        {
            host.StepFrames(2);
            var rising = host.Scene.FindComponents<ZobDragBase>().First(p => p.GameObject.ActiveInScene);
            // Proves that the piece really is below the screen; otherwise the quiet answer that
            // follows would show nothing about rising pieces.
            Assert.True(rising.GameObject.Position.Y < 0, $"the piece starts at {rising.GameObject.Position}");
            Assert.Null(MonkeyChecks.Pieces(host.Scene, canvas));
            return;
        }
        var o = ArmedPiece(host).GameObject;
        // The position is set directly, without a drag. The case at y = -1 is just one unit below
        // the canvas, so it also tests the edge; the resting case keeps its own position.
        o.Position = how switch
        {
            "put to the left of the screen" => new Vector3(-300, 500, 0),
            "put below the screen" => new Vector3(700, -1, 0),
            "given a position that is not a number" => new Vector3(float.NaN, 500, 0),
            _ => o.Position,
        };

        // No frame runs between the change and the check, so the game cannot move the piece back
        // first.
        string? found = MonkeyChecks.Pieces(host.Scene, canvas);

        if (fault == null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    // ---- drag pieces, ten seconds after the last finger lifted ----

    [Theory]
    [InlineData("left alone", null)]
    [InlineData("still held by a finger", "still follows a finger")]
    [InlineData("let go far away a moment ago", "is still on its way")]
    [InlineData("lying away from its start", "is neither placed nor at its start")]
    [InlineData("placed on its outline", null)]
    public void After_ten_quiet_seconds_every_piece_is_placed_or_at_its_start(string how, string? fault)
    {
        var host = Open("Pzl_1_Farm");
        var piece = ArmedPiece(host);
        var o = piece.GameObject;
        var from = HeadlessHost.CentreOf(o);
        switch (how)
        {
            case "still held by a finger":
                host.TouchDown(1, from);
                // The press gets two frames to be taken up before the finger moves, so that the
                // move counts as a drag.
                host.StepFrames(2);
                host.TouchMove(1, from + new Vector2(300, 200));
                host.StepFrames(5);
                break;
            case "let go far away a moment ago":
                // Asked straight after the release, while the piece is still gliding.
                host.DragMouse(from, from + new Vector2(900, 300), frames: 4);
                break;
            case "lying away from its start":
                // Shifted without any drag, the piece is neither held nor moving, which leaves
                // only its place to be faulted.
                o.Position += new Vector3(250, 0, 0);
                break;
            case "placed on its outline":
                new AutoplayBot(host).DragTo(o, piece.TargetPosition);
                // A piece is switched off once it has been placed, so this waits for the drop to
                // be accepted and not merely for the finger to lift.
                StepUntil(host, () => !piece.Enabled, 3);
                break;
        }

        // The ten seconds are not played: each state is built and judged at once, as if it were
        // what the wait had left behind.
        string? found = MonkeyChecks.Still(host.Scene);

        if (fault == null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    // ---- the memory game, every frame ----

    private static (HeadlessHost Host, ZobMatcherScript Game, MonkeyMemoryWatch Watch) OpenMemory()
    {
        var host = Open("Pzl_Matcher");
        var game = host.Scene.FindComponent<ZobMatcherScript>()!;
        return (host, game, new MonkeyMemoryWatch(game));
    }

    private static void StepWatching(HeadlessHost host, MonkeyMemoryWatch watch, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            // The watch is asked once after every frame, so a fault that lasts a single frame is
            // still caught.
            host.StepFrames(1);
            Assert.Null(watch.Frame());
        }
    }

    private static void WaitUntilEveryCardIsDown(HeadlessHost host, ZobMatcherScript game, MonkeyMemoryWatch watch)
    {
        // Waits at most 600 frames for the opening to end, the backs to stop turning and all of
        // them to show, so that a test starts with the cards face down. The watch must stay quiet
        // throughout.
        for (int i = 0; i < 600 && (watch.InOpening || game.BgRotates.Any(t => t.IsRunning) || !game.BgGOs.All(b => b.ActiveInScene)); i++)
        {
            host.StepFrames(1);
            Assert.Null(watch.Frame());
        }
        Assert.False(watch.InOpening);
    }

    [Fact]
    public void The_memory_games_opening_shows_every_card_and_a_wrong_pair_may_still_show_while_the_next_card_turns_up()
    {
        var (host, game, watch) = OpenMemory();
        host.StepFrames(1);
        Assert.Null(watch.Frame());
        Assert.True(watch.InOpening);
        Assert.Equal(6, game.FgGOs.Count(f => f.ActiveInScene));
        WaitUntilEveryCardIsDown(host, game, watch);

        // Two different pictures, then a third card while the wrong pair is still face up.
        int a = 0;
        // Card b is the first whose picture differs from card 0, and c is the first other card. If
        // card 1 matches card 0, b is 2 and c is 1; if not, b is 1 and c is 2.
        int b = Enumerable.Range(1, 5).First(i => game.FgIMGs[i].Sprite != game.FgIMGs[a].Sprite);
        int c = Enumerable.Range(1, 5).First(i => i != b);
        host.Tap(game.BgGOs[a]);
        StepWatching(host, watch, 0.5f);
        host.Tap(game.BgGOs[b]);
        // Kept short so that the wrong pair has not yet been turned down when the third card is
        // tapped.
        StepWatching(host, watch, 0.4f);
        host.Tap(game.BgGOs[c]);
        int most = 0;
        for (int i = 0; i < 120; i++)
        {
            host.StepFrames(1);
            Assert.Null(watch.Frame());
            most = Math.Max(most, game.FgGOs.Count(f => f.ActiveInScene));
        }
        // Exactly three proves that the overlap really happened, and that the watch let it pass.
        Assert.Equal(3, most);
        // The wrong pair's turning down must not take the third card with it.
        Assert.Equal(ZobMatcherScript.Revealed, game.CardState(c));
    }

    [Fact]
    public void Three_unpaired_cards_face_up_with_nothing_to_turn_them_down_are_a_fault()
    {
        var (host, game, watch) = OpenMemory();
        WaitUntilEveryCardIsDown(host, game, watch);

        // Backs are swapped for faces without a tap, so the game knows nothing of it and has no
        // turning down under way, unlike the allowed case of a wrong pair and a third card.
        foreach (int i in new[] { 0, 2, 4 })
        {
            game.BgGOs[i].Hide();
            game.FgGOs[i].Show();
        }

        Assert.Contains("3 unpaired cards are face up at once", watch.Frame());
    }
}

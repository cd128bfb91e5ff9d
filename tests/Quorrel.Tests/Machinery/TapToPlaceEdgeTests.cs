using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// Tap to place at its edges, in the real four-piece and wild/farm games with the switch on: a tap on
/// another piece swaps the piece in hand, one piece at most is in hand whatever the fingers do, a tap
/// on a piece that glides home is ignored, and a piece in hand goes home when a control sends it, when
/// the popup opens or when its driver lays the level out anew.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class TapToPlaceEdgeTests
{
    public TapToPlaceEdgeTests() => GameStatics.Reset();

    private const string Jigsaw = "Pzl_3_Farm";

    private static HeadlessHost Open(string scene, int taps = 1)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, taps);
        prefs.SetInt(ZOBConstants.PP_HINTS, 0);
        var host = new HeadlessHost(TestContent.AllScenes, 3, prefs);
        host.Load(scene);
        return host;
    }

    /// <summary>Runs the game until at least <paramref name="count"/> pieces rest where a finger can take them.</summary>
    internal static List<ZobDragBase> Ready(HeadlessHost host, int count)
    {
        var bot = new AutoplayBot(host);
        for (int i = 0; i < 60 * 20; i++)
        {
            var ready = host.Scene.FindComponents<ZobDragBase>()
                .Where(p => p.IsActiveAndEnabled && !p.IsLocked && !p.IsMoving && p.TargetPosition != Vector3.Zero && bot.CanPress(p.GameObject))
                .ToList();
            if (ready.Count >= count) return ready;
            host.StepFrames(1);
        }
        throw new Xunit.Sdk.XunitException($"fewer than {count} pieces ready to take");
    }

    private static void Tap(HeadlessHost host, ZobDragBase piece) => host.TapAt(HeadlessHost.CentreOf(piece.GameObject));

    private static void TapPlace(HeadlessHost host, ZobDragBase piece) => host.TapAt(new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y));

    private static int Count(HeadlessHost host, string clip) => host.Log.Sounds.Count(s => s.Clip == clip);

    private static ZobDragBase[] InHand(HeadlessHost host) => [.. host.Scene.FindComponents<ZobDragBase>().Where(p => p.IsInHand)];

    private static void Home(HeadlessHost host, ZobDragBase piece)
    {
        for (int i = 0; i < 600 && (piece.IsMoving || piece.IsReturning); i++) host.StepFrames(1);
        Assert.False(piece.IsReturning);
        Assert.Equal(piece.StartPosition, piece.GameObject.Position);
        Assert.Equal(piece.InitScaling, piece.GameObject.LocalScale.X, 3);
    }

    [Fact]
    public void The_switches_come_from_the_settings_the_menu_holds_and_else_from_the_store()
    {
        // From the menu: what the parents just chose there counts, saved or not.
        var host = new HeadlessHost(TestContent.AllScenes, 3, PreferenceStore.InMemory());
        host.Load(GameScenes.Menu);
        host.StepFrames(2);
        var settings = ZobSettingsManager.instance!;
        settings.toggleTapToPlaceFlag();
        settings.toggleHintsFlag();
        host.Load(Jigsaw);
        host.StepFrames(2);
        Assert.True(host.Scene.FindComponent<ZobTapHand>()!.IsOn);
        Assert.False(host.Scene.FindComponent<ZobHints>()!.IsOn);

        // Opened without the menu: the store, and its defaults where it holds nothing.
        GameStatics.Reset();
        var bare = new HeadlessHost(TestContent.AllScenes, 3, PreferenceStore.InMemory());
        bare.Load(Jigsaw);
        bare.StepFrames(2);
        Assert.False(bare.Scene.FindComponent<ZobTapHand>()!.IsOn);
        Assert.True(bare.Scene.FindComponent<ZobHints>()!.IsOn);
    }

    [Fact]
    public void A_tap_on_another_piece_swaps_the_piece_in_hand_and_the_first_goes_home_without_blame()
    {
        var host = Open(Jigsaw);
        var pieces = Ready(host, 2);
        var (a, b) = (pieces[0], pieces[1]);

        Tap(host, a);
        Tap(host, b);

        Assert.Equal([b], InHand(host));
        Assert.Equal(2, Count(host, "pickup"));
        Assert.Equal(0, Count(host, "wrong_drop"));
        Home(host, a);
        Assert.Equal(0, a.WrongDrops);

        // A soft glow lies just behind the piece in hand, and only while it is in hand.
        var glow = host.Find("HeldGlow");
        Assert.True(glow.ActiveSelf);
        Assert.Same(b.GameObject.Parent, glow.Parent);
        Assert.Equal(b.GameObject.SiblingIndex - 1, glow.SiblingIndex);
        // Centred on the piece and 1.18 times its size, following it as it breathes (a frame behind it,
        // so a frame's breath either way; over a whole breath it is 1.18 times the piece on average).
        host.StepSeconds(0.5f);
        var ratios = new List<float>();
        for (int i = 0; i < 43; i++)
        {
            host.StepFrames(1);
            var (g, p) = (HintTests.Bounds(glow), HintTests.Bounds(b.GameObject));
            Assert.True(Vector2.Distance((g.Min + g.Max) / 2, (p.Min + p.Max) / 2) < 0.5f, $"the glow lies at {(g.Min + g.Max) / 2}");
            var ratio = (g.Max - g.Min) / (p.Max - p.Min);
            Assert.Equal(ratio.X, ratio.Y, 3);
            Assert.InRange(ratio.X, 1.18f * 0.985f, 1.18f * 1.015f);
            ratios.Add(ratio.X);
        }
        Assert.Equal(1.18f, ratios.Average(), 2);

        // The piece now in hand is the one a tap on its place places.
        TapPlace(host, b);
        host.StepSeconds(1);
        Assert.True(b.IsLocked);
        Assert.False(a.IsLocked);
        Assert.False(glow.ActiveSelf);
    }

    [Fact]
    public void Whatever_the_fingers_do_one_piece_at_most_is_in_hand()
    {
        var host = Open(Jigsaw);
        var pieces = Ready(host, 3);
        var (a, b, c) = (pieces[0], pieces[1], pieces[2]);

        // Two fingers tap two pieces at once.
        host.TouchDown(1, HeadlessHost.CentreOf(a.GameObject));
        host.TouchDown(2, HeadlessHost.CentreOf(b.GameObject));
        host.StepFrames(2);
        host.TouchUp(1);
        host.TouchUp(2);
        host.StepFrames(1);
        Assert.Single(InHand(host));

        // A piece in hand while a finger drags a third piece onto its place: the one in hand goes home,
        // the dragged one is placed.
        var held = InHand(host)[0];
        host.Drag(c.GameObject, new Vector2(c.TargetPosition.X, c.TargetPosition.Y), 30);
        host.StepSeconds(1);
        Assert.True(c.IsLocked);
        Assert.Empty(InHand(host));
        Home(host, held);
        Assert.Equal(0, Count(host, "wrong_drop"));
    }

    [Fact]
    public void A_tap_on_a_piece_that_glides_home_is_ignored_and_so_is_a_tap_on_its_place()
    {
        var host = Open(Jigsaw);
        var a = Ready(host, 1)[0];
        // Far off, on the board: a wrong tap sends the piece home from there once it has been dragged out.
        host.Drag(a.GameObject, new Vector2(host.Runtime.CanvasSize.X / 2, 200), 30);
        for (int i = 0; i < 300 && !a.IsReturning; i++) host.StepFrames(1);
        Assert.True(a.IsReturning);
        int pickUps = Count(host, "pickup");

        Tap(host, a);
        TapPlace(host, a);

        Assert.Equal(pickUps, Count(host, "pickup"));
        Assert.False(a.IsInHand);
        Assert.False(a.IsLocked);
        Home(host, a);

        // Home again, it is taken and placed by taps as it was the first time.
        Tap(host, a);
        Assert.True(a.IsInHand);
        TapPlace(host, a);
        host.StepSeconds(1);
        Assert.True(a.IsLocked);
    }

    [Theory]
    [InlineData(Jigsaw)]
    [InlineData("Pzl_LandWater")]
    public void A_tap_on_home_while_a_piece_is_in_hand_sends_the_piece_home_first_without_blame(string scene)
    {
        var host = Open(scene);
        var a = Ready(host, 1)[0];
        Tap(host, a);
        Assert.True(a.IsInHand);
        int wiggles = host.Log.Transitions.Count(t => t.Kind == "rotate" && t.In);

        host.Tap("HomeButton");

        Assert.False(a.IsInHand);
        Assert.True(a.IsReturning || a.GameObject.Position == a.StartPosition);
        Assert.Equal(0, Count(host, "wrong_drop"));
        Assert.Equal(wiggles, host.Log.Transitions.Count(t => t.Kind == "rotate" && t.In));
        Assert.Equal(0, a.WrongDrops);
        Assert.Null(host.Scene.FindComponent<ZobTapHand>()!.Held);
        host.StepSeconds(0.5f);
        Assert.Equal(GameScenes.Menu, host.Scene.Name);
    }

    [Fact]
    public void When_the_popup_opens_the_piece_in_hand_goes_home_and_taps_place_nothing()
    {
        var host = Open(Jigsaw);
        var a = Ready(host, 1)[0];
        Tap(host, a);

        host.Scene.FindComponent<ZobEndMenu>()!.showEndPopupWithCelebration();
        host.StepFrames(2);

        Assert.Empty(InHand(host));
        Home(host, a);
        TapPlace(host, a);
        host.StepSeconds(1);
        Assert.False(a.IsLocked);
    }

    [Fact]
    public void When_the_driver_lays_out_the_next_level_the_piece_in_hand_is_let_go_and_rests_in_its_new_start()
    {
        var host = Open("Pzl_WildFarm");
        var a = Ready(host, 1)[0];
        Tap(host, a);
        Assert.True(a.IsInHand);

        var driver = host.Scene.FindComponent<PuzzleWFScript>()!;
        driver.loadNextPuzzle();
        host.StepFrames(2);
        Assert.Empty(InHand(host));
        Assert.Null(host.Scene.FindComponent<ZobTapHand>()!.Held);

        // The new level's first picture is taken and placed by taps like any other, and does not breathe.
        var next = Ready(host, 1)[0];
        Assert.Equal(next.InitScaling, next.GameObject.LocalScale.X, 3);
        Tap(host, next);
        Assert.Equal([next], InHand(host));
        var area = next is ZobDragPzlWF wf ? (wf.UpLeftBoundry.Position + wf.DownRightBoundry.Position) / 2 : next.TargetPosition;
        host.TapAt(new Vector2(area.X, area.Y));
        host.StepSeconds(2);
        Assert.True(next.IsLocked);
        Assert.Equal(next.TargetPosition, next.GameObject.Position);
    }
}

/// <summary>The bot with <c>--taps</c>: every game played to its popup by taps alone, tap to place on.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class TapAutoplayTests
{
    public static TheoryData<string> Games => [.. GameScenes.Games];

    [Theory]
    [MemberData(nameof(Games))]
    public void The_bot_finishes_every_game_by_taps_alone(string scene)
    {
        GameStatics.Reset();
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, 1);
        var host = new HeadlessHost(TestContent.AllScenes, 1, prefs);
        int lifted = 0;

        var result = Autoplay.Autoplay.PlayToEnd(host, scene, seed: 1, taps: true);
        foreach (var p in host.Scene.FindComponents<ZobDragBase>()) lifted += p.IsLocked ? 1 : 0;

        Assert.True(result.Completed, result.Reason);
        Assert.Equal(0, result.Drags);
        Assert.True(result.Moves > 0);
        if (scene != MatcherScene.Name) Assert.True(lifted > 0, "no piece was placed");
    }

    [Fact]
    public void The_command_line_turns_tap_to_place_on_and_prints_one_line_then_the_state()
    {
        GameStatics.Reset();
        var output = new StringWriter();
        int code = AutoplayRunner.Run("Pzl_1_Wild", 2, TestContent.Content.Root, output, taps: true);
        Assert.Matches(@"^completed Pzl_1_Wild at step 1 with 3 to 5 pieces\r?\nstate [0-9a-f]{16}\r?\n$", output.ToString());
        Assert.Equal(0, code);
    }
}

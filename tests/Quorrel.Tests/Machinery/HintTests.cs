using System.Numerics;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>
/// The hints on a manual clock: when the idle hand comes and comes again, what ends it, the place that
/// pulses after three wrong drops, the memory game's wiggling pair, and that nothing shows with the
/// switch off or while the popup is open. In the real games the hand never lies over a piece.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class HintTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of a theory, so this runs before every
    /// case.
    /// </summary>
    public HintTests() => GameStatics.Reset();

    public static TheoryData<string> Kinds => new()
    {
        nameof(ZobDragPzl1), nameof(ZobDragPzl3), nameof(ZobDragSmooth), nameof(ZobDragPzlWF), nameof(ZobDragPzlWL),
    };

    /// <summary>
    /// A touch here ends or holds back the hand without picking up the piece, and a piece let go
    /// here counts as a wrong drop, so the point has to stay clear of both the piece and its place.
    /// </summary>
    private static readonly Vector2 s_elsewhere = new(700, 900);

    // The board arms its piece after its first frame; the wait counts from the frame after.
    internal static void StepTo(IDragBoard b, float seconds)
    {
        int frame = (int)MathF.Round(seconds * 60);
        while (b.Host.Runtime.Time.TotalTime * 60 < frame + 1.5) b.Host.StepFrames(1);
    }

    [Fact]
    public void The_idle_hand_comes_after_six_seconds_then_every_ten_and_glides_from_the_piece_to_its_place()
    {
        var b = DragBoards.Create(nameof(ZobDragPzl1), aids: Aids.Hints);
        var hints = b.Hints!;
        int sounds = b.Sounds.Count;

        // (seconds since the level began, whether the hand shows then)
        (float At, bool Shows)[] timeline =
        [
            (5.9f, false), (6.1f, true), (7f, true), (8.1f, true), (8.4f, false),
            (15.9f, false), (16.1f, true), (18.5f, false), (25.9f, false), (26.1f, true),
        ];
        // Filled only at moments when the hand shows, so index 0 is 6.1 s, 1 is 7 s and 2 is 8.1
        // s, the start, middle and end of the first glide. Changing the timeline shifts the
        // indices used below.
        var path = new List<Vector3>();
        foreach (var (at, shows) in timeline)
        {
            StepTo(b, at);
            Assert.True(shows == hints.IsHandShowing, $"at {at} s the hand {(shows ? "does not show" : "shows")}");
            if (shows) path.Add(hints.GO_Hand.Position);
        }
        Assert.Same(b.Piece, hints.HandPiece);
        // It starts beside the piece and ends beside the place.
        Assert.True(Vector3.Distance(path[0], b.Position) < 200, $"hand began at {path[0]}");
        Assert.True(Vector3.Distance(path[2], b.Piece.TargetPosition) < 200, $"hand ended at {path[2]}");
        // Three showings have passed since the count was taken, so the hand makes no sound of its
        // own.
        Assert.Equal(sounds, b.Sounds.Count);
    }

    [Fact]
    public void A_touch_ends_the_hand_at_once_and_a_correct_drop_starts_the_wait_over()
    {
        var b = DragBoards.Create(nameof(ZobDragPzl1), aids: Aids.Hints);
        var hints = b.Hints!;
        StepTo(b, 6.5f);
        Assert.True(hints.IsHandShowing);

        b.Host.TouchDown(1, s_elsewhere);
        b.Host.StepFrames(1);
        Assert.False(hints.IsHandShowing);
        Assert.False(hints.GO_Hand.ActiveSelf);
        b.Host.TouchUp(1);

        // A correct drop: the wait begins again from nothing.
        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, 30);
        b.Release();
        b.StepUntil(() => b.Piece.IsLocked);
        // The board's clock is past 6.5 s by now, so a value under one second can only come from a
        // count that was restarted.
        Assert.True(hints.IdleSeconds < 1);
    }

    /// <summary>
    /// The finger goes down at 5.5 s, before the hand is due at 6 s, and is still down at 7 s. The
    /// hand then shows within two frames of the lift, so a held finger only delays it; if the lift
    /// started the six seconds over, the last check would fail.
    /// </summary>
    [Fact]
    public void A_hand_due_while_a_finger_is_down_waits_until_it_lifts()
    {
        var b = DragBoards.Create(nameof(ZobDragPzl3), aids: Aids.Hints);
        var hints = b.Hints!;
        StepTo(b, 5.5f);
        b.Host.TouchDown(1, s_elsewhere);
        StepTo(b, 7f);
        Assert.False(hints.IsHandShowing);
        b.Host.TouchUp(1);
        b.Host.StepFrames(2);
        Assert.True(hints.IsHandShowing);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void After_three_wrong_drops_of_a_piece_its_place_pulses_under_the_pieces_until_it_is_placed(string kind)
    {
        var b = DragBoards.Create(kind, aids: Aids.Hints);
        var hints = b.Hints!;
        for (int n = 1; n <= 3; n++)
        {
            b.Press();
            b.MoveTo(s_elsewhere, 30);
            b.Release();
            b.StepUntil(() => !b.Piece.IsMoving);
            b.Host.StepFrames(2);
            Assert.Equal(n, b.Piece.WrongDrops);
            Assert.Equal(n == 3, hints.PulsingFor == b.Piece);
        }
        var glow = hints.GO_Glow;
        Assert.True(glow.ActiveInScene);
        // Drawn before the piece's place holds placed pieces: under the place itself, or just before the
        // container placed pictures go into.
        if (b.Piece is ZobDragSortBase) Assert.Equal(b.Final.SiblingIndex - 1, glow.SiblingIndex);
        else Assert.Same(b.Target, glow.Parent);
        // Centred on the place and 1.3 times its size (for an area, the area itself), breathing up to 5 % larger.
        var sort = b.Piece as ZobDragSortBase;
        var place = sort != null
            ? (Min: new Vector2(sort.UpLeftBoundry.Position.X, sort.DownRightBoundry.Position.Y), Max: new Vector2(sort.DownRightBoundry.Position.X, sort.UpLeftBoundry.Position.Y))
            : Bounds(b.Target);
        float size = sort != null ? 1f : 1.3f;
        var alphas = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            b.Host.StepFrames(1);
            alphas.Add(glow.Alpha);
            var g = Bounds(glow);
            Assert.True(Vector2.Distance((g.Min + g.Max) / 2, (place.Min + place.Max) / 2) < 0.5f, $"the glow lies at {(g.Min + g.Max) / 2}");
            var ratio = (g.Max - g.Min) / (place.Max - place.Min);
            Assert.InRange(ratio.X, size - 1e-3f, size * 1.05f + 1e-3f);
            Assert.InRange(ratio.Y, size - 1e-3f, size * 1.05f + 1e-3f);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.3f, "the place does not pulse");

        b.Press();
        b.MoveTo(DragBoard<RecPzl1>.TargetAt, 30);
        b.Release();
        b.StepUntil(() => b.Piece.IsLocked);
        b.Host.StepFrames(2);
        Assert.Null(hints.PulsingFor);
        Assert.False(glow.ActiveInScene);
        Assert.Equal(0, b.Piece.WrongDrops);
    }

    /// <summary>
    /// In a level of four pieces, the place that pulses is that of whichever piece was dropped wrong
    /// three times (here the last of the scene's pieces); placing another piece leaves it pulsing,
    /// placing that piece ends it.
    /// </summary>
    [Fact]
    public void The_place_of_whichever_piece_is_dropped_wrong_three_times_pulses_until_that_piece_is_placed()
    {
        var host = Game("Pzl_3_Farm", hints: 1);
        var hints = host.Scene.FindComponent<ZobHints>()!;
        var ready = TapToPlaceEdgeTests.Ready(host, 2);
        var (other, piece) = (ready[0], ready[^1]);
        var elsewhere = new Vector2(host.Runtime.CanvasSize.X / 2, 200);
        void DragAndSettle(ZobDragBase p, Vector2 to)
        {
            host.Drag(p.GameObject, to, 20);
            for (int i = 0; i < 600 && (p.IsMoving || p.IsReturning); i++) host.StepFrames(1);
            host.StepFrames(2);
        }

        for (int n = 1; n <= 3; n++)
        {
            DragAndSettle(piece, elsewhere);
            Assert.Equal(n, piece.WrongDrops);
            Assert.Equal(n == 3 ? piece : null, hints.PulsingFor);
        }
        var glow = host.Find("HintGlow");
        Assert.True(glow.ActiveInScene);
        Assert.Same(piece.PlaceObject, glow.Parent);

        DragAndSettle(other, new Vector2(other.TargetPosition.X, other.TargetPosition.Y));
        Assert.True(other.IsLocked);
        Assert.Same(piece, hints.PulsingFor);

        DragAndSettle(piece, new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y));
        Assert.True(piece.IsLocked);
        Assert.Null(hints.PulsingFor);
        Assert.False(glow.ActiveInScene);
    }

    [Fact]
    public void Nothing_shows_while_the_popup_is_open_or_with_the_switch_off()
    {
        // A board built without the aid has no hints object at all, whereas a real scene keeps its
        // component and reports itself off.
        var off = DragBoards.Create(nameof(ZobDragPzlWF), aids: Aids.None);
        Assert.Null(off.Hints);
        var host = Game("Pzl_3_Farm", hints: 0);
        host.StepSeconds(40);
        var h = host.Scene.FindComponent<ZobHints>()!;
        Assert.False(h.IsOn);
        Assert.False(host.Find("HintHand").ActiveSelf);

        var on = Game("Pzl_3_Farm", hints: 1);
        // Three seconds is short of the six the hand waits, so the popup opens before any hand has
        // come, and the loop below then runs past the time it would be due.
        on.StepSeconds(3);
        on.Scene.FindComponent<ZobEndMenu>()!.showEndPopupWithCelebration();
        var hand = on.Find("HintHand");
        // Until the popup's clock takes the game back to the menu.
        for (int i = 0; i < 60 * 30 && on.Scene.Name == "Pzl_3_Farm"; i++)
        {
            on.StepFrames(1);
            Assert.False(hand.ActiveSelf);
        }
    }

    public static TheoryData<string, int, int> ScenesAndSwitches()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "Pzl_1_Farm", "Pzl_WildFarm", MatcherScene.Name })
            for (int taps = 0; taps <= 1; taps++)
                for (int hints = 0; hints <= 1; hints++)
                    rows.Add(scene, taps, hints);
        return rows;
    }

    /// <summary>
    /// The glow under a pulsing place and the glow behind a piece in hand are in every game scene;
    /// whatever the switches, neither shows while nothing has called for it (a second into a game).
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndSwitches))]
    public void Neither_glow_shows_before_it_is_called_for(string scene, int taps, int hints)
    {
        var host = Game(scene, hints, taps: taps);
        host.StepSeconds(1);

        Assert.False(host.Find("HintGlow").ActiveInScene, "the pulse's glow shows");
        Assert.False(host.Find("HeldGlow").ActiveInScene, "the held piece's glow shows");
        Assert.False(host.Find("HintHand").ActiveInScene, "the hand shows");
    }

    /// <summary>A game scene opened on its own with the hints switch at <paramref name="hints"/> and tap to place at <paramref name="taps"/>, seed 2.</summary>
    internal static HeadlessHost Game(string scene, int hints, float aspect = 16f / 9f, int taps = 0)
    {
        GameStatics.Reset();
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_HINTS, hints);
        prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, taps);
        var host = new HeadlessHost(TestContent.AllScenes, 2, prefs, aspect);
        host.Load(scene);
        return host;
    }

    internal static (Vector2 Min, Vector2 Max) Bounds(SceneObject o, float inset = 0)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        var d = (max - min) * inset;
        return (min + d, max - d);
    }

    [Theory]
    [InlineData("Pzl_1_Farm", 16f / 9f)]
    [InlineData("Pzl_2_Wild", 16f / 9f)]
    [InlineData("Pzl_2_Wild", 4f / 3f)]
    [InlineData("Pzl_3_Marine", 16f / 9f)]
    [InlineData("Pzl_3_Marine", 4f / 3f)]
    [InlineData("Pzl_WildFarm", 16f / 9f)]
    [InlineData("Pzl_LandWater", 4f / 3f)]
    public void In_the_real_games_the_hand_shows_and_never_lies_over_a_piece(string scene, float aspect)
    {
        var host = Game(scene, hints: 1, aspect: aspect);
        var hints = host.Scene.FindComponent<ZobHints>()!;
        var pieces = host.Scene.FindComponents<ZobDragBase>().ToArray();
        int shown = 0, seen = 0;
        for (int i = 0; i < 60 * 40 && seen < 2; i++)
        {
            host.StepFrames(1);
            if (!hints.IsHandShowing) continue;
            if (shown++ == 0) seen++;
            var hand = hints.GO_Hand;
            // A hand can count as showing while it is still fully transparent; it covers nothing
            // then, so its place is not judged.
            if (hand.Alpha <= 0) continue;
            // The outer tenth of the hand's box may reach over a piece; the piece's own box is
            // taken whole.
            var (hMin, hMax) = Bounds(hand, 0.1f);
            foreach (var p in pieces)
            {
                if (!p.GameObject.ActiveInScene) continue;
                var (pMin, pMax) = Bounds(p.GameObject);
                bool over = hMin.X < pMax.X && hMax.X > pMin.X && hMin.Y < pMax.Y && hMax.Y > pMin.Y;
                Assert.False(over, $"the hand lies over {p.GameObject.Name} at {hand.Position} ({hints.HandPiece?.GameObject.Name})");
            }
        }
        // Without this the test would pass for a hand that never came, since the overlap check
        // runs only while one shows.
        Assert.True(shown > 30, $"the hand showed for {shown} frames in 40 s");
    }

    [Fact]
    public void In_the_memory_game_a_pair_wiggles_after_fifteen_seconds_without_a_match_and_a_touch_stops_it()
    {
        var host = Game(MatcherScene.Name, hints: 1);
        var hints = host.Scene.FindComponent<ZobHints>()!;
        var m = host.Scene.FindComponent<ZobMatcherScript>()!;
        int frames = 0;
        while (hints.WigglingCards.Item1 < 0 && frames++ < 60 * 40) host.StepFrames(1);
        var (a, b) = hints.WigglingCards;
        // Also catches a search that ran out: after 40 s without a pair the idle time is outside
        // this range, so the test fails here before the index -1 is used.
        Assert.InRange(hints.IdleSeconds, 15, 16);
        Assert.Equal(m.FgIMGs[a].Sprite, m.FgIMGs[b].Sprite);
        Assert.Equal(ZobMatcherScript.Hidden, m.CardState(a));
        Assert.Equal(ZobMatcherScript.Hidden, m.CardState(b));
        // The wiggle swings out from zero, so a few frames must pass before the turn can be seen.
        host.StepFrames(5);
        var card = m.BgGOs[a].Parent!;
        Assert.NotEqual(0f, card.LocalRotation.Z);

        host.TouchDown(1, new Vector2(5, 5));
        host.StepFrames(1);
        Assert.Equal((-1, -1), hints.WigglingCards);
        // The card has to be set straight again, not left at the angle the touch caught it at.
        Assert.Equal(Vector3.Zero, card.LocalRotation);
        host.TouchUp(1);
        // Two clips are left out of the count, so they may play during the wait. Twenty seconds is
        // long enough for another fifteen-second wait to run out, so a later wiggle that made any
        // other sound would be caught.
        int sounds = host.Log.Sounds.Count(s => s.Clip != "pop" && s.Clip != "twinkle");
        host.StepSeconds(20);
        Assert.Equal(sounds, host.Log.Sounds.Count(s => s.Clip != "pop" && s.Clip != "twinkle"));
    }
}

/*
 * Drives touches and the mouse through a HeadlessHost and reads what Probe components heard, in
 * order, from a shared Journal. Input is queued on the host and takes effect when a frame is
 * stepped, so nearly every press, move and release is followed by StepFrames. TwoPieces supplies
 * the common scene of two draggable pieces; tests about overlap, parents or silenced pieces build
 * their own. Drag moves are not written to the journal but gathered in Probe.Drags, so tests check
 * the two separately.
 */
using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>Pointer routing: which element a press reaches, drags by several fingers, and who hears nothing.</summary>
public sealed class PointerTests
{
    /// <summary>
    /// Each piece is 160 units square, so Left covers x from 320 to 480 and y from 420 to 580.
    /// Scene B is only registered, for the test that changes scene; its element lies over the place
    /// where Left was.
    /// </summary>
    private static (HeadlessHost Host, Probe Left, Probe Right, Journal Journal) TwoPieces()
    {
        var journal = new Journal();
        Probe left = null!, right = null!;
        var host = Host(
            ("A", scene =>
            {
                left = Element(scene, "Left", new Vector2(400, 500), new Vector2(160, 160)).AddComponent<Probe>();
                right = Element(scene, "Right", new Vector2(1400, 500), new Vector2(160, 160)).AddComponent<Probe>();
                foreach (var (p, tag) in new[] { (left, "left"), (right, "right") })
                    (p.Journal, p.Tag, p.LogTicks, p.FollowDrag) = (journal, tag, false, true);
            }),
            ("B", scene =>
            {
                var p = Element(scene, "Under", new Vector2(400, 500), new Vector2(400, 400)).AddComponent<Probe>();
                (p.Journal, p.Tag, p.LogTicks) = (journal, "new scene", false);
            }));
        host.Load("A");
        // One frame lets the pieces start; clearing afterwards leaves the journal to pointer
        // events alone.
        host.StepFrames(1);
        journal.Clear();
        return (host, left, right, journal);
    }

    [Fact]
    public void Two_fingers_drag_two_pieces_at_once_each_piece_following_only_its_own_finger()
    {
        var (host, left, right, journal) = TwoPieces();
        // The ids 3 and 8 are neither consecutive nor from zero, so code that took an id for a
        // position in the touch list would show up.
        host.TouchDown(3, new Vector2(400, 500));
        host.StepFrames(1);
        host.TouchDown(8, new Vector2(1400, 500));
        host.StepFrames(1);
        Assert.Equal(2, host.Runtime.Input.TouchCount);

        for (int i = 1; i <= 10; i++)
        {
            // The first step already moves both fingers about 32 units, past the drag threshold,
            // so both drags begin in the same frame. After ten steps finger 3 is at (700, 600) and
            // finger 8 at (1200, 250).
            host.TouchMove(3, new Vector2(400 + 30 * i, 500 + 10 * i));
            host.TouchMove(8, new Vector2(1400 - 20 * i, 500 - 25 * i));
            host.StepFrames(1);
        }
        host.TouchUp(3);
        host.StepFrames(1);
        // Finger 8 moves on after finger 3 has gone: lifting one finger must not end or redirect
        // the other's drag.
        host.TouchMove(8, new Vector2(1000, 100));
        host.StepFrames(1);

        Assert.All(left.Drags, e => Assert.Equal(3, e.PointerId));
        Assert.All(right.Drags, e => Assert.Equal(8, e.PointerId));
        Assert.Equal(new Vector3(700, 600, 0), left.GameObject.Position);
        Assert.Equal(new Vector3(1000, 100, 0), right.GameObject.Position);
        // The press position stays where the finger went down, however far the drag has come.
        Assert.Equal(new Vector3(400, 500, 0), left.Drags[0].PressPosition);
        // The release gives drag-end, up and click in that order; a drag does not rule out a
        // click, since the piece has stayed under its finger.
        Assert.Equal(
        [
            "left down 3", "right down 8", "left drag-begin 3", "right drag-begin 8",
            "left drag-end 3", "left up 3", "left click 3",
        ], journal.Lines);

        host.TouchUp(8);
        host.StepFrames(1);
        Assert.Equal(["right drag-end 8", "right up 8", "right click 8"], journal.Lines[^3..]);
    }

    /// <summary>
    /// The limit itself, 10, does not begin a drag; only a greater distance does.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(60f, true)]
    public void A_drag_begins_only_once_the_pointer_has_moved_past_ten_units_from_where_it_went_down(float distance, bool begins)
    {
        var (host, left, _, journal) = TwoPieces();
        host.MouseDown(new Vector2(400, 500));
        host.StepFrames(1);
        // The factors 0.6 and 0.8 are the sides of a right triangle whose long side is 1, so the
        // pointer moves exactly the given distance on a slant: 60 becomes (36, 48). Neither axis
        // alone decides.
        host.MouseMove(new Vector2(400 + distance * 0.6f, 500 + distance * 0.8f));
        host.StepFrames(1);
        host.MouseUp();
        host.StepFrames(1);

        Assert.Equal(begins, journal.Lines.Contains("left drag-begin -1"));
        Assert.Equal(begins, journal.Lines.Contains("left drag-end -1"));
        // The frame in which the drag begins also delivers its first OnDrag, and the release adds
        // none.
        Assert.Equal(begins ? 1 : 0, left.Drags.Count);
        // The piece follows the drag, so it is still under the pointer when released: a click either way.
        Assert.Equal(["left up -1", "left click -1"], journal.Lines[^2..]);
    }

    [Fact]
    public void On_the_desktop_the_mouse_is_the_pointer_and_the_touch_list_stays_empty()
    {
        var (host, left, _, journal) = TwoPieces();
        // The button is left down, so the journal must end at drag-begin, without drag-end, up or
        // click.
        host.DragMouse(new Vector2(400, 500), new Vector2(900, 300), frames: 10, release: false);

        Assert.Equal(0, host.Runtime.Input.TouchCount);
        Assert.Equal(new Vector2(900, 300), host.Runtime.Input.MousePosition);
        Assert.Equal(new Vector3(900, 300, 0), host.Runtime.Input.MouseWorld);
        Assert.Equal(new Vector3(900, 300, 0), left.GameObject.Position);
        Assert.Equal(["left down -1", "left drag-begin -1"], journal.Lines);
        Assert.Equal(PointerRouter.MousePointerId, left.Drags[^1].PointerId);
    }

    /// <summary>What is done to the upper of two overlapping elements.</summary>
    public enum Upper
    {
        AsBuilt,
        Hidden,
        ParentHidden,
        TakesNoPointer,
        /// <summary>
        /// Set on the holder rather than on the element, so it also shows that a parent's alpha
        /// counts for its children.
        /// </summary>
        FadedOut,
        MovedBelow,
    }

    [Theory]
    [InlineData(Upper.AsBuilt, "upper")]
    [InlineData(Upper.Hidden, "lower")]
    [InlineData(Upper.ParentHidden, "lower")]
    [InlineData(Upper.TakesNoPointer, "lower")]
    [InlineData(Upper.FadedOut, "lower")]
    [InlineData(Upper.MovedBelow, "upper")]
    public void A_press_reaches_the_topmost_shown_element_that_takes_pointers(Upper change, string expected)
    {
        var journal = new Journal();
        SceneObject upper = null!, lower = null!, holder = null!;
        // Lower is created before the holder and is therefore drawn under Upper. Lower covers 350
        // to 650 on both axes and Upper 370 to 670, so the press at (510, 510) falls inside both
        // as built.
        var host = Loaded(scene =>
        {
            lower = Element(scene, "Lower", new Vector2(500, 500), new Vector2(300, 300));
            holder = scene.CreateUi("Holder");
            holder.Rect!.Stretch();
            upper = Element(scene, "Upper", new Vector2(520, 520), new Vector2(300, 300), holder);
            foreach (var (o, tag) in new[] { (lower, "lower"), (upper, "upper") })
            {
                var p = o.AddComponent<Probe>();
                (p.Journal, p.Tag, p.LogTicks) = (journal, tag, false);
            }
        });
        switch (change)
        {
            case Upper.Hidden: upper.Hide(); break;
            case Upper.ParentHidden: holder.Hide(); break;
            case Upper.TakesNoPointer: upper.Rect!.TakesPointer = false; break;
            case Upper.FadedOut: holder.Alpha = 0; break;
            case Upper.MovedBelow:
                // Below in draw order, but still under the point for a press that only it covers.
                holder.SetSiblingIndex(0);
                // Now covers -50 to 250 on both axes and no longer reaches the press, which leaves
                // Upper as the only candidate despite its lower place.
                lower.Rect!.AnchoredPosition = new Vector2(100, 100);
                break;
        }

        host.TapAt(new Vector2(510, 510));

        // The journal was not cleared after loading, so the created and start lines are filtered
        // out here.
        Assert.Equal([$"{expected} down -1", $"{expected} up -1", $"{expected} click -1"], journal.Lines.Where(l => !l.Contains("start") && !l.Contains("created")));
    }

    [Fact]
    public void A_press_on_an_element_without_a_handler_goes_to_the_nearest_handler_up_its_parents()
    {
        var journal = new Journal();
        var host = Loaded(scene =>
        {
            var card = Element(scene, "Card", new Vector2(500, 500), new Vector2(300, 300));
            var p = card.AddComponent<Probe>();
            (p.Journal, p.Tag, p.LogTicks) = (journal, "card", false);
            // The face fills the card and is drawn over it, so it is what the press hits; having
            // no handler, it passes the event up to the card's probe.
            var face = scene.CreateUi("Face", card);
            face.Rect!.Stretch();
            face.Rect.TakesPointer = true;
        });
        host.StepFrames(1);
        journal.Clear();

        host.TapAt(new Vector2(450, 450));

        Assert.Equal(["card down -1", "card up -1", "card click -1"], journal.Lines);
    }

    /// <summary>
    /// The pointer leaves the piece in both rows and starts a drag; only the place of the release
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(900f, false)]
    [InlineData(420f, true)] // slid away and back: a child's wobbly press still counts
    public void A_press_is_a_click_only_when_released_over_its_element(float releaseX, bool clicks)
    {
        var (host, left, _, journal) = TwoPieces();
        // The piece has to stay at (400, 500). If it followed the drag it would be under the
        // pointer at any release, and both rows would click.
        left.FollowDrag = false;
        host.MouseDown(new Vector2(400, 500));
        host.StepFrames(1);
        host.MouseMove(new Vector2(900, 500));
        host.StepFrames(1);
        host.MouseMove(new Vector2(releaseX, 500));
        host.StepFrames(1);
        host.MouseUp();
        host.StepFrames(1);

        // The first four lines are the same in both rows; a click, if there is one, comes after
        // them.
        Assert.Equal(["left down -1", "left drag-begin -1", "left drag-end -1", "left up -1"], journal.Lines.Take(4));
        Assert.Equal(clicks, journal.Lines.Contains("left click -1"));
    }

    /// <summary>How a piece is kept from hearing anything.</summary>
    public enum Silence
    {
        ComponentDisabled,
        ObjectHidden,
        ParentHidden,
    }

    [Theory]
    [InlineData(Silence.ComponentDisabled)]
    [InlineData(Silence.ObjectHidden)]
    [InlineData(Silence.ParentHidden)]
    public void A_disabled_component_or_one_on_a_hidden_object_gets_no_start_no_ticks_and_no_events_until_it_is_back(Silence how)
    {
        var journal = new Journal();
        Probe piece = null!;
        SceneObject holder = null!;
        var host = Loaded(scene =>
        {
            holder = scene.CreateUi("Holder");
            holder.Rect!.Stretch();
            piece = Element(scene, "Piece", new Vector2(500, 500), new Vector2(200, 200), holder).AddComponent<Probe>();
            (piece.Journal, piece.Tag, piece.LogTicks) = (journal, "piece", false);
        });
        // The same switch silences the piece and brings it back, so the second half of the test
        // undoes exactly what the first half did.
        Action<bool> set = how switch
        {
            Silence.ComponentDisabled => on => piece.Enabled = on,
            Silence.ObjectHidden => on => piece.GameObject.SetActive(on),
            _ => on => holder.SetActive(on),
        };
        set(false);

        host.StepFrames(3);
        host.DragMouse(new Vector2(500, 500), new Vector2(700, 600), frames: 5);
        host.TapAt(new Vector2(500, 500));

        Assert.Equal(0, piece.Ticks);
        Assert.Empty(piece.Drags);
        // Creation is not held back by the silence, only the start is. The line carries the tag
        // set in the build callback, so OnCreated runs after that callback has set up the probe.
        Assert.Equal(["piece created"], journal.Lines);

        set(true);
        host.StepFrames(2);
        host.TapAt(new Vector2(500, 500));

        // Nothing from the silent time is delivered late: the earlier drag and tap leave no lines,
        // and the start comes once, before the first event.
        Assert.Equal(["piece created", "piece start", "piece down -1", "piece up -1", "piece click -1"], journal.Lines);
        // Two stepped frames and the two that TapAt takes.
        Assert.Equal(4, piece.Ticks);
    }

    [Fact]
    public void A_piece_that_disables_itself_in_mid_drag_hears_nothing_more_of_that_drag()
    {
        var (host, left, _, journal) = TwoPieces();
        host.TouchDown(1, new Vector2(400, 500));
        host.StepFrames(1);
        host.TouchMove(1, new Vector2(450, 500));
        host.StepFrames(1);
        // The move of 50 units has begun the drag, so this count is the base that must not grow
        // once the piece is disabled.
        int drags = left.Drags.Count;

        left.Enabled = false; // placed on its target
        for (int i = 0; i < 5; i++)
        {
            host.TouchMove(1, new Vector2(460 + 10 * i, 520));
            host.StepFrames(1);
        }
        host.TouchUp(1);
        host.StepFrames(1);

        Assert.Equal(drags, left.Drags.Count);
        // Not even drag-end or up arrives, so a component that disables itself in mid drag has to
        // do its own tidying up first.
        Assert.Equal(["left down 1", "left drag-begin 1"], journal.Lines);
    }

    [Fact]
    public void A_finger_still_down_when_a_new_scene_arrives_presses_nothing_in_it_until_it_is_lifted()
    {
        var (host, _, _, journal) = TwoPieces();
        host.TouchDown(0, new Vector2(400, 500));
        host.StepFrames(1);
        host.Runtime.Scenes.Load("B");
        // The load is carried out at the end of this frame, while the finger is still down.
        host.StepFrames(1);
        journal.Clear();

        // This point lies on the new scene's element, which covers x from 200 to 600 and y from
        // 300 to 700, so only the old press keeps it from hearing anything.
        host.TouchMove(0, new Vector2(450, 520));
        host.StepFrames(3);
        host.TouchUp(0);
        host.StepFrames(1);
        // The new probe's start falls after the journal was cleared and is the only kind of line
        // allowed.
        Assert.DoesNotContain(journal.Lines, l => !l.Contains("start"));

        // The same finger id works again once it has been lifted, so the block belongs to that
        // press and not to the id.
        host.TouchDown(0, new Vector2(400, 500));
        host.StepFrames(1);
        Assert.Contains("new scene down 0", journal.Lines);
    }
}

/*
 * Runs transitions in a headless scene and checks the time, the state and the visibility at which
 * they start and end. Most tests record completion events in a journal, step the host by a known
 * time and compare the journal with the expected lines. A frame lasts 1/64 s, and the delays and
 * durations used are whole numbers of frames that binary floats hold exactly, so times are
 * compared without a tolerance. A transition in runs from an away state to the object's rest
 * state, and a transition out runs the other way. The full-screen fade has the visibility
 * reversed: out leaves its cover shown and in hides it.
 */
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>Move, scale, rotate and fade transitions: their delay and duration, their end states and their completion events.</summary>
public sealed class TransitionTests
{
    /// <summary>
    /// Selects both the component to add and the property that StateOf reads, so the two switches
    /// below must agree on each value.
    /// </summary>
    public enum Kind
    {
        Move,
        Scale,
        Rotate,
        Fade,
    }

    private static Transition Add(SceneObject o, Kind kind) => kind switch
    {
        Kind.Move => o.AddComponent<MoveTransition>(),
        Kind.Scale => o.AddComponent<ScaleTransition>(),
        Kind.Rotate => o.AddComponent<RotateTransition>(),
        _ => o.AddComponent<FadeTransition>(),
    };

    /// <summary>The state a transition moves: anchored position, scale, rotation or alpha, as one vector.</summary>
    private static Vector4 StateOf(SceneObject o, Kind kind) => kind switch
    {
        Kind.Move => new Vector4(o.Rect!.AnchoredPosition, 0, 0),
        Kind.Scale => new Vector4(o.LocalScale, 0),
        Kind.Rotate => new Vector4(o.LocalRotation, 0),
        _ => new Vector4(o.Alpha, 0, 0, 0),
    };

    /// <summary>
    /// Builds a panel with one transition and steps to scene time 0.125. The panel rests at scale
    /// 1.5, rotation 10 and alpha 0.8, so a transition that ends on common defaults such as 1 or 0
    /// instead of the panel's own values fails. The curves are linear so that the state at half
    /// time is the plain average of the two ends.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Panel, Transition Tr, Journal Journal) Panel(Kind kind, float delay, float duration)
    {
        var journal = new Journal();
        SceneObject panel = null!;
        Transition tr = null!;
        var host = Loaded(scene =>
        {
            panel = Element(scene, "Panel", new Vector2(900, 500), new Vector2(400, 300));
            panel.LocalScale = new Vector3(1.5f, 1.5f, 1);
            panel.LocalRotation = new Vector3(0, 0, 10);
            panel.Alpha = 0.8f;
            tr = Add(panel, kind);
            (tr.Delay, tr.Duration, tr.InCurve, tr.OutCurve) = (delay, duration, Easing.Linear, Easing.Linear);
            tr.InCompleted += () => journal.Add($"in done at {scene.SceneTime}");
            // Records whether the panel is still active when the event fires, which shows the
            // order of hiding and raising.
            tr.OutCompleted += () => journal.Add($"out done at {scene.SceneTime} shown {panel.ActiveSelf}");
        });
        host.StepFrames(8); // scene time 0.125
        return (host, panel, tr, journal);
    }

    /// <summary>
    /// For the Scale row, with delay 0.25 and duration 0.5, the times are: in starts at 0.125 and
    /// ends at 0.875, then out starts there and ends at 1.625.
    /// </summary>
    [Theory]
    [InlineData(Kind.Move, 0f, 0.5f)]
    [InlineData(Kind.Scale, 0.25f, 0.5f)]
    [InlineData(Kind.Rotate, 0.5f, 0.25f)]
    [InlineData(Kind.Fade, 0.125f, 1f)]
    public void A_transition_waits_its_delay_runs_its_duration_and_raises_its_event_exactly_then(Kind kind, float delay, float duration)
    {
        var (host, panel, tr, journal) = Panel(kind, delay, duration);
        // The rest state must be read before TransitionIn, because that call puts the panel in its
        // away state at once.
        var rest = StateOf(panel, kind);

        tr.TransitionIn();
        var away = StateOf(panel, kind);
        Assert.NotEqual(rest, away);
        host.StepSeconds(delay);
        Assert.Equal(away, StateOf(panel, kind)); // nothing moves during the delay
        host.StepSeconds(duration / 2);
        AssertNear((away + rest) / 2, StateOf(panel, kind)); // linear: halfway at half the duration
        // Stops one frame short of the end, so the single frame that follows pins completion to
        // exactly that frame.
        host.StepSeconds(duration / 2 - ExactFrame);
        Assert.Empty(journal.Lines);
        Assert.True(tr.IsRunning);
        host.StepFrames(1);

        Assert.Equal([$"in done at {0.125 + delay + duration}"], journal.Lines);
        // Exact equality, not AssertNear: the end has to land on the rest value itself, with no
        // interpolation error left over.
        Assert.Equal(rest, StateOf(panel, kind));
        Assert.False(tr.IsRunning);

        journal.Clear();
        tr.TransitionOut();
        host.StepSeconds(delay + duration - ExactFrame);
        Assert.Empty(journal.Lines);
        Assert.True(panel.ActiveSelf);
        host.StepFrames(1);

        // The panel is already hidden when the event is raised, so a handler sees ActiveSelf as
        // false.
        Assert.Equal([$"out done at {0.125 + 2 * (delay + duration)} shown False"], journal.Lines);
        Assert.Equal(away, StateOf(panel, kind));
        // The host's log holds the times at which the transitions were started, including their
        // direction, and not the times at which they ended.
        Assert.Equal(
            [("Panel", true, 0.125), ("Panel", false, 0.125 + delay + duration)],
            host.Log.Transitions.Select(t => (t.Target, t.In, t.SceneTime)));
    }

    /// <summary>
    /// No frame is stepped after the call, so the event, the hiding and the final scale must have
    /// happened inside TransitionOut, at the unchanged time 0.125. The away scale is zero in X and
    /// Y and keeps Z at 1.
    /// </summary>
    [Fact]
    public void A_transition_with_no_delay_and_no_duration_ends_within_the_call()
    {
        var (_, panel, tr, journal) = Panel(Kind.Scale, 0f, 0f);

        tr.TransitionOut();

        Assert.Equal(["out done at 0.125 shown False"], journal.Lines);
        Assert.Equal(new Vector3(0, 0, 1), panel.LocalScale);
    }

    /// <summary>Starts the second transition from the first one's completion event, as scenes chain them.</summary>
    private sealed class Chain : Component
    {
        /// <summary>
        /// Both must be set while the scene is being built, because OnStart uses them without a
        /// null check.
        /// </summary>
        public Transition First = null!, Second = null!;
        public double SecondStartedAt, SecondEndedAt;

        /// <summary>
        /// The handlers are attached before First is started. A transition without delay and
        /// duration ends within its starting call, and a handler added afterwards would miss that
        /// event.
        /// </summary>
        protected override void OnStart()
        {
            First.InCompleted += () =>
            {
                SecondStartedAt = GameObject.Scene.SceneTime;
                Second.TransitionIn();
            };
            Second.InCompleted += () => SecondEndedAt = GameObject.Scene.SceneTime;
            First.TransitionIn();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_transition_started_from_a_completion_event_times_itself_from_then_whichever_advances_first(bool secondBuiltFirst)
    {
        Chain chain = null!;
        var host = Loaded(scene =>
        {
            // Transitions advance in creation order; the second must not gain or lose a frame either way.
            var a = Element(scene, secondBuiltFirst ? "Second" : "First", new Vector2(300, 300), new Vector2(100, 100));
            var b = Element(scene, secondBuiltFirst ? "First" : "Second", new Vector2(600, 300), new Vector2(100, 100));
            var ta = a.AddComponent<ScaleTransition>();
            var tb = b.AddComponent<ScaleTransition>();
            // Component ta belongs to the object created first, so this swap changes the order of
            // advancing while the roles of first and second stay the same.
            var (first, second) = secondBuiltFirst ? (tb, ta) : (ta, tb);
            (first.Duration, second.Delay, second.Duration) = (0.25f, 0.125f, 0.25f);
            chain = scene.CreateObject("Chain").AddComponent<Chain>();
            (chain.First, chain.Second) = (first, second);
        });

        host.StepSeconds(1);

        // The first runs from 0.015625 to 0.265625. The second then needs 0.125 of delay and 0.25
        // of duration, so it ends at 0.640625 in both build orders, well inside the one second
        // stepped.
        Assert.Equal(0.25 + ExactFrame, chain.SecondStartedAt); // the first was started in frame 1, at 1/64 s
        Assert.Equal(chain.SecondStartedAt + 0.375, chain.SecondEndedAt);
    }

    /// <summary>
    /// The wiggle curve starts and ends at the rest angle of 5 and swings to both sides of it,
    /// unlike the other curves used here, which begin at the away state.
    /// </summary>
    [Fact]
    public void A_wiggle_shakes_about_the_rest_rotation_and_ends_exactly_on_it()
    {
        SceneObject piece = null!;
        RotateTransition wiggle = null!;
        var host = Loaded(scene =>
        {
            piece = Element(scene, "Piece", new Vector2(500, 500), new Vector2(100, 100));
            piece.LocalRotation = new Vector3(0, 0, 5);
            wiggle = piece.AddComponent<RotateTransition>();
            (wiggle.AwayRotation, wiggle.InCurve, wiggle.Duration) = (new Vector3(0, 0, 20), Easing.Wiggle, 0.5f);
        });

        wiggle.TransitionIn();
        Assert.Equal(new Vector3(0, 0, 5), piece.LocalRotation); // no jump at the start
        var angles = new List<float>();
        // 32 frames of 1/64 s are exactly the duration of 0.5, so the last angle recorded is the
        // final one.
        for (int i = 0; i < 32; i++)
        {
            host.StepFrames(1);
            angles.Add(piece.LocalRotation.Z);
        }

        // The two bounds lie 5 degrees either side of rest, so a swing to one side only would
        // fail.
        Assert.Contains(angles, a => a > 10);
        Assert.Contains(angles, a => a < 0);
        Assert.Equal(5, angles[^1]);
        Assert.False(wiggle.IsRunning);
    }

    /// <summary>
    /// Taps at the middle of the button tell whether the cover blocks input: a click is journalled
    /// when the cover is hidden and nothing is added when it is dark.
    /// </summary>
    [Fact]
    public void A_fade_over_the_whole_screen_waits_hidden_darkens_the_screen_and_swallows_taps_then_clears()
    {
        var journal = new Journal();
        SceneObject cover = null!;
        ScreenFadeTransition fade = null!;
        var host = Loaded(scene =>
        {
            var button = Element(scene, "Button", new Vector2(960, 540), new Vector2(300, 300)).AddComponent<Probe>();
            (button.Journal, button.Tag, button.LogTicks) = (journal, "button", false);
            // The cover gets no size here; the later check against the canvas size shows that the
            // transition stretches it.
            cover = scene.CreateUi("Cover");
            fade = cover.AddComponent<ScreenFadeTransition>();
            fade.Duration = 0.5f;
            fade.OutCompleted += () => journal.Add("dark");
            fade.InCompleted += () => journal.Add("clear");
        });
        host.StepFrames(1);
        // Drops what the button recorded during the first frame, leaving only the results of the
        // taps and fades.
        journal.Clear();

        Assert.False(cover.ActiveSelf);
        host.TapAt(new Vector2(960, 540));
        Assert.Contains("button click -1", journal.Lines);
        journal.Clear();

        fade.TransitionOut();
        host.StepSeconds(0.5f);
        Assert.Equal(["dark"], journal.Lines);
        Assert.True(cover.ActiveSelf);
        Assert.Equal(1f, cover.Alpha);
        Assert.Equal(host.Runtime.CanvasSize, cover.Rect!.Size);
        Assert.Same(cover, host.Scene.Root.Children[^1]);
        host.TapAt(new Vector2(960, 540));
        // The journal still holds only the fade's own line, so the tap did not reach the button
        // under the cover.
        Assert.Equal(["dark"], journal.Lines);

        fade.TransitionIn();
        host.StepSeconds(0.5f);
        Assert.Equal(["dark", "clear"], journal.Lines);
        Assert.False(cover.ActiveSelf);
        host.TapAt(new Vector2(960, 540));
        Assert.Contains("button click -1", journal.Lines);
    }

    [Fact]
    public void A_transition_in_shows_a_hidden_object_and_a_transition_out_can_leave_it_shown()
    {
        var (host, panel, tr, journal) = Panel(Kind.Move, 0f, 0.25f);
        panel.Hide();
        tr.TransitionIn();
        Assert.True(panel.ActiveSelf);

        // Set while the transition in is still running and before TransitionOut, which leaves the
        // panel active at its end.
        tr.HideAfterOut = false;
        host.StepSeconds(0.25f);
        tr.TransitionOut();
        host.StepSeconds(0.25f);

        Assert.True(panel.ActiveSelf);
        // The in transition takes 0.125 to 0.375 and the out transition 0.375 to 0.625.
        Assert.Equal("out done at 0.625 shown True", journal.Lines[^1]);
        // The default away position of a move is 1200 units below the rest position, and the panel
        // stays there because it was not hidden.
        Assert.Equal(new Vector2(900, 500 - 1200), panel.Rect!.AnchoredPosition);
    }

    /// <summary>
    /// The tolerance is for states in mid-transition; end states are compared exactly.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

/*
 * Pins down the order of work inside a frame by having components write lines to a shared Journal
 * and comparing the whole list. The first test spends one frame on starts, clears the journal,
 * then lets a single press on the Conductor set off every kind of work at once, so the lines of
 * the second frame show the order. The second test puts three Starters on one object and lets the
 * last one enable the first.
 */
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>The fixed order of one frame: input, starts and ticks, due calls and routine steps, animation, then destruction and loads.</summary>
public sealed class FrameOrderTests
{
    /// <summary>On a press it schedules a call, starts a routine, plays a burst, destroys an object and asks for another scene.</summary>
    private sealed class Conductor : Component, IPointerDownHandler
    {
        public Journal Journal = null!;
        public SceneObject Doomed = null!;
        public ParticleEffect Burst = null!;
        public FadeTransition Fade = null!;
        public bool Pressed;

        /// <summary>
        /// Runs in frame 1, before the press, so the fade is already under way when the examined
        /// frame begins.
        /// </summary>
        protected override void OnStart() => Fade.TransitionIn();

        protected override void OnFrame()
        {
            // Input comes before ticks, so the press sets the flag in time for the tick of the
            // same frame to be written.
            if (!Pressed) return;
            Journal.Add($"tick (doomed still in the tree: {Doomed.Parent != null})");
        }

        public void OnPointerDown(PointerEvent e)
        {
            Pressed = true;
            Journal.Add("pointer down");
            // A delay of zero does not run the call on the spot: it waits for the due calls of
            // this frame, after the ticks.
            Invoke(nameof(Called), 0f);
            StartRoutine(Steps());
            Burst.Play();
            // Destroy only marks the object here; the tick that follows still finds it under its
            // parent, and OnDestroyed runs after the animation.
            Doomed.Destroy();
            Runtime.Scenes.Load("B");
        }

        private void Called() => Journal.Add("delayed call");

        /// <summary>
        /// The part up to the first yield runs inside StartRoutine, hence before the tick; yielding
        /// 0 resumes in the same frame, after the delayed call.
        /// </summary>
        private IEnumerator<float> Steps()
        {
            Journal.Add("routine step 1");
            yield return 0f;
            Journal.Add("routine step 2");
        }
    }

    [Fact]
    public void One_frame_runs_input_then_ticks_then_due_calls_then_animation_then_destruction_and_the_load()
    {
        var journal = new Journal();
        var host = Host(
            ("A", scene =>
            {
                var burst = scene.CreateObject("Burst").AddComponent<ParticleEffect>();
                burst.Count = 3;
                var fading = scene.CreateUi("Fading");
                var fade = fading.AddComponent<FadeTransition>();
                fade.Duration = ExactFrame / 2; // started in frame 1, it ends in phase 4 of frame 2
                // Particles[0] exists because the press played the burst earlier in this frame.
                // Its age is 1/64 s by then, so times 64 it prints as exactly 1, which shows that
                // particles advance before the transition reports its end.
                fade.InCompleted += () => journal.Add($"transition completed (burst aged {burst.Particles[0].Age * 64} frame)");
                var doomed = scene.CreateObject("Doomed");
                doomed.AddComponent<Probe>().Journal = journal;
                // Tick lines from the probe would mix with the order under test; only its
                // destruction matters.
                doomed.GetComponent<Probe>()!.LogTicks = false;
                var button = Element(scene, "Button", new Vector2(500, 500), new Vector2(200, 200));
                var c = button.AddComponent<Conductor>();
                (c.Journal, c.Doomed, c.Burst, c.Fade) = (journal, doomed, burst, fade);
            }),
            ("B", _ => journal.Add("scene B built")));
        host.Load("A");
        host.StepFrames(1);
        // Drops the lines of the creations and starts, leaving the journal to the frame with the
        // press.
        journal.Clear();

        host.MouseDown(new Vector2(500, 500));
        host.StepFrames(1);

        Assert.Equal(
        [
            "pointer down",
            "routine step 1",
            "tick (doomed still in the tree: True)",
            "delayed call",
            "routine step 2",
            "transition completed (burst aged 1 frame)",
            "probe destroyed",
            "scene B built",
        ], journal.Lines);
        Assert.Equal("B", host.Scene.Name);
    }

    /// <summary>Writes its start and its ticks; on its start it may enable another component.</summary>
    private sealed class Starter : Component
    {
        public Journal Journal = null!;
        public string Tag = "";
        /// <summary>
        /// Null for a Starter that enables nothing.
        /// </summary>
        public Component? EnablesOnStart;

        protected override void OnStart()
        {
            Journal.Add($"{Tag} start");
            if (EnablesOnStart != null) EnablesOnStart.Enabled = true;
        }

        protected override void OnFrame() => Journal.Add($"{Tag} tick");
    }

    [Fact]
    public void Every_start_of_a_frame_comes_before_its_first_tick_even_for_a_component_enabled_by_a_later_start()
    {
        var journal = new Journal();
        var host = Loaded(scene =>
        {
            // The three are added in the order early, middle, late, which is also the order their
            // ticks must keep, although early starts last.
            var o = scene.CreateObject("O");
            var early = o.AddComponent<Starter>();
            var middle = o.AddComponent<Starter>();
            var late = o.AddComponent<Starter>();
            (early.Journal, early.Tag, early.Enabled) = (journal, "early", false);
            (middle.Journal, middle.Tag) = (journal, "middle");
            (late.Journal, late.Tag, late.EnablesOnStart) = (journal, "late", early);
        });

        // The second frame shows that starts are not repeated.
        host.StepFrames(2);

        Assert.Equal(
        [
            "middle start", "late start",
            "early start", "early tick", "middle tick", "late tick",
            "early tick", "middle tick", "late tick",
        ], journal.Lines);
    }
}

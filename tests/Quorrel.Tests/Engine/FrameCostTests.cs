/*
 * Runs one crowded scene through EngineFixture.Host for 301 frames, so that first-time work and
 * growing buffers are behind it, then counts the bytes the test's thread allocates over 120 more.
 * The private components play the part of game code: one answers ticks and drags, the other holds
 * a pending call. The theory repeats the same frames with and without a Recorder attached, and
 * both must come to zero.
 */
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>The frame loop makes no garbage: a game running at sixty frames a second must not stutter on collections.</summary>
public sealed class FrameCostTests
{
    /// <summary>Follows its pointer and turns a little every frame, like a dragged piece.</summary>
    private sealed class Follower : Component, IDragHandler
    {
        protected override void OnFrame() => GameObject.LocalRotation += new Vector3(0, 0, 1);

        public void OnDrag(PointerEvent e) => GameObject.Position = e.Position;
    }

    /// <summary>Keeps one delayed call pending far ahead, as drivers do between levels.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// The whole test covers less than 7 s of game time, so a call due at 1000 s is pending in
        /// each measured frame and does not run.
        /// </summary>
        protected override void OnStart() => Invoke(nameof(Later), 1000f);

        private void Later() { }
    }

    /// <summary>With the ring every window keeps recording each frame (the drag's moves, the time steps, which vary), too.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_with_ticks_a_pending_call_a_grid_a_slider_a_running_transition_live_particles_and_a_drag_allocate_nothing(bool recorded)
    {
        ParticleEffect burst = null!;
        ScaleTransition pulse = null!;
        var host = Host(("A", scene =>
        {
            var panel = Element(scene, "Panel", new Vector2(960, 540), new Vector2(900, 600));
            panel.AddComponent<GridLayout>().Columns = 3;
            for (int i = 0; i < 6; i++)
            {
                var card = scene.CreateUi($"Card{i}", panel);
                card.AddComponent<ImageWidget>();
                card.AddComponent<TextLabel>().Text = "cow";
            }
            var track = Element(scene, "Bar", new Vector2(960, 1000), new Vector2(800, 40));
            var slider = track.AddComponent<Slider>();
            slider.FillImage = track.AddComponent<ImageWidget>();
            slider.Value = 0.4f;
            Element(scene, "Piece", new Vector2(200, 200), new Vector2(120, 120)).AddComponent<Follower>();
            scene.CreateObject("Driver").AddComponent<Waiter>();
            burst = scene.CreateObject("Burst").AddComponent<ParticleEffect>();
            (burst.Count, burst.LifetimeMin, burst.LifetimeMax) = (40, 100f, 100f);
            pulse = scene.CreateUi("Pulse").AddComponent<ScaleTransition>();
            pulse.Duration = 100f;
        }));
        var recorder = Quorrel.Engine.Replay.Recorder.Ring();
        if (recorded) recorder.Attach(host.Runtime);
        host.Load("A");
        host.TouchDown(0, new Vector2(200, 200));
        host.StepFrames(1);
        burst.Play();
        pulse.TransitionIn();
        // The press was at (200, 200) and a drag needs more than ten units, so the drag begins at
        // i = 8, where the offset (8, 8) is 11.3 units long.
        for (int i = 0; i < 300; i++)
        {
            host.TouchMove(0, new Vector2(200 + i % 50, 200 + i % 30));
            host.StepFrames(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            host.TouchMove(0, new Vector2(300 + i % 50, 250 + i % 30));
            host.StepFrames(1, 1f / 60f + i % 7 * 1e-4f);
        }
        // Read before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A zero would prove little if the burst or the transition had stopped and the frames were
        // idle.
        Assert.True(burst.IsPlaying && pulse.IsRunning, "the animations ended before the measured frames");
        // 1 frame after the press, 300 to warm up and 120 measured make 421; the ring that was not
        // attached stays at 0.
        Assert.Equal(recorded ? 421 : 0, recorder.Frames);
        Assert.Equal(0, allocated);
    }
}

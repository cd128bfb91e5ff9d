using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

// The operations called by name here are named the way the game names its own (lower camel case).
#pragma warning disable IDE1006

/// <summary>Delayed calls by name and stepwise routines: when they run, which operation runs, and how they end.</summary>
public sealed class SchedulingTests
{
    /// <summary>
    /// Holds an operation that is private to a base type. Reflection on a derived type doesn't
    /// return such methods, so a lookup by name has to walk up the base types.
    /// </summary>
    private abstract class DriverBase : Component
    {
        public Journal Journal = null!;

        // Private in the base class: the call by name still finds it.
        private void resetBoard() => Journal.Add($"resetBoard at {Runtime.Scenes.Current!.SceneTime}");
    }

    private sealed class Driver : DriverBase
    {
        /// <summary>
        /// Names the operation to call on the next tick; null means nothing to do. It lets a test
        /// make the call from inside a frame.
        /// </summary>
        public string? CallOnFirstTick;
        public float Delay;

        protected override void OnFrame()
        {
            if (CallOnFirstTick == null) return;
            Journal.Add($"called at {GameObject.Scene.SceneTime}");
            Invoke(CallOnFirstTick, Delay);
            // Cleared so that one request makes one call; otherwise every frame would schedule
            // another.
            CallOnFirstTick = null;
        }

        public void showNextImage() => Journal.Add($"showNextImage at {GameObject.Scene.SceneTime}");

        /// <summary>
        /// Differs from the operation above just in the case of its first letter, so a lookup that
        /// ignored case could run the wrong one.
        /// </summary>
        public void ShowNextImage() => Journal.Add($"ShowNextImage at {GameObject.Scene.SceneTime}");

        /// <summary>
        /// Has the right kind of name but needs an argument, so a call by name must refuse it.
        /// </summary>
        public void placePiece(int index) => Journal.Add($"placePiece {index}");

        /// <summary>
        /// An iterator: its body doesn't run until someone asks for the first step. Each yielded
        /// number is the wait in seconds before the next, so n waits give n + 1 steps.
        /// </summary>
        public IEnumerator<float> Steps(params float[] waits)
        {
            Journal.Add($"step 0 at {GameObject.Scene.SceneTime}");
            for (int i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                Journal.Add($"step {i + 1} at {GameObject.Scene.SceneTime}");
            }
        }
    }

    private static (HeadlessHost Host, Driver Driver, Journal Journal) Board(float frameTime = ExactFrame)
    {
        var journal = new Journal();
        Driver driver = null!;
        var host = Host(
            ("A", scene =>
            {
                driver = scene.CreateObject("Driver").AddComponent<Driver>();
                driver.Journal = journal;
            }),
            ("B", _ => { }));
        // Set before loading, so the scene runs with this frame time from its first frame.
        host.FrameTime = frameTime;
        host.Load("A");
        return (host, driver, journal);
    }

    [Theory]
    [InlineData(1.0f, 1f / 60f)]
    [InlineData(0.7f, 1f / 60f)]
    [InlineData(0.1f, 1f / 60f)]
    [InlineData(1.0f, 0.02f)] // fifty frames of 0.02 s sum to a hair under 1 s in single precision
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.25f, 1f / 64f)]
    [InlineData(0f, 1f / 60f)]
    public void A_delayed_call_runs_on_the_first_frame_at_or_after_its_delay_in_scene_time_never_before(float delay, float frameTime)
    {
        var (host, driver, journal) = Board(frameTime);
        // Moves the scene clock away from 0, so a delay wrongly measured from the start of the
        // scene would show.
        host.StepFrames(3);
        (driver.CallOnFirstTick, driver.Delay) = (nameof(Driver.showNextImage), delay);
        // The driver makes the call during this frame's tick, and the delay is counted from the
        // scene time of that frame.
        host.StepFrames(1);
        double calledAt = host.Scene.SceneTime;
        // Frames whose end time reaches the due time, counted in exact arithmetic.
        int framesUntilDue = (int)Math.Ceiling(Math.Round(delay / (double)frameTime, 4));

        // With a zero delay the call runs later in the very frame that made it.
        if (framesUntilDue > 0)
        {
            // A delay of 0.25 with frames of 1/64 gives 16: fifteen frames must pass in silence
            // and the sixteenth brings the call. The quotient was rounded to four places first, so
            // a tiny float error can't push it up to 17.
            host.StepFrames(framesUntilDue - 1);
            Assert.DoesNotContain(journal.Lines, l => l.StartsWith("showNextImage"));
            host.StepFrames(1);
        }

        var line = Assert.Single(journal.Lines, l => l.StartsWith("showNextImage"));
        // The time written inside the call equals the time after the frame, so the call ran in
        // this last frame and not in an earlier one.
        Assert.Equal($"showNextImage at {host.Scene.SceneTime}", line);
        // The lower bound leaves a millionth of a second for rounding; the upper one lets the call
        // come up to one frame late.
        Assert.InRange(host.Scene.SceneTime - calledAt, delay - 1e-6, delay + frameTime);
        // A further second shows that the call happens once and doesn't repeat.
        host.StepSeconds(1);
        Assert.Single(journal.Lines, l => l.StartsWith("showNextImage"));
    }

    [Theory]
    [InlineData("showNextImage", "showNextImage")]
    [InlineData("ShowNextImage", "ShowNextImage")]
    [InlineData("resetBoard", "resetBoard")]
    public void A_call_by_name_runs_exactly_the_operation_of_that_name(string name, string expected)
    {
        var (host, driver, journal) = Board();
        driver.Invoke(name, 0.5f);
        host.StepSeconds(0.5f);

        // Comparing the whole journal also proves that the twin with the other capital letter
        // stayed silent.
        Assert.Equal([$"{expected} at 0.5"], journal.Lines);
    }

    [Theory]
    [InlineData("shownextimage")]
    [InlineData("SHOWNEXTIMAGE")]
    [InlineData("showNextImage ")]
    [InlineData("placePiece")] // takes an argument: not a parameterless operation
    [InlineData("")]
    public void A_name_the_component_lacks_is_an_error_at_the_call_that_names_it(string name)
    {
        var (host, driver, journal) = Board();

        // The error must come from Invoke itself, while the faulty caller is still on the stack,
        // and not a second later when the call would be due.
        var e = Assert.Throws<MissingMethodException>(() => driver.Invoke(name, 1f));

        Assert.Contains($"\"{name}\"", e.Message);
        Assert.Contains(nameof(Driver), e.Message);
        // Nothing may stay queued after the error; the two seconds below then go well past the
        // delay of one second.
        Assert.Equal(0, host.Scene.Scheduler.PendingCount);
        host.StepSeconds(2);
        Assert.Empty(journal.Lines);
    }

    /// <summary>
    /// Asking after or cancelling a name the component lacks is the same error as calling it: a
    /// misspelt or renamed operation would otherwise read as "nothing pending" and cancel nothing,
    /// silently. The pending call of the real name is left alone.
    /// </summary>
    [Theory]
    [InlineData("shownextimage")]
    [InlineData("placePiece")]
    [InlineData("")]
    public void Asking_after_or_cancelling_a_name_the_component_lacks_is_the_same_error(string name)
    {
        var (host, driver, journal) = Board();
        driver.Invoke(nameof(Driver.showNextImage), 0.5f);

        var asked = Assert.Throws<MissingMethodException>(() => driver.IsInvoking(name));
        var cancelled = Assert.Throws<MissingMethodException>(() => driver.CancelInvoke(name));

        Assert.All([asked, cancelled], e => Assert.Contains($"\"{name}\"", e.Message));
        Assert.True(driver.IsInvoking(nameof(Driver.showNextImage)));
        host.StepSeconds(1);
        Assert.Equal(["showNextImage at 0.5"], journal.Lines);
    }

    [Fact]
    public void Calls_due_together_run_in_due_order_then_in_the_order_they_were_made()
    {
        var (host, driver, journal) = Board();
        // Made first but due later than the second call. It shares its due time with the third, so
        // that tie has to be settled by the order of making.
        driver.Invoke(nameof(Driver.ShowNextImage), 0.5f);
        driver.Invoke(nameof(Driver.showNextImage), 0.25f);
        driver.Invoke("resetBoard", 0.5f);
        host.StepSeconds(1);

        Assert.Equal(["showNextImage at 0.25", "ShowNextImage at 0.5", "resetBoard at 0.5"], journal.Lines);
    }

    /// <summary>Logs each of its operations by name as it runs.</summary>
    private sealed class Caller : Component
    {
        public Journal Journal = null!;

        public void a() => Journal.Add("a");

        public void b() => Journal.Add("b");

        public void c() => Journal.Add("c");

        public void d() => Journal.Add("d");
    }

    /// <summary>
    /// Calls that all fall due within one long frame (the longest a frame may be) run in that frame in
    /// due order, whatever order they were made in; calls due at the same moment run in the order they
    /// were made. Each row lists the calls in the order they are made, with their delays.
    /// </summary>
    [Theory]
    [InlineData("b 0.3, a 0.1", "a b")]
    [InlineData("a 0.1, b 0.3", "a b")]
    [InlineData("a 0.2, b 0.2, c 0.2", "a b c")]
    [InlineData("c 0.2, b 0.2, a 0.2", "c b a")]
    [InlineData("d 0.3, b 0.1, c 0.1, a 0", "a b c d")]
    public void Calls_due_in_one_long_frame_run_in_due_order_and_ties_in_the_order_they_were_made(string calls, string order)
    {
        var journal = new Journal();
        Caller caller = null!;
        var host = Loaded(scene =>
        {
            caller = scene.CreateObject("Caller").AddComponent<Caller>();
            caller.Journal = journal;
        });
        host.StepFrames(1);
        foreach (var call in calls.Split(", "))
        {
            var parts = call.Split(' ');
            caller.Invoke(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        host.StepFrames(1, dt: Quorrel.Engine.Time.GameTime.MaxFrameTime);

        Assert.Equal(order.Split(' '), journal.Lines);
    }

    [Fact]
    public void A_cancelled_call_never_runs_and_the_others_still_do()
    {
        var (host, driver, journal) = Board();
        driver.Invoke(nameof(Driver.showNextImage), 0.5f);
        driver.Invoke(nameof(Driver.ShowNextImage), 0.5f);
        Assert.True(driver.IsInvoking(nameof(Driver.showNextImage)));

        // Both calls are due at the same time and their names differ in one capital, so cancelling
        // must match the exact name.
        driver.CancelInvoke(nameof(Driver.showNextImage));
        host.StepSeconds(1);

        Assert.False(driver.IsInvoking(nameof(Driver.showNextImage)));
        Assert.Equal(["ShowNextImage at 0.5"], journal.Lines);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_then_waits_the_seconds_it_yields_between_steps()
    {
        var (host, driver, journal) = Board();
        host.StepFrames(4); // scene time 0.0625
        // The first step runs inside StartRoutine, which is why its line is there before any
        // further frame.
        var routine = driver.StartRoutine(driver.Steps(0.5f, 0.25f, 0f, 0.1f));
        Assert.Equal(["step 0 at 0.0625"], journal.Lines);

        // Expected times: 0.0625 + 0.5 = 0.5625, then + 0.25 = 0.8125. A wait of 0 still takes one
        // frame of 0.015625, giving 0.828125. Adding 0.1 makes 0.928125, which falls between the
        // frames at 0.921875 and 0.9375.
        host.StepSeconds(2);

        // 0.1 s is not a whole number of 1/64 s frames: the step comes on the first frame after it.
        Assert.Equal(["step 0 at 0.0625", "step 1 at 0.5625", "step 2 at 0.8125", "step 3 at 0.828125", "step 4 at 0.9375"], journal.Lines);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_stopped_routine_takes_no_further_step()
    {
        var (host, driver, journal) = Board();
        var routine = driver.StartRoutine(driver.Steps(0.25f, 0.25f));
        host.StepSeconds(0.25f);
        // Step 1 has just run and step 2 would be due at 0.5, so the stop comes in the middle of a
        // wait.
        routine.Stop();
        host.StepSeconds(1);

        Assert.Equal(["step 0 at 0", "step 1 at 0.25"], journal.Lines);
    }

    [Fact]
    public void Pending_calls_and_routines_end_with_their_scene()
    {
        var (host, driver, journal) = Board();
        driver.Invoke(nameof(Driver.showNextImage), 1f);
        driver.StartRoutine(driver.Steps(0.75f, 0.5f));
        // Half a second is short of both due times, 0.75 and 1, so both are still waiting when the
        // scene changes.
        host.StepSeconds(0.5f);
        host.Runtime.Scenes.Load("B");
        host.StepFrames(1);

        // Runs far past both due times, so anything carried over into the new scene would show.
        host.StepSeconds(3);

        Assert.Equal(["step 0 at 0"], journal.Lines);
        // This is the scheduler of scene B, which must not have taken over anything from A.
        Assert.Equal(0, host.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void The_pending_calls_and_routines_of_a_destroyed_object_never_run()
    {
        var (host, driver, journal) = Board();
        driver.Invoke(nameof(Driver.showNextImage), 0.5f);
        driver.StartRoutine(driver.Steps(0.5f));
        host.StepSeconds(0.25f);
        // Destroyed halfway to 0.5, when both the call and the routine's next step are due, while
        // the scene itself goes on.
        driver.GameObject.Destroy();

        host.StepSeconds(1);

        Assert.Equal(["step 0 at 0"], journal.Lines);
    }

    /// <summary>Its delayed call schedules itself again, as a countdown clock does.</summary>
    private sealed class Countdown : Component
    {
        /// <summary>
        /// The scene time of each run; the gaps between neighbours are the waits that were really
        /// kept.
        /// </summary>
        public readonly List<double> Steps = [];

        public void clockCountDown()
        {
            Steps.Add(GameObject.Scene.SceneTime);
            // Runs one to four each schedule the next and the fifth doesn't, so the chain ends by
            // itself after five.
            if (Steps.Count < 5) Invoke(nameof(clockCountDown), 0.1f);
        }
    }

    [Fact]
    public void A_call_that_schedules_itself_again_waits_its_full_delay_each_time_not_zero()
    {
        Countdown clock = null!;
        var host = Loaded(scene => clock = scene.CreateObject("Clock").AddComponent<Countdown>());
        host.FrameTime = 0.05f;
        clock.Invoke(nameof(Countdown.clockCountDown), 0f);

        // Four waits of 0.1 s need about 0.4 s, so one second leaves ample room even if each comes
        // a frame late.
        host.StepSeconds(1);

        Assert.Equal(5, clock.Steps.Count);
        // Each gap may be one frame of 0.05 longer than the delay. If the new call were due at
        // once, the gaps would be 0 and fail the lower bound.
        for (int i = 1; i < clock.Steps.Count; i++)
            Assert.InRange(clock.Steps[i] - clock.Steps[i - 1], 0.1 - 1e-6, 0.15 + 1e-6);
    }
}

/*
 * Covers the time a host hands to the game and the seeded random source. The time tests step a
 * loaded host by frames or seconds and compare its clocks with worked values. The random tests
 * draw from sources with fixed seeds, so their statistical checks give the same result on each
 * run, and compare two sources of equal seed to show how many draws an operation took.
 */
using System.Numerics;
using Quorrel.Engine.Time;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>The capped frame time, the manual clock's stepping, and the seeded random source.</summary>
public sealed class TimeAndRandomTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(1f / 3f, 1f / 3f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(30f, 1f / 3f)] // a window left minimised for half a minute
    [InlineData(-0.01f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void The_frame_time_given_to_the_game_is_capped_and_never_negative(float raw, float expected)
    {
        var host = Loaded(_ => { });
        // Two frames of 0.25 s put the clocks at 0.5, so the last frame's share stands out: a raw
        // 30 adds a third and gives 0.8333, while NaN or a negative time leaves 0.5.
        host.StepFrames(2, 0.25f);

        host.StepFrames(1, raw);

        Assert.Equal(expected, host.Runtime.Time.FrameTime);
        Assert.Equal(0.5f + expected, host.Runtime.Time.TimeSinceSceneLoad, 5);
        Assert.Equal(0.5 + expected, host.Scene.SceneTime, 5);
    }

    [Fact]
    public void Time_since_the_scene_was_loaded_starts_again_with_each_load()
    {
        var host = Host(("A", _ => { }), ("B", _ => { }));
        host.Load("A");
        host.StepSeconds(1);
        host.Runtime.Scenes.Load("B");
        host.StepFrames(1);
        Assert.Equal(0f, host.Runtime.Time.TimeSinceSceneLoad);

        host.StepSeconds(0.5f);

        Assert.Equal(0.5f, host.Runtime.Time.TimeSinceSceneLoad);
        Assert.Equal(0.5, host.Scene.SceneTime);
    }

    /// <summary>
    /// For example, with frames of 0.05 s two reach only 0.10 of the 0.12 s asked for, so a third
    /// is needed. With 0.5 s frames, two would do but for the cap.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.1f, 6)]
    [InlineData(1f / 60f, 0.7f, 42)]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(1f / 64f, 0.25f, 16)]
    [InlineData(0.05f, 0.12f, 3)]
    [InlineData(0.5f, 1f, 3)] // above the cap each frame gives only a third of a second
    [InlineData(1f / 60f, 0f, 0)]
    public void Stepping_seconds_runs_the_fewest_whole_frames_that_reach_them(float frameTime, float seconds, int frames)
    {
        var host = Loaded(_ => { });
        host.FrameTime = frameTime;

        host.StepSeconds(seconds);

        // The count is compared without a starting value, so loading the scene must not have
        // counted as a frame; the row of 0 seconds shows this directly.
        Assert.Equal(frames, host.Runtime.Time.FrameCount);
        // The tolerance is needed because 0.02 in single precision is slightly too small, and
        // fifty such frames end just short of 1 s.
        Assert.True(host.Scene.SceneTime >= seconds - 1e-6, $"only {host.Scene.SceneTime} s");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(2, 6)]
    public void A_random_integer_lies_in_a_to_b_never_b_and_reaches_every_value(int a, int b)
    {
        var random = new GameRandom(11);
        var seen = new HashSet<int>();

        for (int i = 0; i < 3000; i++)
        {
            int r = random.Range(a, b);
            // InRange includes both its ends, hence b - 1 for a range that leaves b out.
            Assert.InRange(r, a, b - 1);
            seen.Add(r);
        }

        Assert.Equal(Enumerable.Range(a, b - a), seen.Order());
    }

    [Fact]
    public void A_random_integer_from_an_empty_range_is_its_lower_bound()
    {
        var random = new GameRandom(11);

        Assert.Equal(4, random.Range(4, 4));
        // With the bounds reversed the result is the first argument, not the smaller one.
        Assert.Equal(4, random.Range(4, 1));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-180f, 180f)]
    [InlineData(7f, 7f)]
    public void A_random_float_lies_within_a_and_b_both_included_and_spreads_over_the_range(float a, float b)
    {
        var random = new GameRandom(5);
        int low = 0, high = 0;
        float mid = (a + b) / 2;

        for (int i = 0; i < 4000; i++)
        {
            float r = random.Range(a, b);
            Assert.InRange(r, a, b);
            if (r < mid) low++;
            else if (r > mid) high++;
        }

        // With equal bounds each draw is the middle itself and neither count rises. Otherwise each
        // half expects 2000 of the 4000 draws, and the slack of 200 is about six standard
        // deviations.
        if (a < b)
        {
            Assert.InRange(low, 1800, 2200);
            Assert.InRange(high, 1800, 2200);
        }
    }

    /// <summary>
    /// The shuffle is the forward pass, replayed here draw by draw from a source of the same seed, and
    /// takes exactly one draw per entry (the last entry's draw, from a range of one, included): the two
    /// sources agree on every draw after it. A single entry stays put but still takes its draw.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(6, 3)]
    [InlineData(6, 41)]
    [InlineData(24, 5)]
    public void A_shuffle_is_a_forward_pass_that_draws_once_per_entry(int n, int seed)
    {
        var random = new GameRandom(seed);
        var replay = new GameRandom(seed);
        // Values start at 100 so that an entry cannot be mistaken for its index.
        int[] items = [.. Enumerable.Range(100, n)];
        int[] expected = [.. items];
        for (int i = 0; i < n; i++)
        {
            // The partner comes from i to n - 1, so an entry may swap with itself and entries
            // already passed stay where they are.
            int r = replay.Range(i, n);
            (expected[i], expected[r]) = (expected[r], expected[i]);
        }

        random.Shuffle(items);

        Assert.Equal(expected, items);
        Assert.Equal(Enumerable.Range(100, n), items.Order());
        // The next draws agree only if both sources have advanced equally, so a shuffle that
        // skipped the last entry's draw would be caught here even with the right order.
        Assert.Equal(replay.Range(0, 1_000_000), random.Range(0, 1_000_000));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_two_hosts_side_by_side_do_not_share_one()
    {
        // Alternates whole numbers and floats, so both kinds of draw are compared in one sequence.
        static List<float> Draw(GameRandom r) =>
            Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();

        var one = Loaded(_ => { });
        var two = Loaded(_ => { });
        var other = new GameRandom(8);
        var firstOfOne = Draw(one.Runtime.Random);
        // These 50 draws come before the second host has drawn at all, so a shared source would
        // have moved on by 100 draws and the comparison below would fail.
        Draw(one.Runtime.Random); // drawing more from one host leaves the other alone

        Assert.Equal(firstOfOne, Draw(two.Runtime.Random));
        Assert.NotEqual(firstOfOne, Draw(other));
    }
}

/*
 * Plays bursts on a headless host and reads the live particles back from the effect. Some tests
 * look at them straight after Play, at age zero, and need no frame; others step the host to see
 * them age, die or be pushed out. Position, speed and angle are checked against values worked out
 * from the scene, and the random numbers against a second generator with the same seed.
 */
using System.Numerics;
using Quorrel.Engine.Particles;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>Authored bursts: where they start, which way they fly, how they fall and when they are gone.</summary>
public sealed class ParticleEffectTests
{
    [Fact]
    public void A_burst_leaves_the_game_random_sequence_alone()
    {
        ParticleEffect burst = null!;
        var host = Loaded(scene => burst = scene.CreateObject("Sparkle").AddComponent<ParticleEffect>());
        var fresh = new Quorrel.Engine.Time.GameRandom(7); // the fixture host's seed
        // This first draw proves the two generators are in step; without it, a match after the
        // bursts would say nothing.
        Assert.Equal(fresh.Range(0, 1000), host.Runtime.Random.Range(0, 1000));
        burst.Play();
        burst.Play();
        // The next deal of a seed does not depend on how many sparkles flew before it.
        Assert.Equal(fresh.Range(0, 1000), host.Runtime.Random.Range(0, 1000));
    }

    /// <summary>
    /// The rows cover a usual fan, a single fixed direction, a direction past 180 degrees, where
    /// Atan2 answers with negative angles, and a full circle that admits any angle.
    /// </summary>
    [Theory]
    [InlineData(90f, 60f)]
    [InlineData(0f, 0f)]
    [InlineData(200f, 90f)]
    [InlineData(90f, 360f)]
    public void A_burst_starts_at_the_effect_world_position_and_flies_within_its_spread(float direction, float spread)
    {
        ParticleEffect burst = null!;
        var host = Loaded(scene =>
        {
            var board = scene.CreateObject("Board");
            // The parent's scale applies to the child's offset: 300 + 2 * 50 = 400 and 100 + 2 *
            // 40 = 180, the point expected below.
            board.LocalPosition = new Vector3(300, 100, 0);
            board.LocalScale = new Vector3(2, 2, 1);
            var at = scene.CreateObject("Stars", board);
            at.LocalPosition = new Vector3(50, 40, 0);
            burst = at.AddComponent<ParticleEffect>();
            (burst.Count, burst.Direction, burst.Spread, burst.Gravity, burst.Drag) = (30, direction, spread, Vector2.Zero, 0f);
            (burst.SpeedMin, burst.SpeedMax) = (100f, 300f);
        });

        burst.Play();

        Assert.Equal(30, burst.Particles.Length);
        foreach (var p in burst.Particles)
        {
            Assert.Equal(new Vector2(400, 180), p.Position);
            Assert.InRange(p.Velocity.Length(), 100 - 1e-3f, 300 + 1e-3f);
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180 / MathF.PI;
            // Brings the difference into -180 to 180 before taking its size, so that angles either
            // side of the wrap compare properly. For direction 200 and an Atan2 angle of -170, the
            // difference -370 leaves -10, then 530 leaves 170, and minus 180 gives 10 degrees off.
            float off = MathF.Abs(((angle - direction) % 360 + 540) % 360 - 180);
            // Spread is the full width of the fan, so half of it lies on each side; the small
            // margin is for float rounding.
            Assert.True(off <= spread / 2 + 1e-2f, $"{angle} degrees is outside {direction} +/- {spread / 2}");
        }
        var played = Assert.Single(host.Log.Effects);
        Assert.Equal(("Stars", new Vector3(400, 180, 0)), (played.Effect, played.Position));
    }

    [Fact]
    public void Particles_fall_with_gravity_shrink_and_fade_over_their_life_and_are_all_gone_after_the_longest()
    {
        ParticleEffect burst = null!;
        var host = Loaded(scene =>
        {
            burst = scene.CreateObject("Confetti").AddComponent<ParticleEffect>();
            (burst.Count, burst.Direction, burst.Spread, burst.SpeedMin, burst.SpeedMax) = (12, 90f, 0f, 400f, 400f);
            (burst.LifetimeMin, burst.LifetimeMax, burst.SizeJitter) = (0.5f, 1f, 0f);
        });
        burst.GameObject.Position = new Vector3(960, 200, 0);
        burst.Play();
        // Kept as it was at birth, to be compared with the same particle a quarter of a second on.
        // That is short of the minimum life of 0.5 s, so none has died and index 0 is still the
        // same one.
        var born = burst.Particles[0];

        host.StepSeconds(0.25f);
        var older = burst.Particles[0];

        Assert.True(older.Velocity.Y < born.Velocity.Y, "gravity did not slow the climb");
        Assert.True(older.Position.Y > 200);
        Assert.True(burst.SizeOf(older) < burst.SizeOf(born));
        Assert.True(burst.ColorOf(older).A < burst.ColorOf(born).A);
        // 1.25 s in all, past the longest life of 1 s.
        host.StepSeconds(1);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.Particles.Length);
    }

    [Fact]
    public void A_burst_played_while_the_last_one_still_flies_adds_to_it_and_a_full_pool_drops_the_oldest()
    {
        ParticleEffect burst = null!;
        var host = Loaded(scene =>
        {
            burst = scene.CreateObject("Fireworks").AddComponent<ParticleEffect>();
            (burst.Count, burst.LifetimeMin, burst.LifetimeMax) = (10, 5f, 5f);
        });

        // With each life at 5 s no particle dies of age in this test; only the pool's limit can
        // remove one.
        burst.Play();
        host.StepFrames(1);
        burst.Play();
        Assert.Equal(20, burst.Particles.Length);

        for (int i = 0; i < 10; i++) burst.Play();

        Assert.Equal(30, burst.Particles.Length); // the pool holds three bursts
        Assert.Equal(0f, burst.Particles[0].Age); // the oldest, aged one frame, made room
        // Counts calls of Play, 1 + 1 + 10, whether or not their particles are still there.
        Assert.Equal(12, burst.PlayCount);
    }
}

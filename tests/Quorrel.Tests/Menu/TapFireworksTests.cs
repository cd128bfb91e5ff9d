/*
 * Checks how taps on a full-screen layer turn into effects: which effect each tap uses, where it
 * plays, and when taps are ignored. Board registers and loads a one-scene headless host, wires the
 * pools into the fireworks component and runs one frame, so a test begins with a started scene.
 * Tests then call Tap, which sends pointer taps and reads the played effects back from the host's
 * log, and compare them with a fixed list or a replay of the seeded generator. The last test plays
 * a ParticleObj directly, without a board.
 */
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Time;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The tap fireworks on a small board of their own: a full-screen element with two pools of
/// effects named A0, A1, ... and B0, B1, ... The effects emit no particles, so the only random
/// numbers drawn are the pool choices and a test can replay them from the seed.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class TapFireworksTests
{
    private sealed class Board
    {
        /// <summary>
        /// A null tapFxFlag leaves the preferences empty and the scene without a settings manager;
        /// 0 or 1 stores the switch and adds one.
        /// </summary>
        public Board(int firstPool, int secondPool, bool secondArray, int rate, int? tapFxFlag, bool demo = false, int seed = 11)
        {
            // Static state outlives a test, so it is cleared before the scene is built; the
            // settings manager is reached through a static instance.
            GameStatics.Reset();
            Seed = seed;
            var prefs = PreferenceStore.InMemory();
            if (tapFxFlag is int flag)
            {
                prefs.SetInt(ZOBConstants.PP_MUSIC, 1);
                prefs.SetInt(ZOBConstants.PP_TAP_FX, flag);
                prefs.SetInt(ZOBConstants.PP_END_LEVEL_FX, 1);
            }
            Host = new HeadlessHost(s => s.Register("Taps", scene => Build(scene, firstPool, secondPool, secondArray, rate, tapFxFlag != null, demo)), seed, prefs);
            Host.Load("Taps");
            // The first frame lets the components start, which is when the fireworks read their
            // permission to play.
            Host.StepFrames(1);
        }

        public HeadlessHost Host { get; }

        public int Seed { get; }

        public ZobTapFireworks? Fireworks => Host.Scene.FindComponent<ZobTapFireworks>();

        private static void Build(Scene scene, int n1, int n2, bool second, int rate, bool withSettings, bool demo)
        {
            var layer = SceneKit.Fill(scene, "Layer", null);
            // The layer must take the pointer, or the taps would not reach the fireworks component
            // on it.
            layer.Rect!.TakesPointer = true;
            var a = Pool(scene, "A", n1);
            var b = Pool(scene, "B", n2);
            if (demo)
            {
                var d = layer.AddComponent<DemoTapFireworks>();
                (d.particleArray, d.secondArray, d.rate, d.particle2Array) = (a, second, rate, b);
            }
            else
            {
                var t = layer.AddComponent<ZobTapFireworks>();
                (t.particleArray, t.secondArray, t.rate, t.particle2Array) = (a, second, rate, b);
            }
            if (withSettings) scene.CreateObject("Settings").AddComponent<ZobSettingsManager>();
        }

        private static ParticleObj[] Pool(Scene scene, string letter, int n) =>
            Enumerable.Range(0, n).Select(i =>
            {
                // A burst with no particles still enters the effect log when played, which is what
                // the tests read.
                var ps = SceneKit.Burst(scene, letter + i, null, setup: p => p.Count = 0);
                return new ParticleObj { GO = ps.GameObject, PS = ps };
            }).ToArray();

        /// <summary>Taps at a different place each time; returns the effects played, with where they played.</summary>
        public List<(string Name, Vector3 At)> Tap(int taps)
        {
            // Earlier entries are dropped so that the result holds the effects of these taps
            // alone, and a second call on one board does not return the first call's.
            Host.Log.Clear();
            for (int i = 0; i < taps; i++) Host.TapAt(new Vector2(100 + 37 * i, 200 + 11 * i));
            return Host.Log.Effects.Select(e => (e.Effect, e.Position)).ToList();
        }
    }

    /// <summary>
    /// Each tap draws a number from 0 to 9 and takes the second pool when it is below the rate; each
    /// pool then plays its effects in turn from its first, whatever the other pool did.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2, 11)]
    [InlineData(2, 3, 5, 4)]
    [InlineData(1, 2, 7, 99)]
    [InlineData(4, 1, 0, 5)]
    [InlineData(2, 2, 10, 5)]
    public void Each_tap_draws_its_pool_and_each_pool_takes_its_effects_in_turn(int n1, int n2, int rate, int seed)
    {
        var board = new Board(n1, n2, secondArray: true, rate, tapFxFlag: 1, seed: seed);
        var played = board.Tap(24);

        // A fresh generator with the board's seed gives the same sequence, provided nothing else
        // on the board has drawn from the host's generator.
        var replay = new GameRandom(seed);
        // Both start at -1 so that the first step lands on effect 0; with n2 = 2 the second pool
        // goes 0, 1, 0.
        int ia = -1, ib = -1;
        var expected = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            // With rate 2 the draws 0 and 1 take the second pool and 2 to 9 the first; only the
            // chosen pool's index moves on.
            if (replay.Range(0, 10) < rate) expected.Add("B" + (ib = (ib + 1) % n2));
            else expected.Add("A" + (ia = (ia + 1) % n1));
        }
        Assert.Equal(expected, played.Select(p => p.Name));
        // The ends of the range leave no chance: no draw is below 0, and every draw from 0 to 9 is
        // below 10.
        if (rate <= 0) Assert.DoesNotContain(played, p => p.Name[0] == 'B');
        if (rate >= 10) Assert.DoesNotContain(played, p => p.Name[0] == 'A');
    }

    [Fact]
    public void Without_a_second_pool_the_first_cycles_and_no_random_number_is_drawn()
    {
        // Rate 10 would send every tap to the second pool if the rate were looked at, so the A
        // names show that secondArray decides first.
        var board = new Board(3, 2, secondArray: false, rate: 10, tapFxFlag: 1);
        var played = board.Tap(7);

        Assert.Equal(["A0", "A1", "A2", "A0", "A1", "A2", "A0"], played.Select(p => p.Name));
        // The host's next number equals the first one of a fresh generator with the same seed,
        // which a single earlier draw would have shifted.
        Assert.Equal(new GameRandom(board.Seed).Range(0, 1_000_000), board.Host.Runtime.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_pool_of_one_moves_its_one_effect_to_every_tap()
    {
        var board = new Board(1, 0, secondArray: false, rate: 2, tapFxFlag: 1);
        var played = board.Tap(3);

        Assert.Equal(["A0", "A0", "A0"], played.Select(p => p.Name));
        Assert.Equal([new Vector3(100, 200, 0), new Vector3(137, 211, 0), new Vector3(174, 222, 0)], played.Select(p => p.At));
        // The effect's object itself has moved and stays at the last tap: 100 + 37 * 2 = 174 and
        // 200 + 11 * 2 = 222.
        Assert.Equal(new Vector3(174, 222, 0), board.Host.Find("A0").Position);
    }

    [Fact]
    public void With_the_switch_off_taps_do_nothing_until_the_switch_is_read_again()
    {
        var board = new Board(2, 0, secondArray: false, rate: 2, tapFxFlag: 0);
        Assert.Empty(board.Tap(3));

        ZobSettingsManager.instance!.tapFxFlag = 1;
        Assert.Empty(board.Tap(1)); // the permission was taken at start
        board.Fireworks!.refreshTapFxFlag();
        // The ignored taps did not advance the pool, so the first effect played is still A0.
        Assert.Equal(["A0", "A1"], board.Tap(2).Select(p => p.Name));
    }

    [Fact]
    public void Without_a_settings_object_taps_never_make_effects()
    {
        var board = new Board(2, 2, secondArray: true, rate: 5, tapFxFlag: null);
        Assert.Null(ZobSettingsManager.instance);

        Assert.Empty(board.Tap(4));
        board.Fireworks!.refreshTapFxFlag();
        // Reading the switch again changes nothing here, as there is no settings instance to read
        // it from.
        Assert.Empty(board.Tap(4));
    }

    [Fact]
    public void The_demo_fireworks_play_without_any_switch()
    {
        var board = new Board(2, 0, secondArray: false, rate: 2, tapFxFlag: null, demo: true);
        Assert.Equal(["A0", "A1", "A0"], board.Tap(3).Select(p => p.Name));
    }

    [Fact]
    public void An_effect_plays_its_burst_then_its_sound_at_the_given_place()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(s => s.Register("One", scene =>
        {
            var ps = SceneKit.Burst(scene, "Burst", null, new Vector2(5, 5), 0f, 0f, p => p.Count = 3);
            var sound = SceneKit.Sound(scene, "Pop", ps.GameObject, new Quorrel.Engine.Audio.AudioClip("pop", "pop.ogg", 0.2f));
            scene.CreateObject("Holder").AddComponent<Holder>().effect = new ParticleObj { GO = ps.GameObject, PS = ps, AS = sound };
        }));
        host.Load("One");
        host.StepFrames(1);

        host.Scene.FindComponent<Holder>()!.effect!.playAtPosition(new Vector3(640, 360, 0));

        var burst = Assert.Single(host.Log.Effects);
        Assert.Equal(("Burst", new Vector3(640, 360, 0)), (burst.Effect, burst.Position));
        Assert.Equal(["pop"], host.Log.Sounds.Select(s => s.Clip));
        // No frame runs after the play call, so all three particles of the burst are still there
        // to count.
        Assert.Equal(3, host.Find("Burst").Require<ParticleEffect>().Particles.Length);
    }

    private sealed class Holder : Component
    {
        public ParticleObj? effect;
    }
}

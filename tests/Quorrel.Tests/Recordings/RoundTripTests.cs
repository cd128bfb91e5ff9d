using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Recordings;

/// <summary>
/// A recorded run replayed from its file reaches the state the run ended in, digest for digest: a drag
/// game, a tap-to-place game, a run across scenes with the home button, a monkey's run; and the same run
/// kept only in part, from a later scene load, replays to the same end.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class RoundTripTests
{
    [Fact]
    public void A_drag_game_played_by_the_bot_at_an_uneven_pace_replays_to_the_same_state()
    {
        var recording = ReplayRig.Record(host =>
        {
            host.FrameTime = 1f / 50f;
            var result = Autoplay.Autoplay.PlayToEnd(host, "Pzl_1_Farm", seed: 5);
            Assert.True(result.Completed, result.Reason);
            Assert.True(result.Drags > 0);
        }, first: "Pzl_1_Farm");

        var (runtime, digest) = ReplayRig.Replay(recording);

        Assert.Equal(recording.End.Digest, digest);
        Assert.True(runtime.Scenes.Current!.FindComponent<ZobEndMenu>()!.IsOpen);
    }

    [Fact]
    public void A_game_played_by_taps_alone_replays_to_the_same_state()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, 1);
        var recording = ReplayRig.Record(host =>
        {
            var result = Autoplay.Autoplay.PlayToEnd(host, "Pzl_2_Wild", seed: 3, taps: true);
            Assert.True(result.Completed, result.Reason);
            Assert.Equal(0, result.Drags);
        }, first: "Pzl_2_Wild", prefs: prefs);

        Assert.Contains(new KeyValuePair<string, int>(ZOBConstants.PP_TAP_TO_PLACE, 1), recording.Start.Settings);
        Assert.Equal(recording.End.Digest, ReplayRig.Replay(recording).Digest);
    }

    [Fact]
    public void A_run_across_scenes_left_by_the_home_button_replays_to_the_same_state()
    {
        var recording = ReplayRig.Record(ReplayRig.AcrossScenes, seed: 11);

        var (runtime, digest) = ReplayRig.Replay(recording);

        Assert.Equal(recording.End.Digest, digest);
        Assert.Equal(GameScenes.Menu, runtime.Scenes.Current!.Name);
        Assert.True(runtime.Scenes.LoadCount >= 5);
    }

    [Fact]
    public void A_monkey_run_replays_to_the_same_state()
    {
        GameStatics.Reset();
        var recorder = Recorder.Whole();
        HeadlessHost? host = null;
        var result = Monkey.Play(new MonkeyOptions { Events = 600, Seed = 9, Start = TestContent.AllScenes, Recorder = recorder, HostCreated = h => host = h });
        Assert.True(result.Passed, result.Reason);
        ulong ended = StateDigest.Of(host!.Runtime);
        var recording = Recording.Parse(recorder.Take(RunEnding.Open)!.ToBytes(), "monkey");

        var (runtime, digest) = ReplayRig.Replay(recording);

        Assert.Equal(ended, recording.End.Digest);
        Assert.Equal(ended, digest);
        Assert.True(runtime.Scenes.LoadCount >= result.Visited.Count);
    }

    /// <summary>
    /// A ring keeps only the latest stretch, from a scene load; its replay takes the run up there in the
    /// state it was in (settings object, language, clocks, random sources) and reaches the same end.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(30f)]
    [InlineData(Recorder.RingSeconds)]
    public void The_latest_stretch_of_a_run_kept_in_a_ring_replays_to_the_same_state(float seconds)
    {
        var recording = ReplayRig.Record(ReplayRig.AcrossScenes, seed: 11, recorder: Recorder.Ring(seconds));
        var whole = ReplayRig.Record(ReplayRig.AcrossScenes, seed: 11);

        var replayer = GameReplay.Start(recording, "ring", TestContent.Content);
        Assert.True(replayer.ResumedAsRecorded);
        ulong digest = GameReplay.PlayToEnd(replayer);

        Assert.Equal(whole.End.Digest, recording.End.Digest);
        Assert.Equal(recording.End.Digest, digest);
        Assert.Equal(seconds >= Recorder.RingSeconds, recording.Start.Resume == null);
        if (seconds < Recorder.RingSeconds) Assert.True(recording.FrameCount < whole.FrameCount);
    }

    /// <summary>
    /// A ring a few stretches long goes round its bytes many times and still gives the latest stretches
    /// that fit, from a scene load, whole; a stretch longer than the whole ring leaves nothing to give.
    /// </summary>
    [Theory]
    [InlineData(1000, 40)]
    [InlineData(4000, 40)]
    [InlineData(100, 0)]
    public void A_small_ring_goes_round_and_gives_the_latest_stretches_that_fit(int bytes, int loadsKept)
    {
        static void Scenes(Quorrel.Engine.Runtime runtime)
        {
            foreach (var name in new[] { "A", "B" })
                runtime.Scenes.Register(name, scene => Quorrel.Tests.Engine.EngineFixture.Element(scene, "Pad", new Vector2(500, 500), new Vector2(400, 400)));
        }
        var recorder = Recorder.Ring(600, bytes);
        var host = new HeadlessHost(Scenes, seed: 2);
        recorder.Attach(host.Runtime);
        host.Load("A");
        for (int load = 0; load <= 40; load++)
        {
            if (load > 0) host.Load(load % 2 == 0 ? "A" : "B");
            // A stretch of a drag across the pad, some 200 bytes.
            host.MouseDown(new Vector2(300, 300));
            for (int f = 0; f < 40; f++)
            {
                host.MouseMove(new Vector2(300 + f * 7.5f, 300 + load));
                host.StepFrames(1, 1f / 60f + f % 3 * 1e-3f);
            }
            host.MouseUp();
        }

        var taken = recorder.Take(RunEnding.Open);
        if (loadsKept == 0)
        {
            Assert.Null(taken);
            return;
        }
        var recording = Recording.Parse(taken!.ToBytes(), "ring");
        var replayer = ReplayRig.Begin(recording, Scenes);
        while (replayer.Step()) { }

        Assert.True(replayer.ResumedAsRecorded);
        Assert.Equal(StateDigest.Of(host.Runtime), StateDigest.Of(replayer.Runtime));
        Assert.True(recording.Start.Resume!.LoadCount <= loadsKept && recording.FrameCount >= 40 && recording.FrameCount < 40 * 40,
            $"{recording.FrameCount} frames from load {recording.Start.Resume.LoadCount}");
    }
}

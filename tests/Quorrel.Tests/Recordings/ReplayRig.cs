using System.Numerics;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Recordings;

/// <summary>
/// A recorded run on the headless host and its replay: the test plays the host as a child or a tool
/// would, and the rig gives the recording, read back from its bytes, and the digest the run ended with.
/// </summary>
internal static class ReplayRig
{
    /// <summary>
    /// Plays <paramref name="play"/> on a host with the game's start, recorded from its first scene
    /// <paramref name="first"/>; the run then closes, as a window does.
    /// </summary>
    public static Recording Record(Action<HeadlessHost> play, string first = GameScenes.Menu, int seed = 5,
        PreferenceStore? prefs = null, float aspect = 16f / 9f, Recorder? recorder = null, bool close = true)
    {
        GameStatics.Reset();
        recorder ??= Recorder.Whole();
        var host = new HeadlessHost(TestContent.AllScenes, seed, prefs ?? PreferenceStore.InMemory(), aspect);
        recorder.Attach(host.Runtime);
        host.Load(first);
        play(host);
        if (close) host.Runtime.Close();
        var recording = recorder.Take(close ? RunEnding.Closed : RunEnding.Open)!;
        Assert.Equal(StateDigest.Of(host.Runtime), recording.End.Digest);
        return Recording.Parse(recording.ToBytes(), "recording");
    }

    /// <summary>
    /// A replay of <paramref name="recording"/> on a game of the test's own <paramref name="start"/> (the
    /// game's scenes and some of the test's), begun: what <see cref="GameReplay.Start"/> does for the game's.
    /// </summary>
    public static Replayer Begin(Recording recording, Action<Quorrel.Engine.Runtime> start)
    {
        GameStatics.Reset();
        var runtime = Replayer.CreateRuntime(recording.Start);
        start(runtime);
        var replayer = new Replayer(recording, runtime);
        replayer.Begin();
        return replayer;
    }

    /// <summary>The replay of <paramref name="recording"/>, played to its end: the runtime it played on and the digest it reached.</summary>
    public static (Quorrel.Engine.Runtime Runtime, ulong Digest) Replay(Recording recording)
    {
        var replayer = GameReplay.Start(recording, "recording", TestContent.Content);
        ulong digest = GameReplay.PlayToEnd(replayer);
        return (replayer.Runtime, digest);
    }

    // The menu, a shape game left half played by the home button, the next category's picture game
    // played to its popup, and home from the popup.
    public static void AcrossScenes(HeadlessHost host)
    {
        host.StepSeconds(1.5f);
        host.Tap("BUT_Play1");
        host.StepSeconds(2.5f);
        Assert.Equal("Pzl_1_Farm", host.Scene.Name);
        var piece = host.Scene.FindComponents<ZobDragBase>().First(p => p.IsActiveAndEnabled && !p.IsMoving);
        host.DragMouse(HeadlessHost.CentreOf(piece.GameObject), new Vector2(900, 500), frames: 25);
        host.StepSeconds(1f);
        host.Tap("HomeButton");
        host.StepSeconds(1.5f);
        Assert.Equal(GameScenes.Menu, host.Scene.Name);
        host.Tap("BUT_Next");
        host.StepSeconds(1f);
        host.Tap("BUT_Play2");
        host.StepSeconds(0.5f);
        Assert.Equal("Pzl_2_Wild", host.Scene.Name);
        var result = Autoplay.Autoplay.PlayToEnd(host, "Pzl_2_Wild", seed: 11);
        Assert.True(result.Completed, result.Reason);
        var menuButton = host.Find("PopupMenuButton");
        for (int i = 0; i < 1200 && host.Runtime.Pointers.HitTest(HeadlessHost.CentreOf(menuButton)) != menuButton; i++) host.StepFrames(1);
        host.Tap(menuButton);
        host.StepSeconds(1.5f);
        Assert.Equal(GameScenes.Menu, host.Scene.Name);
    }
}

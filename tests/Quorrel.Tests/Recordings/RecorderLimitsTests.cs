using System.Numerics;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Recordings;

/// <summary>
/// A host that does what a recording cannot hold gets no recording, and its run goes on as if it had
/// never been recorded: the recorder gives up, says why, and never stops the game.
/// </summary>
public sealed class RecorderLimitsTests
{
    public static TheoryData<string, string> Beyond => new()
    {
        { "seventeen fingers", "more than 16 fingers were down at once" },
        { "seventeen things between two frames", "more than 16 things were done between two frames" },
        { "a scene name of 200 letters", "is longer than a recording keeps" },
    };

    [Theory]
    [MemberData(nameof(Beyond))]
    public void The_recorder_gives_up_and_the_run_goes_on(string what, string why)
    {
        string longName = new('s', 200);
        var host = new HeadlessHost(scenes =>
        {
            scenes.Register("A", _ => { });
            scenes.Register(longName, _ => { });
        });
        var recorder = Recorder.Whole();
        recorder.Attach(host.Runtime);
        host.Load("A");
        host.StepFrames(2);
        switch (what)
        {
            case "seventeen fingers":
                for (int i = 0; i < 17; i++) host.TouchDown(i, new Vector2(10 * i, 10));
                break;
            case "seventeen things between two frames":
                for (int i = 0; i < 17; i++) host.Runtime.SetAspect(1.5f + i * 0.01f);
                break;
            default:
                host.Load(longName);
                break;
        }
        host.StepFrames(3);

        Assert.Contains(why, recorder.GaveUp);
        Assert.Null(recorder.Take(RunEnding.Open));
        Assert.Equal(5, host.Runtime.Time.FrameCount);
    }
}

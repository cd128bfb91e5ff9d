using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>The scene cue: which shows of its object count, and when its start actions run.</summary>
public sealed class SceneCueTests
{
    // Shows its target when the scene starts, as a driver shows its first level's objects.
    private sealed class Presenter : Component
    {
        public SceneObject Target = null!;

        protected override void OnStart() => Target.Show();
    }

    private sealed record Board(HeadlessHost Host, SceneObject Up, SceneObject Down, List<string> Heard);

    // "Up" is on screen as the scene is built; "Down" is hidden then and shown by the presenter when
    // the scene starts. The presenter is created before the cues, as a driver is before its scene's cues.
    private static void Build(Scene scene, List<string> heard)
    {
        var presenter = scene.CreateObject("Presenter").AddComponent<Presenter>();
        var up = scene.CreateObject("Up");
        var down = scene.CreateObject("Down");
        presenter.Target = down;
        up.AddComponent<SceneCue>().WhenShown(() => heard.Add("up shown")).AtStart(() => heard.Add("up started"));
        down.AddComponent<SceneCue>().WhenShown(() => heard.Add("down shown"));
        down.Hide();
    }

    private static Board Open(bool loadedInAFrame)
    {
        var heard = new List<string>();
        var host = new HeadlessHost(m =>
        {
            m.Register("Cues", s => Build(s, heard));
            m.Register("Other", _ => { });
        });
        if (loadedInAFrame)
        {
            // Built at the end of a frame of another scene, as every load after the first is.
            host.Load("Other");
            host.StepFrames(3);
            host.Runtime.Scenes.Load("Cues");
        }
        else host.Load("Cues");
        // The window's first frame may come with no time at all.
        host.StepFrames(1, dt: loadedInAFrame ? null : 0f);
        if (loadedInAFrame) host.StepFrames(1);
        return new Board(host, host.Find("Up"), host.Find("Down"), heard);
    }

    /// <summary>
    /// The object on screen as the scene is built has not come on screen; the one the game shows at
    /// the start has, even on a first frame of no time. Every later show counts, and the start actions
    /// run once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_shows_by_the_game_count_from_the_first_frame_on_and_the_start_runs_once(bool loadedInAFrame)
    {
        var b = Open(loadedInAFrame);

        Assert.Equal(["down shown", "up started"], b.Heard);

        b.Up.Hide();
        b.Up.Show();
        b.Host.StepFrames(5);
        Assert.Equal(["down shown", "up started", "up shown"], b.Heard);
    }
}

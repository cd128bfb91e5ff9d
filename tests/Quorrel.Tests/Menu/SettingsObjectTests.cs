/*
 * Runs one-scene headless hosts in which ZobSettingsManager is created before anything else. One
 * test counts the hook calls on Probe components made after it; the other starts a second host
 * while the first one's settings object is still held by the static instance. Both begin with
 * GameStatics.Reset because that static outlives a host and would carry over from an earlier test.
 */
using Quorrel.Engine.Components;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Menu;

/// <summary>The settings object as the first thing of a scene: it moves to the survivors while the scene is built.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class SettingsObjectTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Counters rather than flags: a hook that ran twice shows as 2 and fails the (1, 1) check.
        /// </summary>
        public int created, started;

        protected override void OnCreated() => created++;

        protected override void OnStart() => started++;
    }

    [Fact]
    public void Components_made_after_the_settings_object_still_hear_their_created_hook_once()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(s => s.Register("Probe", scene =>
        {
            scene.CreateObject("Settings").AddComponent<ZobSettingsManager>();
            scene.CreateObject("P1").AddComponent<Probe>();
            scene.CreateObject("P2").AddComponent<Probe>();
        }));
        host.Load("Probe");
        host.StepFrames(2);

        var probes = host.Scene.FindComponents<Probe>().ToList();
        Assert.Equal(2, probes.Count);
        Assert.All(probes, p => Assert.Equal((1, 1), (p.created, p.started)));
        Assert.NotNull(ZobSettingsManager.instance);
        Assert.Same(host.Runtime.Scenes.Survivors, ZobSettingsManager.instance!.GameObject.Scene);
    }

    [Fact]
    public void An_instance_left_from_an_earlier_run_gives_way_to_the_new_one()
    {
        GameStatics.Reset();
        var first = new HeadlessHost(s => s.Register("S", scene => scene.CreateObject("Settings").AddComponent<ZobSettingsManager>()));
        first.Load("S");
        var old = ZobSettingsManager.instance;
        // Marks the old instance, so that a category carried over to the new one would show as 3
        // instead of 0.
        old!.curMenuCatIdx = 3;

        // No reset comes before this host: the static must still point at the first host's
        // instance when the new one is created.
        var second = new HeadlessHost(s => s.Register("S", scene => scene.CreateObject("Settings").AddComponent<ZobSettingsManager>()));
        second.Load("S");
        second.StepFrames(1);

        Assert.NotSame(old, ZobSettingsManager.instance);
        Assert.Same(second.Runtime, ZobSettingsManager.instance!.Runtime);
        Assert.Equal(0, ZobSettingsManager.instance.curMenuCatIdx);
    }
}

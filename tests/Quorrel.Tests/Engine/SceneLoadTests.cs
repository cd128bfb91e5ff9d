/*
 * Checks the order of component hooks and the fate of objects when scenes change, using small
 * scenes built by delegates and run on a headless host. Components write their hooks into a shared
 * journal, which the tests compare as a list of lines. A scene's delegate assigns the journal only
 * after AddComponent has returned, so these tests work only because created hooks run later than
 * that. Scenes.Load merely queues a change until the end of the frame, so a test must step a frame
 * before it looks at the new scene.
 */
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>Loading scenes by name: what survives, what goes, and the created hooks of the new scene.</summary>
public sealed class SceneLoadTests
{
    /// <summary>Keeps its object across loads from its created hook, the way a settings object does.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Null until the scene's delegate sets it; OnCreated uses it at once and would throw if it
        /// ran inside AddComponent.
        /// </summary>
        public Journal Journal = null!;
        public int Ticks;

        protected override void OnCreated()
        {
            Journal.Add("keeper created");
            GameObject.SurviveLoads();
        }

        protected override void OnStart() => Journal.Add("keeper start");

        protected override void OnFrame() => Ticks++;
    }

    /// <summary>Writes its created hook with the value the scene gave it after adding it.</summary>
    private sealed class Authored : Component
    {
        public Journal Journal = null!;
        /// <summary>
        /// These defaults are a telltale: a hook that ran too early, with a journal in hand, would
        /// write "unset created with 0".
        /// </summary>
        public string Tag = "unset";
        public int Value;

        protected override void OnCreated() => Journal.Add($"{Tag} created with {Value}");

        protected override void OnStart() => Journal.Add($"{Tag} start");
    }

    /// <summary>
    /// The order of creation matters, since the first test expects the created lines in just this
    /// order.
    /// </summary>
    private static Action<Scene> Menu(Journal journal) => scene =>
    {
        var first = scene.CreateObject("First").AddComponent<Authored>();
        (first.Journal, first.Tag, first.Value) = (journal, "first", 1);
        var keeper = scene.CreateObject("Settings").AddComponent<Keeper>();
        keeper.Journal = journal;
        // The component right after the one that moves its object away must still hear its hook.
        var next = scene.CreateObject("Next").AddComponent<Authored>();
        (next.Journal, next.Tag, next.Value) = (journal, "next", 2);
        scene.CreateObject("Gone").AddComponent<Probe>().Journal = journal;
    };

    private static Action<Scene> Game(Journal journal) => scene =>
    {
        var g = scene.CreateObject("GameThing").AddComponent<Authored>();
        (g.Journal, g.Tag, g.Value) = (journal, "game", 3);
    };

    [Fact]
    public void Every_component_hears_its_created_hook_with_the_authored_values_before_any_component_starts()
    {
        var journal = new Journal();
        var host = Host(("Menu", Menu(journal)));
        host.Load("Menu");
        host.StepFrames(1);

        // Tick lines are dropped because their number depends on the frames stepped and not on the
        // order under test.
        var lines = journal.Lines.Where(l => !l.EndsWith("tick")).ToList();
        Assert.Equal(["first created with 1", "keeper created", "next created with 2", "probe created"], lines[..4]);
        // The starts are sorted before comparing, so the test demands that they all follow the
        // four created hooks but leaves their order among themselves open.
        Assert.Equal(["first start", "keeper start", "next start", "probe start"], lines[4..].Order());
    }

    [Fact]
    public void A_load_keeps_the_surviving_object_running_and_destroys_the_rest_at_the_end_of_the_frame()
    {
        var journal = new Journal();
        var host = Host(("Menu", Menu(journal)), ("Game", Game(journal)));
        host.Load("Menu");
        host.StepFrames(2);
        var settings = host.Find("Settings");
        var keeper = settings.GetComponent<Keeper>()!;
        var gone = host.Find("Gone");
        var goneProbe = gone.GetComponent<Probe>()!;
        // Clearing here leaves the journal with only what the load causes; the keeper's first
        // hooks would otherwise spoil the checks at the end.
        journal.Clear();

        host.Runtime.Scenes.Load("Game");
        Assert.Equal("Menu", host.Scene.Name); // a load waits for the end of the frame
        host.StepFrames(1);
        Assert.Equal("Game", host.Scene.Name);
        // Both counts are taken after the loading frame, which may itself tick the old objects, so
        // the differences below cover exactly the three frames that follow.
        int ticksAtLoad = keeper.Ticks;
        int goneTicksAtLoad = goneProbe.Ticks;
        host.StepFrames(3);

        // Reference equality shows that the object was moved into the new scene's tree and not
        // rebuilt there.
        Assert.Same(settings, host.Find("Settings"));
        Assert.False(settings.IsDestroyed);
        Assert.Equal(ticksAtLoad + 3, keeper.Ticks);
        Assert.True(gone.IsDestroyed);
        Assert.Null(host.Scene.Root.Find("Gone"));
        Assert.Equal(goneTicksAtLoad, goneProbe.Ticks);
        // The order is part of the rule: the old scene's objects hear their destroyed hook before
        // the new scene's created hooks run.
        Assert.Equal(
            ["probe destroyed", "game created with 3", "game start"],
            journal.Lines.Where(l => !l.EndsWith("tick")).ToList());
        Assert.DoesNotContain("keeper created", journal.Lines);
        Assert.DoesNotContain("keeper start", journal.Lines);
        Assert.Equal(["Menu", "Game"], host.Log.Scenes);
    }

    /// <summary>Writes each of its ticks with the frame's time and its scene's clock.</summary>
    private sealed class Clocked : Component
    {
        public List<(float Frame, double Scene)> Ticks = [];
        public bool Started;

        protected override void OnStart() => Started = true;

        protected override void OnFrame() => Ticks.Add((Time.FrameTime, GameObject.Scene.SceneTime));
    }

    /// <summary>
    /// A frame that loads a scene returns with the new scene started and through its first frame, of no
    /// time: whatever is drawn next shows the scene as its starts made it. Its clock starts from there.
    /// </summary>
    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_has_started_and_run_a_first_frame_of_no_time_when_the_frame_returns()
    {
        Clocked? clocked = null;
        var host = Host(("Menu", _ => { }), ("Game", scene => clocked = scene.CreateObject("Clocked").AddComponent<Clocked>()));
        host.Load("Menu");
        host.StepFrames(2);

        host.Runtime.Scenes.Load("Game");
        host.StepFrames(1);
        Assert.True(clocked!.Started);
        // One tick, with frame time and scene clock both 0, although the frame that did the
        // loading had a length of its own.
        Assert.Equal([(0f, 0.0)], clocked!.Ticks);

        host.StepFrames(1);
        Assert.Equal(2, clocked.Ticks.Count);
        Assert.Equal(host.FrameTime, clocked.Ticks[1].Frame);
        // The clock equals one frame and not two, so the time of the loading frame is not charged
        // to the new scene. Six decimals allow for the step from float to double.
        Assert.Equal(host.FrameTime, clocked.Ticks[1].Scene, 6);
    }

    [Fact]
    public void A_destroyed_object_stays_in_the_tree_until_the_frame_ends_but_nothing_under_it_ticks_again()
    {
        var journal = new Journal();
        var host = Loaded(scene =>
        {
            // The probe sits on the child while the parent is destroyed, so the test shows that
            // the effect reaches down the tree.
            var parent = scene.CreateObject("Parent");
            var child = scene.CreateObject("Child", parent);
            var p = child.AddComponent<Probe>();
            (p.Journal, p.Tag) = (journal, "child");
        });
        host.StepFrames(1);
        var parentObject = host.Find("Parent");
        var probe = host.Find("Child").GetComponent<Probe>()!;

        parentObject.Destroy();
        Assert.Same(parentObject, host.Scene.Root.Find("Parent"));
        Assert.False(probe.IsActiveAndEnabled);
        // Read after Destroy, so even the rest of the current frame must add no tick.
        int ticks = probe.Ticks;
        host.StepFrames(2);

        Assert.Null(host.Scene.Root.Find("Parent"));
        Assert.Null(host.Scene.Root.Find("Child"));
        Assert.Equal(ticks, probe.Ticks);
        Assert.Equal(["child created", "child start", "child destroyed"], journal.Lines.Where(l => !l.EndsWith("tick")));
    }

    /// <summary>
    /// Each row wraps one way of loading in a delegate, so a single test holds them all to the same
    /// error.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, string>> UnknownLoads => new()
    {
        { "at the end of the frame", (h, n) => h.Runtime.Scenes.Load(n) },
        { "at once", (h, n) => h.Runtime.Scenes.LoadNow(n) },
        { "from the host", (h, n) => h.Load(n) },
    };

    [Theory]
    [MemberData(nameof(UnknownLoads))]
    public void An_unknown_scene_name_is_an_error_that_names_it_and_leaves_the_current_scene(string how, Action<HeadlessHost, string> load)
    {
        var host = Host(("Pzl_1_Farm", _ => { }));
        host.Load("Pzl_1_Farm");

        // The name differs from the real one only in the case of one letter, so the lookup is
        // case-sensitive. The queued load must also throw at the call and not later, at the end of
        // the frame.
        var e = Assert.Throws<KeyNotFoundException>(() => load(host, "Pzl_1_farm"));

        Assert.Contains("\"Pzl_1_farm\"", e.Message);
        // A wrongly queued load would take effect only at a frame's end, so the scene is checked
        // after one.
        host.StepFrames(1);
        Assert.True(host.Scene.Name == "Pzl_1_Farm", how);
        Assert.False(host.Runtime.Scenes.LoadPending);
    }
}

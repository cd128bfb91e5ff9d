using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.MixedGames;

/// <summary>Opening the mixed games' scenes on the headless host and reading what they did.</summary>
internal static class MixedPlay
{
    public const string WildFarm = "Pzl_WildFarm";
    public const string LandWater = "Pzl_LandWater";
    public const string Matcher = "Pzl_Matcher";

    /// <summary>One frame, the tolerance of a delayed call that runs on the first frame at or after its time.</summary>
    public const double Frame = 1.0 / 60 + 1e-4;

    /// <summary>Opens <paramref name="scene"/> on a fresh host (no settings object, as a scene opened on its own).</summary>
    public static HeadlessHost Open(string scene, int seed = 1, float aspect = 16f / 9f)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes, seed, PreferenceStore.InMemory(), aspect);
        host.Load(scene);
        return host;
    }

    public static double Now(this HeadlessHost h) => h.Scene.SceneTime;

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public static void StepUntil(this HeadlessHost h, Func<bool> done, float seconds = 30)
    {
        int max = (int)(seconds * 60);
        for (int i = 0; i < max; i++)
        {
            if (done()) return;
            h.StepFrames(1);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {seconds} s of game time");
    }

    /// <summary>Runs frames until the last frame before the one whose clock reaches <paramref name="due"/>.</summary>
    public static void StepJustBefore(this HeadlessHost h, double due) => h.StepTo(due - 1.5 / 60);

    /// <summary>Runs frames until the scene clock reaches <paramref name="time"/>.</summary>
    public static void StepTo(this HeadlessHost h, double time)
    {
        while (h.Now() < time - 1e-9) h.StepFrames(1);
    }

    /// <summary>Transitions of object <paramref name="target"/> of one direction, from <paramref name="since"/> on.</summary>
    public static List<TransitionRun> Runs(this HeadlessHost h, string target, bool into, double since = 0) =>
        h.Log.Transitions.Where(t => t.Target == target && t.In == into && t.SceneTime >= since - 1e-9).ToList();

    /// <summary>Plays of the sound source <paramref name="source"/> from <paramref name="since"/> on.</summary>
    public static List<SoundPlayed> Plays(this HeadlessHost h, string source, double since = 0) =>
        h.Log.Sounds.Where(s => s.Source == source && s.SceneTime >= since - 1e-9).ToList();

    /// <summary>Plays of the effect <paramref name="effect"/> from <paramref name="since"/> on.</summary>
    public static List<EffectPlayed> Bursts(this HeadlessHost h, string effect, double since = 0) =>
        h.Log.Effects.Where(e => e.Effect == effect && e.SceneTime >= since - 1e-9).ToList();

    /// <summary>Asserts that something scheduled <paramref name="delay"/> after <paramref name="from"/> happened at <paramref name="at"/>.</summary>
    public static void AssertAfter(double from, double delay, double at) =>
        Assert.InRange(at, from + delay - 1e-4, from + delay + Frame);

    /// <summary>Counts how often the popup opens.</summary>
    public static Func<int> CountOpenings(ZobEndMenu menu)
    {
        int n = 0;
        menu.Opened += () => n++;
        return () => n;
    }

    /// <summary>The value the progress bar shows.</summary>
    public static float Bar(this HeadlessHost h) => h.Scene.FindComponent<ZobProgressScript>()!.slider.Value;

    /// <summary>Drags a sorting piece with the bot's hand onto its own place and waits until it has settled.</summary>
    public static void Sort(this HeadlessHost h, AutoplayBot bot, ZobDragBase piece)
    {
        bot.DragTo(piece.GameObject, piece.TargetPosition);
        h.StepUntil(() => !piece.Enabled, 5);
    }

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Whether <paramref name="p"/> lies strictly inside the rectangle between the two corner objects.</summary>
    public static bool Inside(Vector3 p, SceneObject upLeft, SceneObject downRight) =>
        p.X > upLeft.Position.X && p.X < downRight.Position.X && p.Y < upLeft.Position.Y && p.Y > downRight.Position.Y;
}

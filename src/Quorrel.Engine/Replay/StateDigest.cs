using System.Globalization;
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel.Engine.Replay;

/// <summary>
/// One number for the whole state of a run, the same on every machine for the same state: the scene,
/// every object's name, shown flag, alpha, transform and rectangle with each component's kind and
/// enabled flag and the state of the widgets and of every component that reports its own
/// (<see cref="IReportsState"/>), the objects that outlive scenes, the clocks, the random sources'
/// seeds and steps, the canvas, the window's full screen, the pointers held, and the settings the store
/// holds (the game's keys, <see cref="RunFacts.SettingKeys"/>). Floats go in by their bits, the trees depth first in sibling order. A run ends by printing
/// <see cref="Line"/>; a replay that went the same way prints the same line.
/// </summary>
public static class StateDigest
{
    /// <summary>The digest of <paramref name="runtime"/>'s state now.</summary>
    public static ulong Of(Runtime runtime)
    {
        var h = new Fnv1a64();
        h.Add("quorrel state 1");
        h.Add(runtime.Scenes.Current?.Name ?? "");
        h.Add(runtime.Scenes.LoadCount);
        var time = runtime.Time;
        h.Add(time.FrameCount);
        h.Add(time.TotalTime);
        h.Add(time.FrameTime);
        h.Add(time.TimeSinceSceneLoad);
        h.Add(runtime.Random.Seed);
        h.Add(runtime.Random.Draws);
        h.Add(runtime.EffectsRandom.Seed);
        h.Add(runtime.EffectsRandom.Draws);
        Add(ref h, runtime.CanvasSize);
        h.Add(runtime.RequestedAspect ?? 0f);
        h.Add(runtime.MasterVolume);
        h.Add(runtime.Window.IsFullScreen);
        runtime.Pointers.AddState(ref h);

        var settings = RunFacts.SettingsOf(runtime);
        h.Add(settings.Count);
        foreach (var (key, value) in settings)
        {
            h.Add(key);
            h.Add(value);
        }

        AddScene(ref h, runtime.Scenes.Survivors);
        if (runtime.Scenes.Current is { } scene) AddScene(ref h, scene);
        return h.Value;
    }

    /// <summary>The digest as 16 hexadecimal digits.</summary>
    public static string Hex(ulong digest) => digest.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The line a run ends with: <c>state</c> and the digest of <paramref name="runtime"/>'s state.</summary>
    public static string Line(Runtime runtime) => "state " + Hex(Of(runtime));

    private static void AddScene(ref Fnv1a64 h, Scene scene)
    {
        h.Add(scene.Name);
        h.Add(scene.SceneTime);
        h.Add(scene.Scheduler.PendingCount);
        AddObject(ref h, scene.Root);
    }

    private static void AddObject(ref Fnv1a64 h, SceneObject o)
    {
        h.Add(o.Name);
        h.Add(o.ActiveSelf);
        h.Add(o.IsDestroyed);
        h.Add(o.Alpha);
        Add(ref h, o.LocalPosition);
        Add(ref h, o.LocalScale);
        Add(ref h, o.LocalRotation);
        if (o.Rect is { } r)
        {
            Add(ref h, r.AnchorMin);
            Add(ref h, r.AnchorMax);
            Add(ref h, r.Pivot);
            Add(ref h, r.AnchoredPosition);
            Add(ref h, r.SizeDelta);
            h.Add(r.TakesPointer);
        }
        var components = o.Components;
        h.Add(components.Count);
        for (int i = 0; i < components.Count; i++) AddComponent(ref h, components[i]);
        var children = o.Children;
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++) AddObject(ref h, children[i]);
    }

    private static void AddComponent(ref Fnv1a64 h, Component c)
    {
        h.Add(c.GetType().FullName ?? c.GetType().Name);
        h.Add(c.Enabled);
        switch (c)
        {
            case ImageWidget image:
                h.Add(image.Sprite?.Name ?? "");
                Add(ref h, image.Color);
                h.Add((int)image.Fill);
                h.Add(image.FillAmount);
                h.Add(image.DrawWithoutSprite);
                h.Add(image.PreserveAspect);
                break;
            case TextLabel label:
                h.Add(label.Text);
                Add(ref h, label.Color);
                h.Add(label.FontSize);
                h.Add((int)label.Alignment);
                break;
            case Slider slider:
                h.Add(slider.MinValue);
                h.Add(slider.MaxValue);
                h.Add(slider.Value);
                break;
            case Button button:
                h.Add(button.ClickCount);
                break;
            case ParticleEffect effect:
                var particles = effect.Particles;
                h.Add(particles.Length);
                foreach (ref readonly Particle p in particles)
                {
                    Add(ref h, p.Position);
                    h.Add(p.Age);
                }
                break;
        }
        if (c is IReportsState own) own.ReportState(ref h);
    }

    private static void Add(ref Fnv1a64 h, Vector2 v)
    {
        h.Add(v.X);
        h.Add(v.Y);
    }

    private static void Add(ref Fnv1a64 h, Vector3 v)
    {
        h.Add(v.X);
        h.Add(v.Y);
        h.Add(v.Z);
    }

    private static void Add(ref Fnv1a64 h, Color c)
    {
        h.Add(c.R);
        h.Add(c.G);
        h.Add(c.B);
        h.Add(c.A);
    }
}

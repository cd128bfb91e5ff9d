using System.Diagnostics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Bench;

/// <summary>
/// A load taken apart, in the order the game's window takes it: the scene built; the renderer's
/// preparation of it (every picture it holds made and put on the atlas); the first update; the
/// pictures the scene only gave its images as it started, which the renderer makes as the first frame
/// draws; the mipmaps rebuilt; the drawing; the show. Each step is timed on its own.
/// </summary>
public static class LoadSteps
{
    /// <summary>
    /// Runs <paramref name="build"/>, which loads a scene without preparing it and gives its runtime,
    /// then the rest of the first frame, in timed steps.
    /// </summary>
    public static LoadPhases Take(Func<Runtime> build, Action<Runtime> update, TextureAtlas atlas, SceneRenderer renderer)
    {
        long t0 = Stopwatch.GetTimestamp();
        var runtime = build();
        long t1 = Stopwatch.GetTimestamp();
        var scene = runtime.Scenes.Current ?? throw new InvalidOperationException("the build loaded no scene");
        renderer.Prepare(scene);
        long t2 = Stopwatch.GetTimestamp();
        update(runtime);
        long t3 = Stopwatch.GetTimestamp();
        // The renderer looks the scene over again as its first frames draw, for pictures given to images
        // as the scene started; preparing it again does that same work here, where it can be timed alone.
        var current = runtime.Scenes.Current ?? scene;
        int late = Held(current).Count(t => !t.WasProduced);
        long l0 = Stopwatch.GetTimestamp();
        renderer.Prepare(current);
        long l1 = Stopwatch.GetTimestamp();
        atlas.FinishFrame();
        long t4 = Stopwatch.GetTimestamp();
        BenchWindow.Begin();
        renderer.Draw(runtime, BenchWindow.MapOf(runtime));
        BenchWindow.EndBlend();
        long t5 = Stopwatch.GetTimestamp();
        BenchWindow.Present();
        long t6 = Stopwatch.GetTimestamp();
        return new LoadPhases
        {
            Build = Stats.Ms(t0, t1),
            Prepare = Stats.Ms(t1, t2),
            Update = Stats.Ms(t2, t3),
            LatePictures = late,
            LateMs = Stats.Ms(l0, l1),
            Mipmaps = Stats.Ms(l1, t4),
            Draw = Stats.Ms(t4, t5),
            Present = Stats.Ms(t5, t6),
        };
    }

    /// <summary>
    /// What the pictures of a load cost, done one picture after another on a cold copy of the scene:
    /// milliseconds to make the pixels of every picture it holds after its first update, and to copy
    /// them onto the atlas.
    /// </summary>
    public static (double Pixels, double Copy) Serial(Func<Runtime> build, Action<Runtime> update, TextureAtlas atlas)
    {
        var runtime = build();
        update(runtime);
        var textures = Held(runtime.Scenes.Current ?? throw new InvalidOperationException("the build loaded no scene"));
        long t0 = Stopwatch.GetTimestamp();
        foreach (var t in textures) _ = t.Pixels;
        long t1 = Stopwatch.GetTimestamp();
        foreach (var t in textures) atlas.Resolve(t);
        long t2 = Stopwatch.GetTimestamp();
        return (Stats.Ms(t0, t1), Stats.Ms(t1, t2));
    }

    /// <summary>The pictures a scene holds, shown or not: those of its images and its particle effects.</summary>
    public static List<EngineTexture> Held(Scene scene)
    {
        var textures = new List<EngineTexture>();
        var seen = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        Walk(scene.Root, textures, seen);
        return textures;
    }

    private static void Walk(SceneObject o, List<EngineTexture> into, HashSet<EngineTexture> seen)
    {
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case ImageWidget { Sprite: { } sprite }:
                    if (seen.Add(sprite.Texture)) into.Add(sprite.Texture);
                    break;
                case ParticleEffect fx:
                    foreach (var s in fx.Sprites)
                        if (seen.Add(s.Texture)) into.Add(s.Texture);
                    break;
            }
        }
        foreach (var child in o.Children) Walk(child, into, seen);
    }
}

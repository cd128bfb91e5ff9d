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
/// preparation of it, split into making the pixels of every picture the scene holds and copying them
/// onto the atlas; the first update; the same two steps for pictures the scene only gave its images
/// as it started (which the first drawing would otherwise make); the mipmaps rebuilt; the drawing; the
/// show. Each step is timed on its own.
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
        var textures = Held(scene);
        long t2 = Stopwatch.GetTimestamp();
        foreach (var t in textures) _ = t.Pixels;
        long t3 = Stopwatch.GetTimestamp();
        foreach (var t in textures) atlas.Resolve(t);
        renderer.Prepare(scene);
        long t4 = Stopwatch.GetTimestamp();
        update(runtime);
        long t5 = Stopwatch.GetTimestamp();
        // Pictures given to images only once the scene started are not prepared with it: the first drawing makes them.
        var late = Held(runtime.Scenes.Current ?? scene).Where(t => !t.IsLoaded).ToList();
        long l0 = Stopwatch.GetTimestamp();
        foreach (var t in late) _ = t.Pixels;
        long l1 = Stopwatch.GetTimestamp();
        foreach (var t in late) atlas.Resolve(t);
        long l2 = Stopwatch.GetTimestamp();
        atlas.FinishFrame();
        long t6 = Stopwatch.GetTimestamp();
        BenchWindow.Begin();
        renderer.Draw(runtime, BenchWindow.MapOf(runtime));
        BenchWindow.EndBlend();
        long t7 = Stopwatch.GetTimestamp();
        BenchWindow.Present();
        long t8 = Stopwatch.GetTimestamp();
        return new LoadPhases
        {
            Build = Stats.Ms(t0, t1),
            Pixels = Stats.Ms(t2, t3) + Stats.Ms(l0, l1),
            Upload = Stats.Ms(t3, t4) + Stats.Ms(l1, l2),
            LatePictures = late.Count,
            LateMs = Stats.Ms(l0, l2),
            Update = Stats.Ms(t4, t5),
            Mipmaps = Stats.Ms(l2, t6),
            Draw = Stats.Ms(t6, t7),
            Present = Stats.Ms(t7, t8),
        };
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

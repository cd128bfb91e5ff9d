using System.Diagnostics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Bench;

/// <summary>
/// A load taken apart: the scene built, its first update, then, ahead of the renderer, the pixels of
/// every picture it will draw made, copied onto the atlas and the mipmaps rebuilt, then the drawing
/// and the show, each timed on its own.
/// </summary>
public static class LoadSteps
{
    /// <summary>Runs <paramref name="build"/> and <paramref name="update"/>, then draws and shows the first frame, in timed steps.</summary>
    public static LoadPhases Take(Action build, Action update, Runtime runtime, TextureAtlas atlas, SceneRenderer renderer)
    {
        long t0 = Stopwatch.GetTimestamp();
        build();
        long t1 = Stopwatch.GetTimestamp();
        update();
        long t2 = Stopwatch.GetTimestamp();
        var textures = Visible(runtime);
        long t3 = Stopwatch.GetTimestamp();
        foreach (var t in textures) _ = t.Pixels;
        long t4 = Stopwatch.GetTimestamp();
        foreach (var t in textures) atlas.Resolve(t);
        long t5 = Stopwatch.GetTimestamp();
        atlas.FinishFrame();
        long t6 = Stopwatch.GetTimestamp();
        BenchWindow.Begin();
        renderer.Draw(runtime, BenchWindow.Map);
        BenchWindow.EndBlend();
        long t7 = Stopwatch.GetTimestamp();
        BenchWindow.Present();
        long t8 = Stopwatch.GetTimestamp();
        return new LoadPhases
        {
            Build = Stats.Ms(t0, t1),
            Update = Stats.Ms(t1, t2),
            Pixels = Stats.Ms(t3, t4),
            Upload = Stats.Ms(t4, t5),
            Mipmaps = Stats.Ms(t5, t6),
            Draw = Stats.Ms(t6, t7) + Stats.Ms(t2, t3),
            Present = Stats.Ms(t7, t8),
        };
    }

    /// <summary>The pictures the renderer will draw next: those of shown objects' enabled images and playing particles.</summary>
    public static List<EngineTexture> Visible(Runtime runtime)
    {
        var textures = new List<EngineTexture>();
        var seen = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        if (runtime.Scenes.Current is { } current) Walk(current.Root, 1f, textures, seen);
        Walk(runtime.Scenes.Survivors.Root, 1f, textures, seen);
        return textures;
    }

    private static void Walk(SceneObject o, float parentAlpha, List<EngineTexture> into, HashSet<EngineTexture> seen)
    {
        if (!o.ActiveSelf) return;
        float alpha = parentAlpha * o.Alpha;
        if (alpha <= 0.001f) return;
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case ImageWidget { Enabled: true, Sprite: { } sprite } img when img.Color.A > 0:
                    if (seen.Add(sprite.Texture)) into.Add(sprite.Texture);
                    break;
                case ParticleEffect { Enabled: true } fx when fx.IsPlaying:
                    foreach (var s in fx.Sprites)
                        if (seen.Add(s.Texture)) into.Add(s.Texture);
                    break;
            }
        }
        foreach (var child in o.Children) Walk(child, alpha, into, seen);
    }
}

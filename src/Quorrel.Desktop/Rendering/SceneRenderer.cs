using System.Numerics;
using System.Runtime;
using Quorrel.Engine;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;
using EngineColor = Quorrel.Engine.Graphics.Color;
using EngineTexture = Quorrel.Engine.Graphics.Texture;
using PixelRect = Quorrel.Engine.Graphics.PixelRect;
using Sprite = Quorrel.Engine.Graphics.Sprite;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene tree into the window: the current scene, then the objects that survive
/// scene loads, each depth first in child order (so later siblings draw on top), skipping hidden
/// objects and multiplying opacity down the tree. Images, text and particles all come from the
/// atlas pages, so a typical frame is a handful of draw calls. Nothing here allocates per frame.
/// </summary>
public sealed partial class SceneRenderer
{
    private static readonly Vector2[] s_outlineDirections = BuildOutlineDirections();

    private readonly TextureAtlas _atlas;
    private readonly FontLibrary _fonts;
    private readonly QuadWriter _quads;
    private readonly TextLayout _layout = new();
    private readonly EngineTexture _white;
    private readonly EngineTexture _disc;
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _fan = new Vector2[ImageGeometry.MaxRadialPoints];
    private readonly List<EngineTexture> _held = [];
    private readonly List<EngineTexture> _hidden = [];
    private Scene? _recheck;
    private int _recheckDraws;
    private CanvasMapping _map;

    /// <summary>Creates a renderer drawing through <paramref name="atlas"/> with <paramref name="fonts"/>.</summary>
    public SceneRenderer(TextureAtlas atlas, FontLibrary fonts, QuadWriter quads)
    {
        _atlas = atlas;
        _fonts = fonts;
        _quads = quads;
        _white = SolidTexture();
        _disc = SoftDisc(64);
    }

    /// <summary>The figures of the frame drawn last.</summary>
    public RenderStats LastFrame => _quads.LastFrame;

    /// <summary>Draws the runtime's scenes (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime runtime, CanvasMapping map)
    {
        _map = map;
        // The hidden pictures of the scene, made on other cores since it loaded, go on once they are ready.
        _atlas.FinishLater(wait: false);
        // Pictures a scene gives its images as it starts are made here, together, before its first frames draw.
        if (_recheckDraws > 0)
        {
            _recheckDraws--;
            if (runtime.Scenes.Current is { } current && current == _recheck) PrepareHeld(current);
            if (_recheckDraws == 0)
            {
                _recheck = null;
                if (CollectAfterLoad) CollectLoadGarbage();
            }
        }
        _quads.Begin(map.WindowWidth, map.WindowHeight);
        if (runtime.Scenes.Current is { } scene) DrawObject(scene.Root, 1f);
        DrawObject(runtime.Scenes.Survivors.Root, 1f);
        _quads.End();
        _atlas.FinishFrame();
    }

    /// <summary>
    /// Puts every picture and font that a newly loaded scene shows on the atlas now, made on all cores
    /// at once, and starts making the pictures of its hidden objects on other cores, to go on the atlas
    /// just after its first frame; so the first frame waits only for what it shows, and a card turned
    /// over or a panel opened later does not stall its frame decoding a picture. The scene is looked over
    /// again as its first two frames draw, for the pictures its components only give their images as
    /// they start.
    /// </summary>
    public void Prepare(Scene scene)
    {
        // The pages a long stretch of play fills are emptied here, as a scene loads, rather than kept.
        _atlas.StartOverWhenFull(PagesKept);
        _hidden.Clear();
        PrepareHeld(scene);
        if (_hidden.Count > 0) _atlas.ResolveLater(_hidden);
        _hidden.Clear();
        _recheck = scene;
        _recheckDraws = 2;
    }

    /// <summary>
    /// Pages the atlas may hold when a scene loads; at this many it starts over, so memory stays what a
    /// short game uses however long a child plays.
    /// </summary>
    public int PagesKept { get; set; } = 2;

    /// <summary>
    /// Whether the garbage a scene load leaves (decoded files, framed copies) is collected once, as the
    /// new scene's pictures are all on the atlas; steady frames allocate nothing, so nothing else would.
    /// </summary>
    public bool CollectAfterLoad { get; set; } = true;

    private static void CollectLoadGarbage()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeMemory.GiveBack();
    }

    private void PrepareHeld(Scene scene)
    {
        _held.Clear();
        CollectHeld(scene.Root, true);
        if (_held.Count > 0) _atlas.ResolveAll(_held);
        _held.Clear();
    }

    // The pictures of `o` and below: into _held where every object up to the root is active, else into _hidden.
    private void CollectHeld(SceneObject o, bool shown)
    {
        shown &= o.ActiveSelf;
        var into = shown ? _held : _hidden;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ImageWidget { Sprite: { } sprite }:
                    into.Add(sprite.Texture);
                    break;
                case ParticleEffect fx:
                    foreach (var sp in fx.Sprites) into.Add(sp.Texture);
                    break;
                case TextLabel label:
                    var font = _fonts.Get(label.Font);
                    // Once per font and atlas: a font whose glyphs are on the pages is not looked over again.
                    if (font.OnAtlas && (font.AtlasMark is not { } mark || _atlas.Holds(mark))) break;
                    foreach (var g in font.Glyphs)
                    {
                        if (g.Picture == null) continue;
                        _held.Add(g.Picture);
                        font.AtlasMark ??= g.Picture;
                    }
                    font.OnAtlas = true;
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectHeld(children[i], shown);
    }

    private void DrawObject(SceneObject o, float parentAlpha)
    {
        if (!o.ActiveSelf) return;
        float alpha = parentAlpha * o.Alpha;
        if (alpha <= 0.001f) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ImageWidget img when img.Enabled:
                    DrawImage(o, img, alpha);
                    break;
                case TextLabel label when label.Enabled:
                    DrawLabel(o, label, alpha);
                    break;
                case ParticleEffect fx when fx.Enabled:
                    DrawParticles(fx, alpha);
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i], alpha);
    }

    // ---- images ----

    private void DrawImage(SceneObject o, ImageWidget img, float alpha)
    {
        var rect = o.Rect;
        if (rect == null) return;
        var sprite = img.Sprite;
        if (sprite == null && !img.DrawWithoutSprite) return;
        if (!Premultiply(img.Color, alpha, out byte r, out byte g, out byte b, out byte a)) return;

        rect.WorldCorners(_corners);
        for (int i = 0; i < 4; i++) _corners[i] = _map.ToPixels(_corners[i]);

        var (min, max) = ImageGeometry.Placement(img, rect.Size);

        uint tex;
        AtlasUv uv;
        bool opaque = false;
        // The part of the picture worth drawing: all of it, less clear margins.
        float s0 = 0, t0 = 0, s1 = 1, t1 = 1;
        if (sprite != null)
        {
            var e = _atlas.Resolve(sprite.Texture);
            tex = e.TextureId;
            uv = AtlasUv.Of(e.Slot, sprite.Source, e.PageWidth, e.PageHeight);
            opaque = e.Opaque;
            if (TrimClearMargins && !opaque && !Trimmed(e.Content, sprite.Source, min, max, out s0, out t0, out s1, out t1)) return;
            // A picture that covers its rectangle is drawn only as far as the rectangle goes.
            if (img.Cover && !ImageGeometry.ClipToUnit(min, max, ref s0, ref t0, ref s1, ref t1)) return;
        }
        else
        {
            (tex, uv) = WhiteUv();
        }

        switch (img.Fill)
        {
            case FillMethod.Horizontal:
            {
                float f = MathF.Min(img.FillAmount, s1);
                if (f <= s0) return;
                SubQuad(tex, uv, min, max, s0, t0, f, t1, r, g, b, a, opaque);
                break;
            }
            case FillMethod.Radial when img.FillAmount < 1f:
            {
                int n = ImageGeometry.RadialFan(img.FillAmount, _fan);
                if (n < 3) return;
                var c = Place(_fan[0], min, max);
                var tc = UvAt(uv, _fan[0]);
                for (int i = 1; i + 1 < n; i++)
                {
                    _quads.Triangle(tex, c, Place(_fan[i], min, max), Place(_fan[i + 1], min, max),
                        tc, UvAt(uv, _fan[i]), UvAt(uv, _fan[i + 1]), r, g, b, a);
                }
                break;
            }
            default:
                SubQuad(tex, uv, min, max, s0, t0, s1, t1, r, g, b, a, opaque);
                break;
        }
    }

    /// <summary>
    /// Whether a picture's clear margins are left undrawn (they would fill pixels with nothing); on by
    /// default, off to compare with the frames as they were drawn before.
    /// </summary>
    public bool TrimClearMargins { get; set; } = true;

    // The part (s0,t0)-(s1,t1) of the sprite (t up) that holds `content` of its texture, widened by what
    // filtering reads around it at the size it is drawn; false when the sprite shows nothing at all.
    private bool Trimmed(PixelRect content, PixelRect source, Vector2 min, Vector2 max,
        out float s0, out float t0, out float s1, out float t1)
    {
        s0 = t0 = 0;
        s1 = t1 = 1;
        if (content.Width <= 0) return false;
        // Texels per window pixel: trilinear filtering reads down to the mipmap level past it, whose
        // texels (and the one beside each) span up to about five times as many texels of the picture.
        float wide = Vector2.Distance(Place(new Vector2(0, 0), min, max), Place(new Vector2(1, 0), min, max));
        float high = Vector2.Distance(Place(new Vector2(0, 0), min, max), Place(new Vector2(0, 1), min, max));
        float texels = MathF.Max(source.Width / MathF.Max(wide, 1e-3f), source.Height / MathF.Max(high, 1e-3f));
        float margin = 5 * MathF.Max(1, texels) + 2;
        float x0 = MathF.Max(source.X, content.X - margin), x1 = MathF.Min(source.X + source.Width, content.X + content.Width + margin);
        float y0 = MathF.Max(source.Y, content.Y - margin), y1 = MathF.Min(source.Y + source.Height, content.Y + content.Height + margin);
        if (x1 <= x0 || y1 <= y0) return false;
        // Whole texels of the picture, so the margin's edge falls where the picture's own texels do.
        s0 = MathF.Floor(x0 - source.X) / source.Width;
        s1 = MathF.Ceiling(x1 - source.X) / source.Width;
        t0 = 1 - MathF.Ceiling(y1 - source.Y) / source.Height;
        t1 = 1 - MathF.Floor(y0 - source.Y) / source.Height;
        return true;
    }

    // The part (s0,t0)-(s1,t1) of the picture, drawn in the part min-max of the rectangle.
    private void SubQuad(uint tex, AtlasUv uv, Vector2 min, Vector2 max, float s0, float t0, float s1, float t1,
        byte r, byte g, byte b, byte a, bool opaque)
    {
        var p00 = new Vector2(s0, t0);
        var p10 = new Vector2(s1, t0);
        var p11 = new Vector2(s1, t1);
        var p01 = new Vector2(s0, t1);
        _quads.Quad(tex, Place(p00, min, max), Place(p10, min, max), Place(p11, min, max), Place(p01, min, max),
            UvAt(uv, p00), UvAt(uv, p10), UvAt(uv, p11), UvAt(uv, p01), r, g, b, a, opaque);
    }

    // A unit point of the picture placed in the fitted part of the rectangle, in window pixels.
    private Vector2 Place(Vector2 unit, Vector2 min, Vector2 max)
    {
        var q = min + (max - min) * unit;
        return ImageGeometry.Map(_corners, q.X, q.Y);
    }

    // Texture coordinates of a unit point of the picture (t up, texture rows down).
    private static Vector2 UvAt(AtlasUv uv, Vector2 unit) =>
        new(uv.U0 + (uv.U1 - uv.U0) * unit.X, uv.V1 + (uv.V0 - uv.V1) * unit.Y);

    private (uint, AtlasUv) WhiteUv()
    {
        var e = _atlas.Resolve(_white);
        // The middle of a white block: filtering there sees only white.
        float u = (e.Slot.X + e.Slot.Width * 0.5f) / e.PageWidth;
        float v = (e.Slot.Y + e.Slot.Height * 0.5f) / e.PageHeight;
        return (e.TextureId, new AtlasUv(u, v, u, v));
    }

    // ---- particles ----

    private void DrawParticles(ParticleEffect fx, float alpha)
    {
        var particles = fx.Particles;
        if (particles.Length == 0) return;
        var sprites = fx.Sprites;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!Premultiply(fx.ColorOf(p), alpha, out byte r, out byte g, out byte b, out byte a)) continue;
            float size = fx.SizeOf(p);
            if (size <= 0) continue;
            Sprite? sprite = sprites.Length > 0 ? sprites[Math.Clamp(p.SpriteIndex, 0, sprites.Length - 1)] : null;
            TextureAtlas.Entry e;
            AtlasUv uv;
            float hw = size / 2, hh = size / 2;
            if (sprite != null)
            {
                e = _atlas.Resolve(sprite.Texture);
                uv = AtlasUv.Of(e.Slot, sprite.Source, e.PageWidth, e.PageHeight);
                if (sprite.Aspect >= 1) hh = hw / sprite.Aspect;
                else hw = hh * sprite.Aspect;
            }
            else
            {
                e = _atlas.Resolve(_disc);
                uv = AtlasUv.Of(e.Slot, new Engine.Graphics.PixelRect(0, 0, _disc.Width, _disc.Height), e.PageWidth, e.PageHeight);
            }
            float rad = p.Rotation * MathF.PI / 180f;
            var ux = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * hw;
            var uy = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * hh;
            var c = p.Position;
            _quads.Quad(e.TextureId,
                _map.ToPixels(c - ux - uy), _map.ToPixels(c + ux - uy), _map.ToPixels(c + ux + uy), _map.ToPixels(c - ux + uy),
                new Vector2(uv.U0, uv.V1), new Vector2(uv.U1, uv.V1), new Vector2(uv.U1, uv.V0), new Vector2(uv.U0, uv.V0),
                r, g, b, a);
        }
    }

    // ---- helpers ----

    /// <summary>A colour with the tree's opacity, premultiplied, as bytes; false when nothing would show.</summary>
    public static bool Premultiply(EngineColor c, float alpha, out byte r, out byte g, out byte b, out byte a)
    {
        float fa = Math.Clamp(c.A * alpha, 0f, 1f);
        a = (byte)(fa * 255f + 0.5f);
        r = (byte)(Math.Clamp(c.R, 0f, 1f) * fa * 255f + 0.5f);
        g = (byte)(Math.Clamp(c.G, 0f, 1f) * fa * 255f + 0.5f);
        b = (byte)(Math.Clamp(c.B, 0f, 1f) * fa * 255f + 0.5f);
        return a > 0;
    }

    private static EngineTexture SolidTexture()
    {
        var px = new byte[8 * 8 * 4];
        Array.Fill(px, (byte)255);
        return new EngineTexture("white", 8, 8, px);
    }

    /// <summary>A white disc whose edge fades out: the particle of effects that name no picture.</summary>
    public static EngineTexture SoftDisc(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Fully clear a pixel short of the edge, so the repeated border around it in the atlas is clear too.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f - 1f);
                float alpha = Math.Clamp((1f - d) / 0.45f, 0f, 1f);
                alpha = alpha * alpha * (3 - 2 * alpha);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }
        return new EngineTexture("soft disc", size, size, px);
    }
}

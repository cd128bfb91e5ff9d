using System.Numerics;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>What one drawn frame cost, and whether the screen was cleared under it.</summary>
public readonly record struct RenderStats(int DrawCalls, int TextureSwitches, int Quads, bool Cleared = true);

/// <summary>One quad as it was sent: texture, corners in window pixels, texture coordinates and premultiplied colour.</summary>
public readonly record struct RecordedQuad(uint Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
    Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3, byte R, byte G, byte B, byte A);

/// <summary>
/// Sends textured quads (window pixels, premultiplied colour) to raylib's batch and counts what the
/// frame cost: a draw call starts at every texture switch and whenever the batch is full. Everything
/// is drawn as quads, a triangle being a quad with its last corner repeated, so the batch never
/// changes primitive kind. The screen is cleared to black under the frame, unless its first quad is
/// an opaque picture that covers the whole window (a scene's background): then every pixel is drawn
/// over anyway, and clearing it first would only cost a screen of filling.
/// </summary>
public sealed class QuadWriter
{
    private uint _texture;
    private bool _any;
    private bool _clearPending, _cleared;
    private int _drawCalls, _switches, _quads;
    private float _width, _height;

    /// <summary>The figures of the frame drawn last.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>When set, every quad sent is also added here (so a tool can replay a frame); null in the game.</summary>
    public List<RecordedQuad>? Recording { get; set; }

    /// <summary>Clears the screen under every frame, as a plain raylib loop does (for comparing with the skipped clear).</summary>
    public bool AlwaysClear { get; set; }

    /// <summary>Starts a frame (after BeginDrawing) in a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        _any = false;
        _texture = 0;
        _drawCalls = _switches = _quads = 0;
        (_width, _height) = (width, height);
        _clearPending = true;
        _cleared = false;
        if (AlwaysClear) Clear();
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>Ends the frame's quads (before EndDrawing, which sends the batch).</summary>
    public void End()
    {
        if (_clearPending) Clear();
        Rlgl.End();
        Rlgl.SetTexture(0);
        LastFrame = new RenderStats(_drawCalls, _switches, _quads, _cleared);
    }

    // Nothing is queued yet when this runs, so the clear lands under every quad of the frame.
    private void Clear()
    {
        _clearPending = false;
        _cleared = true;
        Raylib.ClearBackground(Color.Black);
    }

    // Whether the quad p0..p3 is an upright rectangle over the whole window.
    private bool CoversWindow(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        // Every pixel centre inside, with room for rounding.
        if (x0 > 0.25f || y0 > 0.25f || x1 < _width - 0.25f || y1 < _height - 0.25f) return false;
        return OnEdges(p0) && OnEdges(p1) && OnEdges(p2) && OnEdges(p3);

        bool OnEdges(Vector2 p) =>
            (MathF.Abs(p.X - x0) < 0.01f || MathF.Abs(p.X - x1) < 0.01f) && (MathF.Abs(p.Y - y0) < 0.01f || MathF.Abs(p.Y - y1) < 0.01f);
    }

    /// <summary>
    /// Queues a quad with corners p0..p3 (any winding) and texture coordinates t0..t3;
    /// <paramref name="opaque"/> when every texel it samples is fully opaque.
    /// </summary>
    public void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, byte r, byte g, byte b, byte a, bool opaque = false)
    {
        if (_clearPending)
        {
            if (opaque && a == 255 && CoversWindow(p0, p1, p2, p3)) _clearPending = false;
            else Clear();
        }
        if (!_any || texture != _texture)
        {
            if (_any) _switches++;
            _drawCalls++;
            _any = true;
            _texture = texture;
            Rlgl.SetTexture(texture);
        }
        // A full batch is sent now, keeping this quad's texture; that is one more draw call.
        if (Rlgl.CheckRenderBatchLimit(4)) _drawCalls++;
        _quads++;
        Recording?.Add(new RecordedQuad(texture, p0, p1, p2, p3, t0, t1, t2, t3, r, g, b, a));
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
    }

    /// <summary>Queues a triangle.</summary>
    public void Triangle(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2,
        byte r, byte g, byte b, byte a) =>
        Quad(texture, p0, p1, p2, p2, t0, t1, t2, t2, r, g, b, a);
}

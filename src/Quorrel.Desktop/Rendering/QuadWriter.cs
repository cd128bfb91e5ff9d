using System.Numerics;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>What one drawn frame cost.</summary>
public readonly record struct RenderStats(int DrawCalls, int TextureSwitches, int Quads);

/// <summary>One quad as it was sent: texture, corners in window pixels, texture coordinates and premultiplied colour.</summary>
public readonly record struct RecordedQuad(uint Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
    Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3, byte R, byte G, byte B, byte A);

/// <summary>
/// Sends textured quads (window pixels, premultiplied colour) to raylib's batch and counts what the
/// frame cost: a draw call starts at every texture switch and whenever the batch is full. Everything
/// is drawn as quads, a triangle being a quad with its last corner repeated, so the batch never
/// changes primitive kind.
/// </summary>
public sealed class QuadWriter
{
    private uint _texture;
    private bool _any;
    private int _drawCalls, _switches, _quads;

    /// <summary>The figures of the frame drawn last.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>When set, every quad sent is also added here (so a tool can replay a frame); null in the game.</summary>
    public List<RecordedQuad>? Recording { get; set; }

    /// <summary>Starts a frame (after BeginDrawing).</summary>
    public void Begin()
    {
        _any = false;
        _texture = 0;
        _drawCalls = _switches = _quads = 0;
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>Ends the frame's quads (before EndDrawing, which sends the batch).</summary>
    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        LastFrame = new RenderStats(_drawCalls, _switches, _quads);
    }

    /// <summary>Queues a quad with corners p0..p3 (any winding) and texture coordinates t0..t3.</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, byte r, byte g, byte b, byte a)
    {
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

/*
 * Draws text labels for the renderer's tree walk, which calls DrawLabel for each enabled label.
 * The shared _layout breaks the text into lines, and DrawLines then turns them into quads, once
 * per outline direction when there is an outline and once for the fill. DrawLines reads its lines,
 * scale and line height from _layout, so no other text may be laid out between those passes.
 */
using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel.Desktop.Rendering;

// Labels: their lines laid out, outlined and drawn glyph by glyph from the atlas.
public sealed partial class SceneRenderer
{
    private void DrawLabel(SceneObject o, TextLabel label, float alpha)
    {
        var rect = o.Rect;
        string text = label.Text;
        if (rect == null || string.IsNullOrEmpty(text)) return;
        var font = _fonts.Get(label.Font);
        var size = rect.Size;
        _layout.Layout(text, font, label.FontSize, size.X, size.Y);
        if (_layout.Lines.Count == 0) return;

        // The label's local frame (origin at its pivot, y up) in window pixels.
        var m = o.WorldMatrix;
        var origin = _map.ToPixels(new Vector2(m.M41, m.M42));
        // The matrix's y parts are negated because window y runs down: unrotated at scale 2, ax is
        // (2, 0) and ay is (0, -2).
        var ax = new Vector2(m.M11, -m.M12) * _map.Scale;
        var ay = new Vector2(m.M21, -m.M22) * _map.Scale;

        var min = rect.LocalMin;
        var max = rect.LocalMax;
        // Centres the block vertically: a rectangle from -50 to 50 with text 40 high starts at 20.
        float top = (min.Y + max.Y) / 2 + _layout.Height / 2;

        if (label.Outline.A > 0 && Premultiply(label.Outline, alpha, out byte or, out byte og, out byte ob, out byte oa))
        {
            // In label units, so it scales with the label; the 1.5 floor applies below font size
            // 25.
            float radius = MathF.Max(1.5f, label.FontSize * 0.06f);
            for (int d = 0; d < s_outlineDirections.Length; d++)
            {
                var off = s_outlineDirections[d] * radius;
                DrawLines(text, font, label.Alignment, min.X + off.X, max.X + off.X, top + off.Y, origin, ax, ay, or, og, ob, oa);
            }
        }
        // Drawn after the outline so that the fill lies on top.
        if (Premultiply(label.Color, alpha, out byte r, out byte g, out byte b, out byte a))
            DrawLines(text, font, label.Alignment, min.X, max.X, top, origin, ax, ay, r, g, b, a);
    }

    private void DrawLines(string text, LoadedFont font, TextAlign align, float left, float right, float top,
        Vector2 origin, Vector2 ax, Vector2 ay, byte r, byte g, byte b, byte a)
    {
        float gs = _layout.GlyphScale;
        var lines = _layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lineTop = top - li * _layout.LineHeight;
            float x = align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => right - line.Width,
                _ => (left + right) / 2 - line.Width / 2,
            };
            int end = line.Start + line.Length;
            // The step is in the body, since a code point can take two chars.
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodepointAt(text, i, out int len);
                i += len;
                ref readonly var glyph = ref font.GlyphOf(cp);
                if (glyph.Picture != null)
                {
                    float x0 = x + glyph.OffsetX * gs;
                    // OffsetY counts down from the line's top: lineTop 20, offset 16 and gs 0.25
                    // give 16.
                    float y1 = lineTop - glyph.OffsetY * gs;
                    float x1 = x0 + glyph.Width * gs;
                    float y0 = y1 - glyph.Height * gs;
                    var e = _atlas.Resolve(glyph.Picture);
                    var uv = AtlasUv.Of(e.Slot, new Engine.Graphics.PixelRect(0, 0, glyph.Width, glyph.Height), e.PageWidth, e.PageHeight);
                    // V1 goes with the bottom corners, as texture rows run down.
                    _quads.Quad(e.TextureId,
                        origin + ax * x0 + ay * y0, origin + ax * x1 + ay * y0, origin + ax * x1 + ay * y1, origin + ax * x0 + ay * y1,
                        new Vector2(uv.U0, uv.V1), new Vector2(uv.U1, uv.V1), new Vector2(uv.U1, uv.V0), new Vector2(uv.U0, uv.V0),
                        r, g, b, a);
                }
                // Glyphs without a picture still move the pen.
                x += glyph.Advance * gs;
            }
        }
    }

    private static Vector2[] BuildOutlineDirections()
    {
        var d = new Vector2[12];
        for (int i = 0; i < d.Length; i++)
        {
            // Twelve directions, 30 degrees apart.
            float a = i * MathF.PI * 2 / d.Length;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }
}

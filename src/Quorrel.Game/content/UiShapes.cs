/*
 * Paints the interface's shapes and the memory card's back into pixel bytes. Draw takes a key,
 * gets its dimensions from Size, paints on a new PixelPainter in the matching case and returns the
 * painter's bytes. DrawCardBack works the same way but has its own size and no key. Later fills go
 * over earlier ones, so the order of calls within a shape matters.
 */
using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// Small shapes for the interface, drawn in code. They are white or nearly white so that an
/// image widget's colour tints them; a light grey rim gives buttons and bars some depth.
/// </summary>
internal static class UiShapes
{
    /// <summary>
    /// A new key needs an entry here, an arm in Size and a case in Draw; nothing ties the three
    /// together at compile time.
    /// </summary>
    public static readonly IReadOnlyList<string> Keys = ["panel", "button", "bar_track", "bar_fill", "frame", "spark", "square"];

    public static readonly (int Width, int Height) CardBackSize = (256, 256);

    private static readonly Color s_white = Color.White;
    private static readonly Color s_rim = Color.FromBytes(214, 223, 234);

    public static (int Width, int Height) Size(string key) => key switch
    {
        "panel" => (256, 256),
        "button" => (256, 256),
        "bar_track" => (512, 64),
        "bar_fill" => (512, 64),
        "frame" => (512, 512),
        "spark" => (64, 64),
        "square" => (8, 8),
        _ => throw new KeyNotFoundException($"no UI shape '{key}'"),
    };

    public static byte[] Draw(string key)
    {
        var (w, h) = Size(key);
        var c = new PixelPainter(w, h);
        switch (key)
        {
            case "panel":
                c.FillRoundedRect(0, 0, w, h, 48, s_white);
                break;
            case "button":
                // At 256 pixels the rim's radius is 126 and the white disc's 116, centred 6 lower
                // in y, so 4 pixels of grey show on the low-y side and 16 on the opposite one.
                c.FillCircle(w / 2f, h / 2f, w / 2f - 2, s_rim);
                c.FillCircle(w / 2f, h / 2f - 6, w / 2f - 12, s_white);
                break;
            case "bar_track":
                c.FillRoundedRect(0, 0, w, h, h / 2f, s_rim);
                // The radius shrinks by the same 5 pixels as the inset (32 to 27), which keeps the
                // rim equally wide around the rounded ends.
                c.FillRoundedRect(5, 5, w - 10, h - 10, h / 2f - 5, Color.FromBytes(240, 244, 248));
                break;
            case "bar_fill":
                c.FillRoundedRect(0, 0, w, h, h / 2f, Color.FromBytes(232, 232, 232));
                c.FillRoundedRect(0, 0, w, h * 0.72f, h * 0.36f, s_white);
                c.FillRoundedRect(h * 0.4f, h * 0.16f, w - h * 0.8f, h * 0.16f, h * 0.08f, Color.White.WithAlpha(0.9f));
                break;
            case "frame":
                c.StrokeRoundedRect(0, 0, w, h, 56, 22, s_white);
                c.StrokeRoundedRect(30, 30, w - 60, h - 60, 30, 3, s_white.WithAlpha(0.55f));
                break;
            case "spark":
                c.Shade((x, y) =>
                {
                    // A small solid core fading out softly to the rim.
                    float d = PixelPainter.Dist(x - w / 2f, y - h / 2f) / (w / 2f);
                    // The fade meets the core without a jump: 0.2 gives 0.8 / 0.8 = 1. In the
                    // corners d passes 1, and without the floor at 0 the squaring below would turn
                    // the negative result into visible alpha.
                    float a = d < 0.2f ? 1f : MathF.Max(0f, (1f - d) / 0.8f);
                    return s_white.WithAlpha(a * a);
                });
                break;
            case "square":
                c.FillRect(0, 0, w, h, s_white);
                break;
            default:
                // Reached only by a key that Size knows and this switch does not, since Size
                // throws first for others.
                throw new KeyNotFoundException($"no UI shape '{key}'");
        }
        return c.ToBytes();
    }

    /// <summary>The memory card's back: a white-edged card, violet to blue, with a big gold star.</summary>
    public static byte[] DrawCardBack()
    {
        var (w, h) = CardBackSize;
        var c = new PixelPainter(w, h);
        c.FillRoundedRect(0, 0, w, h, 36, Color.White);
        var violet = Color.FromBytes(123, 92, 255);
        var blue = Color.FromBytes(77, 171, 247);
        // Painted only for its alpha, which masks the gradient to the inset card.
        var inner = new PixelPainter(w, h);
        inner.FillRoundedRect(12, 12, w - 24, h - 24, 26, Color.White);
        byte[] mask = inner.ToBytes();
        c.Shade((x, y) =>
        {
            // Four bytes a pixel with alpha last: pixel (2, 1) reads byte (256 + 2) * 4 + 3 =
            // 1035.
            float a = mask[((int)y * w + (int)x) * 4 + 3] / 255f;
            return Color.Lerp(violet, blue, (x + y) / (w + h)).WithAlpha(a);
        });
        // A quiet pattern of dots, then the stars.
        for (float y = 34; y < h - 20; y += 22)
            for (float x = 34 + (((int)(y / 22) & 1) * 11); x < w - 20; x += 22)
                c.FillCircle(x, y, 2.2f, Color.White.WithAlpha(0.22f));
        c.FillCircle(w / 2f, h / 2f, 78, Color.White.WithAlpha(0.16f));
        // Must precede the gold star, whose smaller radii leave this one showing as an outline.
        c.FillStar(w / 2f, h / 2f + 4, 72, 31, Color.FromBytes(255, 255, 255));
        c.FillStar(w / 2f, h / 2f + 4, 62, 26, Color.FromBytes(255, 212, 59));
        c.FillStar(52, 52, 16, 7, Color.White.WithAlpha(0.85f));
        c.FillStar(w - 52, h - 52, 16, 7, Color.White.WithAlpha(0.85f));
        return c.ToBytes();
    }
}

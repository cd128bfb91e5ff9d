/*
 * Paints the scene pictures pixel by pixel and returns their bytes. Draw makes a new canvas, hands
 * it to the one method that paints the asked scene, and reads the bytes back, so calls share
 * nothing. A scene paints from back to front: a later shape covers an earlier one, and a shader
 * returns Color.Clear where the picture below must stay. Scenes that scatter things seed their own
 * Random with a constant, so the scatter repeats; adding, removing or reordering a draw from it
 * moves everything scattered afterwards.
 */
using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// The scene backgrounds, drawn in code at 512x288 (16:9); each covers the screen keeping its aspect,
/// its left and right edges cut off on a narrower screen (the middle of the picture stays in the
/// middle of the screen).
/// <para>
/// The two sorting backgrounds are seen from above, and their areas split the picture left and
/// right, in normalised coordinates (0,0 at the top-left, 1,1 at the bottom-right):
/// </para>
/// <list type="bullet">
/// <item>"wildfarm": x in [0, 0.5) is the wild area (golden savanna grass), x in [0.5, 1] the farm
/// area (green field with crop rows); a wooden fence runs down the middle at x = 0.5.</item>
/// <item>"landwater": x in [0, 0.5) is the land area (meadow), x in [0.5, 1] the water area
/// (blue water with waves and bubbles); the sandy shore wanders within 0.03 of x = 0.5.</item>
/// </list>
/// </summary>
internal static class Backgrounds
{
    public const int Width = 512;
    public const int Height = 288;

    /// <summary>
    /// Must agree with the switch in Draw: a key listed here without a case there throws when it is
    /// drawn.
    /// </summary>
    public static readonly IReadOnlyList<string> Keys = ["menu", "farm", "wild", "sea", "mixed", "wildfarm", "landwater"];

    public static byte[] Draw(string key)
    {
        var c = new PixelPainter(Width, Height);
        switch (key)
        {
            case "menu": Menu(c); break;
            case "farm": Farm(c); break;
            case "wild": Wild(c); break;
            case "sea": Sea(c); break;
            case "mixed": Mixed(c); break;
            case "wildfarm": WildFarm(c); break;
            case "landwater": LandWater(c); break;
            default: throw new KeyNotFoundException($"no background '{key}'");
        }
        return c.ToBytes();
    }

    /// <summary>
    /// Takes 0xRRGGBB: each cast keeps one byte, so 0xffd43b gives 255, 212, 59. Opacity comes only
    /// from alpha, never from the number's top byte.
    /// </summary>
    private static Color Hex(uint rgb, float alpha = 1f) =>
        Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb).WithAlpha(alpha);

    /// <summary>
    /// Shades the whole canvas, so it has to come before anything it should not cover. The blend is
    /// (y - from) / (to - from): with 0 and 220, row 110 is halfway. The two bounds must differ, or
    /// the division by zero spoils the colour.
    /// </summary>
    private static void Gradient(PixelPainter c, Color top, Color bottom, float from = 0f, float to = Height) =>
        c.Shade((_, y) => Color.Lerp(top, bottom, (y - from) / (to - from)));

    private static void Cloud(PixelPainter c, float x, float y, float s)
    {
        var white = Hex(0xffffff, 0.95f);
        c.FillEllipse(x, y + 6 * s, 34 * s, 11 * s, white);
        c.FillCircle(x - 16 * s, y + 2 * s, 12 * s, white);
        c.FillCircle(x + 2 * s, y - 6 * s, 17 * s, white);
        c.FillCircle(x + 20 * s, y + 1 * s, 12 * s, white);
    }

    /// <summary>
    /// The halos go first, widest and faintest at the bottom, so the solid disc ends on top in its
    /// full colour. A radius of 26 gives halos of 49.4 and 36.4.
    /// </summary>
    private static void Sun(PixelPainter c, float x, float y, float r, uint colour)
    {
        c.FillCircle(x, y, r * 1.9f, Hex(colour, 0.12f));
        c.FillCircle(x, y, r * 1.4f, Hex(colour, 0.22f));
        c.FillCircle(x, y, r, Hex(colour));
    }

    /// <summary>
    /// Takes three numbers from rnd per flower (x, y, colour), so a new count also shifts whatever
    /// the caller scatters next. The bounds hold the centres only; petals reach 2.6 pixels past
    /// them.
    /// </summary>
    private static void Flowers(PixelPainter c, Random rnd, int count, float top, float bottom, float left = 0, float right = Width)
    {
        uint[] colours = [0xff8fb1, 0xffe066, 0xffffff, 0xc79bff];
        for (int i = 0; i < count; i++)
        {
            float x = left + (float)rnd.NextDouble() * (right - left);
            float y = top + (float)rnd.NextDouble() * (bottom - top);
            c.FillCircle(x, y, 2.6f, Hex(colours[rnd.Next(colours.Length)], 0.95f));
            c.FillCircle(x, y, 1f, Hex(0xf59f00));
        }
    }

    /// <summary>
    /// The point picked is the foot of the tuft and the blades rise from it. Heights run from 4 to
    /// 8 and the middle blade is 1.2 times as tall, so tips can stand up to 9.6 pixels above top.
    /// </summary>
    private static void GrassTufts(PixelPainter c, Random rnd, int count, float top, float bottom, uint colour, float left = 0, float right = Width)
    {
        for (int i = 0; i < count; i++)
        {
            float x = left + (float)rnd.NextDouble() * (right - left);
            float y = top + (float)rnd.NextDouble() * (bottom - top);
            float h = 4f + (float)rnd.NextDouble() * 4f;
            var col = Hex(colour, 0.8f);
            c.Line(x, y, x - 2.5f, y - h, 1.4f, col);
            c.Line(x, y, x, y - h * 1.2f, 1.4f, col);
            c.Line(x, y, x + 2.5f, y - h, 1.4f, col);
        }
    }

    private static void Menu(PixelPainter c)
    {
        var rnd = new Random(11);
        Gradient(c, Hex(0x8fd3ff), Hex(0xe3f6ff), 0, 220);
        Sun(c, 440, 52, 26, 0xffd43b);
        Cloud(c, 92, 58, 1.1f);
        Cloud(c, 262, 36, 0.8f);
        Cloud(c, 360, 100, 0.9f);
        // This edge stays between y = 180 and 212, so the sky gradient's end at 220 is hidden
        // behind the hill.
        c.FillBelow(x => 196 + 16 * MathF.Sin(x / 62f + 0.6f), Hex(0xa9e58f));
        c.FillBelow(x => 230 + 13 * MathF.Sin(x / 44f + 2.1f), Hex(0x74c95c));
        // The near hill's edge is never lower than y = 243, so flowers starting at 246 all stand
        // on it.
        Flowers(c, rnd, 40, 246, 284);
    }

    private static void Farm(PixelPainter c)
    {
        var rnd = new Random(23);
        const float horizon = 152;
        Gradient(c, Hex(0x74c4f2), Hex(0xd2efff), 0, horizon);
        Sun(c, 70, 52, 24, 0xffd43b);
        Cloud(c, 200, 48, 0.9f);
        Cloud(c, 400, 70, 1.1f);
        c.FillBelow(x => horizon - 12 + 10 * MathF.Sin(x / 70f), Hex(0xa8dc8e));
        // Crop rows run towards a point on the horizon.
        c.Shade((x, y) =>
        {
            if (y < horizon + 18) return Color.Clear;
            // Dividing by the depth makes the rows fan out: one is (y - 122) / 6 pixels wide, 8 at
            // y = 170 and about 27 at the bottom. The cut-off above keeps the divisor at 48 or
            // more, so it never reaches zero.
            float row = (x - Width / 2f) / (y - horizon + 30f) * 6f;
            // Floor matters left of the middle, where row is negative: -0.5 becomes -1 (odd) and
            // 0.5 becomes 0 (even). A plain cast would turn both into 0 and make one double-width
            // row in the centre.
            bool light = ((int)MathF.Floor(row) & 1) == 0;
            var ground = Color.Lerp(Hex(0x86d45f), Hex(0x5fb446), (y - horizon) / (Height - horizon));
            return light ? Color.Lerp(ground, Hex(0xffffff), 0.08f) : ground;
        });
        // The fence along the far edge of the field.
        var rail = Hex(0xd9a066);
        var post = Hex(0xb07642);
        c.FillRect(0, horizon + 2, Width, 4, rail);
        c.FillRect(0, horizon + 11, Width, 4, rail);
        for (float x = 8; x < Width; x += 30)
            c.FillRoundedRect(x, horizon - 4, 6, 24, 2, post);
        GrassTufts(c, rnd, 50, horizon + 30, Height, 0x3f9a34);
        Flowers(c, rnd, 26, horizon + 30, Height);
    }

    private static void Wild(PixelPainter c)
    {
        var rnd = new Random(37);
        const float horizon = 176;
        Gradient(c, Hex(0xffb45e), Hex(0xfff0c4), 0, horizon);
        Sun(c, 382, 112, 34, 0xfff3bf);
        // Far hills and flat-topped rocks.
        c.FillBelow(x => horizon - 18 - 14 * MathF.Max(0, MathF.Sin(x / 90f + 0.4f)), Hex(0xe8ae6a));
        // Painted before the ground, which starts at the horizon and hides the rock's lowest 4
        // pixels, so it seems to stand behind the plain.
        c.FillRoundedRect(40, horizon - 46, 90, 50, 10, Hex(0xd99a5b));
        c.Shade((_, y) => y < horizon ? Color.Clear : Color.Lerp(Hex(0xeac45c), Hex(0xd59e3c), (y - horizon) / (Height - horizon)));
        Acacia(c, 130, horizon + 16, 1f);
        Acacia(c, 448, horizon + 6, 0.7f);
        GrassTufts(c, rnd, 90, horizon + 6, Height, 0xb5852c);
    }

    /// <summary>
    /// Grows upwards from ground, with s scaling the tree around its foot. The crown is painted
    /// after the branches to hide their tips.
    /// </summary>
    private static void Acacia(PixelPainter c, float x, float ground, float s)
    {
        var trunk = Hex(0x7a5230);
        c.Line(x, ground, x + 4 * s, ground - 46 * s, 5 * s, trunk);
        c.Line(x + 3 * s, ground - 30 * s, x - 18 * s, ground - 52 * s, 3.5f * s, trunk);
        c.Line(x + 3 * s, ground - 30 * s, x + 24 * s, ground - 50 * s, 3.5f * s, trunk);
        var leaves = Hex(0x6e9a3c);
        c.FillEllipse(x + 2 * s, ground - 56 * s, 52 * s, 11 * s, leaves);
        c.FillEllipse(x - 18 * s, ground - 60 * s, 28 * s, 9 * s, leaves);
        c.FillEllipse(x + 24 * s, ground - 61 * s, 26 * s, 8 * s, leaves);
        c.FillEllipse(x, ground + 2, 34 * s, 4 * s, Hex(0x000000, 0.12f));
    }

    private static void Sea(PixelPainter c)
    {
        var rnd = new Random(53);
        Gradient(c, Hex(0x8be9f5), Hex(0x1b6fc2));
        // Sunlight falling through the water.
        c.Shade((x, y) =>
        {
            // Only the part of the sine above 0.55 shows, which leaves narrow slanting rays with
            // wide gaps. Their opacity peaks near 0.1 at the top and fades to nothing at the
            // bottom.
            float band = MathF.Sin((x + y * 0.45f) / 38f);
            return Hex(0xffffff, MathF.Max(0, band - 0.55f) * 0.22f * (1f - y / Height));
        });
        // The surface with its waves.
        c.Shade((x, y) => y < 16 + 4 * MathF.Sin(x / 22f) ? Hex(0xd4f8ff) : Color.Clear);
        // Three wave lines at y = 26, 38 and 50, each fainter than the one above; the phase keeps
        // their crests from lining up.
        for (int i = 0; i < 3; i++)
        {
            float y0 = 26 + i * 12, phase = i * 1.7f;
            for (float x = 0; x < Width; x += 2)
                c.Line(x, y0 + 3 * MathF.Sin(x / 18f + phase), x + 2, y0 + 3 * MathF.Sin((x + 2) / 18f + phase), 1.6f, Hex(0xffffff, 0.35f - i * 0.09f));
        }
        // Sand, weed and bubbles.
        c.FillBelow(x => 262 + 6 * MathF.Sin(x / 48f + 1f), Hex(0xf0d38c));
        // The roots are at y = 270 and the sand's edge never drops below 268, so each weed starts
        // in the sand.
        for (int i = 0; i < 7; i++)
        {
            float bx = 30 + i * 72 + (float)rnd.NextDouble() * 20;
            float h = 34 + (float)rnd.NextDouble() * 30;
            // Short segments, each beginning where the last ended, thin from 4.8 pixels at the
            // root to about 1 at the tip.
            for (float t = 0; t < 1f; t += 0.05f)
            {
                float x0 = bx + 5 * MathF.Sin(t * 7f), x1 = bx + 5 * MathF.Sin((t + 0.05f) * 7f);
                c.Line(x0, 270 - t * h, x1, 270 - (t + 0.05f) * h, 4f * (1.2f - t), Hex(0x34a56b));
            }
        }
        for (int i = 0; i < 34; i++)
        {
            float x = (float)rnd.NextDouble() * Width, y = 50 + (float)rnd.NextDouble() * 200;
            float r = 2.5f + (float)rnd.NextDouble() * 6f;
            c.FillCircle(x, y, r, Hex(0xffffff, 0.12f));
            c.Ring(x, y, r, 1.3f, Hex(0xffffff, 0.6f));
            c.FillCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, Hex(0xffffff, 0.8f));
        }
    }

    private static void Mixed(PixelPainter c)
    {
        Gradient(c, Hex(0x9fdcff), Hex(0xf1fbff), 0, 250);
        uint[] bands = [0xff6b6b, 0xffa94d, 0xffe066, 0x69db7c, 0x4dabf7, 0x9775fa];
        // The centre lies below the picture, so only an arch shows. Radii step by 15 from 236 to
        // 161 while each ring is 15.5 thick; the half pixel of overlap closes the seams.
        for (int i = 0; i < bands.Length; i++)
            c.Ring(Width / 2f, 300, 236 - i * 15, 15.5f, Hex(bands[i], 0.85f));
        // The two large clouds cover the feet of the rainbow, so they must follow the rings.
        Cloud(c, 60, 246, 1.6f);
        Cloud(c, 452, 246, 1.6f);
        Cloud(c, 250, 40, 0.7f);
        c.FillBelow(x => 266 + 8 * MathF.Sin(x / 40f), Hex(0x7bd05f));
    }

    private static void WildFarm(PixelPainter c)
    {
        var rnd = new Random(71);
        const float middle = Width / 2f;
        // Wild, left: savanna grass with dry tufts.
        c.Shade((x, y) => x < middle ? Color.Lerp(Hex(0xf0cd70), Hex(0xdfb050), y / Height) : Color.Clear);
        // Ending 14 pixels short of the middle keeps the leaning blades off the fence, whose posts
        // begin at middle - 9.
        GrassTufts(c, rnd, 120, 8, Height, 0xb5852c, 0, middle - 14);
        for (int i = 0; i < 8; i++)
            c.FillEllipse(20 + (float)rnd.NextDouble() * (middle - 60), 20 + (float)rnd.NextDouble() * 250, 9, 5, Hex(0xc99a45, 0.7f));
        // Farm, right: a green field with crop rows.
        c.Shade((x, y) =>
        {
            if (x < middle) return Color.Clear;
            var field = Color.Lerp(Hex(0x8fd86a), Hex(0x6cc04e), y / Height);
            // A plain cast is enough because x is never below middle here. Stripes are 22 pixels
            // wide: 256 to 277 plain, 278 to 299 darker.
            return ((int)((x - middle) / 22f) & 1) == 0 ? field : Color.Lerp(field, Hex(0x4f9f3a), 0.18f);
        });
        Flowers(c, rnd, 30, 8, Height - 8, middle + 16, Width);
        // The fence between them, seen from above: two rails and posts, with its shadow.
        c.FillRect(middle + 3, 0, 6, Height, Hex(0x000000, 0.14f));
        c.FillRect(middle - 7, 0, 4, Height, Hex(0xd9a066));
        c.FillRect(middle + 3, 0, 4, Height, Hex(0xd9a066));
        for (float y = 10; y < Height; y += 36)
            c.FillRoundedRect(middle - 9, y, 18, 14, 3, Hex(0xa8703e));
    }

    private static void LandWater(PixelPainter c)
    {
        var rnd = new Random(89);
        // The one curve that foam, sand and meadow all follow, swinging between x = 246 and 266;
        // changing it moves them together, but not the fixed margins of the scattered things.
        static float Shore(float y) => Width / 2f + 10 * MathF.Sin(y / 30f);
        // Water everywhere first, darker away from the shore.
        c.Shade((x, _) => Color.Lerp(Hex(0x63cdf2), Hex(0x2484d4), (x - Width / 2f) / (Width / 2f)));
        // Wave centres run from x = 286 to 502 and their arms reach 7 pixels, so they clear the
        // foam, which ends by 273, and stay inside the picture.
        for (int i = 0; i < 40; i++)
        {
            float x = Width / 2f + 30 + (float)rnd.NextDouble() * (Width / 2f - 40), y = 8 + (float)rnd.NextDouble() * (Height - 16);
            c.Line(x - 7, y, x, y - 3, 1.6f, Hex(0xffffff, 0.55f));
            c.Line(x, y - 3, x + 7, y, 1.6f, Hex(0xffffff, 0.55f));
        }
        for (int i = 0; i < 14; i++)
        {
            float x = Width / 2f + 40 + (float)rnd.NextDouble() * (Width / 2f - 50), y = 10 + (float)rnd.NextDouble() * (Height - 20);
            float r = 2.5f + (float)rnd.NextDouble() * 4f;
            c.Ring(x, y, r, 1.2f, Hex(0xffffff, 0.6f));
        }
        // Foam, sand, then the meadow.
        c.FillLeftOf(y => Shore(y) + 7, Hex(0xffffff, 0.75f));
        // Each fill covers everything to its left, so the order must go from the water inland: 3
        // pixels of foam and 16 of sand stay visible.
        c.FillLeftOf(y => Shore(y) + 4, Hex(0xf3dc9a));
        c.FillLeftOf(y => Shore(y) - 12, Hex(0x8fd36a));
        c.Shade((x, y) => x < Shore(y) - 12 ? Hex(0x4f9f3a, 0.12f * y / Height) : Color.Clear);
        // The meadow's edge never comes further left than x = 234, so tufts and flowers ending at
        // 226 stay off the sand.
        GrassTufts(c, rnd, 70, 10, Height, 0x4f9f3a, 0, Width / 2f - 30);
        Flowers(c, rnd, 36, 8, Height - 8, 8, Width / 2f - 30);
    }
}

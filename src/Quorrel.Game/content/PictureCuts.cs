using System.Numerics;
using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// How a picture is cut for the two picture puzzles and paled for the jigsaw's guide: the same for the
/// game's animals and for the family's own pictures. <paramref name="kept"/> in each stands between a
/// picture's producer and the texture (the game's own pictures go through the picture cache; a family
/// picture, whose file may change under the same name, never does).
/// </summary>
internal static class PictureCuts
{
    /// <summary>A producer of a made picture's pixels, given its name, size and the producer that makes them.</summary>
    public delegate Func<byte[]> Keeper(string name, int width, int height, Func<byte[]> make);

    /// <summary>Makes the pixels every time they are asked for.</summary>
    public static readonly Keeper Uncached = (_, _, _, make) => make;

    /// <summary>
    /// The six parts of <paramref name="picture"/>, 3 columns by 2 rows: index 0..5 row by row from the
    /// top-left. They are rectangles of the picture's own texture and together tile it exactly.
    /// </summary>
    public static Sprite[] SixParts(Sprite picture)
    {
        var texture = picture.Texture;
        return Parts(picture, 3, 2, new PixelRect(0, 0, texture.Width, texture.Height), "");
    }

    /// <summary>
    /// The parts of the rectangle <paramref name="area"/> of <paramref name="picture"/> in
    /// <paramref name="columns"/> by <paramref name="rows"/>, row by row from the top-left, named
    /// "..._4x3_part1" and on: rectangles of the picture's own texture that together tile the area.
    /// </summary>
    public static Sprite[] Parts(Sprite picture, int columns, int rows, PixelRect area) =>
        Parts(picture, columns, rows, area, $"_{columns}x{rows}");

    private static Sprite[] Parts(Sprite picture, int columns, int rows, PixelRect area, string grid)
    {
        var texture = picture.Texture;
        var parts = new Sprite[columns * rows];
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                int x0 = area.X + area.Width * col / columns, x1 = area.X + area.Width * (col + 1) / columns;
                int y0 = area.Y + area.Height * row / rows, y1 = area.Y + area.Height * (row + 1) / rows;
                int i = row * columns + col;
                parts[i] = new Sprite($"{picture.Name}{grid}_part{i + 1}", texture, new PixelRect(x0, y0, x1 - x0, y1 - y0));
            }
        return parts;
    }

    /// <summary>The rectangle <paramref name="area"/> of <paramref name="picture"/> as a picture of its own, named "..._area".</summary>
    public static Sprite Area(Sprite picture, PixelRect area) => new(picture.Name + "_area", picture.Texture, area);

    /// <summary>
    /// The four jigsaw pieces of <paramref name="picture"/> cut with the cross at (<paramref name="centreX"/>,
    /// <paramref name="centreY"/>): 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right. Each has its own
    /// texture of its rectangle of the picture; together they hold every visible pixel once.
    /// </summary>
    public static JigsawPiece[] Jigsaw(Sprite picture, float centreX, float centreY, Keeper kept)
    {
        var source = picture.Texture;
        return Pieces(source, new JigsawCut(source.Width, source.Height, centreX, centreY), "", kept);
    }

    /// <summary>
    /// The jigsaw pieces of a finer cut of the rectangle <paramref name="area"/> of <paramref name="picture"/>:
    /// <paramref name="columns"/> by <paramref name="rows"/>, row by row from the top-left, named
    /// "..._3x3_piece1" and on. Like the four, they hold every visible pixel of the area once, and a
    /// piece drawn at its offset from the whole picture's centre rebuilds it.
    /// </summary>
    public static JigsawPiece[] Jigsaw(Sprite picture, int columns, int rows, PixelRect area, Keeper kept)
    {
        var source = picture.Texture;
        return Pieces(source, JigsawCut.Grid(source.Width, source.Height, columns, rows, area), $"_{columns}x{rows}", kept);
    }

    private static JigsawPiece[] Pieces(Texture source, JigsawCut cut, string grid, Keeper kept)
    {
        var owners = new Lazy<int[]>(() => cut.Assign(source.Pixels), LazyThreadSafetyMode.ExecutionAndPublication);
        var pieces = new JigsawPiece[cut.Count];
        for (int k = 0; k < pieces.Length; k++)
        {
            int piece = k;
            var crop = cut.Crops[k];
            string name = $"{source.Name}{grid}_piece{k + 1}";
            var texture = new Texture(name, crop.Width, crop.Height, kept(name, crop.Width, crop.Height, () => cut.Extract(source.Pixels, owners.Value, piece)));
            var offset = new Vector2(crop.X + crop.Width / 2f - source.Width / 2f, source.Height / 2f - (crop.Y + crop.Height / 2f));
            pieces[k] = new JigsawPiece(new Sprite(name, texture), offset);
        }
        return pieces;
    }

    /// <summary>
    /// <paramref name="texture"/> without its empty margin, in its own proportions: the smallest
    /// rectangle of the picture's shape that holds every pixel that is not fully clear, centred on
    /// them and kept inside the picture (a square around the animal of a square picture; the whole of
    /// a picture with no margin, a photograph). The finer cuts take it, so that no part or piece of
    /// them is an empty corner. Reads the pixels.
    /// </summary>
    public static PixelRect VisibleArea(Texture texture)
    {
        byte[] px = texture.Pixels;
        int w = texture.Width, h = texture.Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] == 0) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return new PixelRect(0, 0, w, h);
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        // The picture's shape, just large enough to hold the visible part both ways, in whole pixels.
        double fit = Math.Max(bw / (double)w, bh / (double)h);
        int aw = Math.Min(w, (int)Math.Ceiling(w * fit)), ah = Math.Min(h, (int)Math.Ceiling(h * fit));
        int ax = Math.Clamp(x0 + bw / 2 - aw / 2, 0, w - aw), ay = Math.Clamp(y0 + bh / 2 - ah / 2, 0, h - ah);
        return new PixelRect(ax, ay, aw, ah);
    }

    /// <summary>The pale, whitened <paramref name="picture"/> that the four-piece puzzle shows as its guide.</summary>
    public static Sprite Whitened(Sprite picture, Keeper kept)
    {
        var source = picture.Texture;
        string name = source.Name + "_white";
        return new Sprite(name, new Texture(name, source.Width, source.Height, kept(name, source.Width, source.Height, () => PictureFilters.Whitened(source.Pixels))));
    }
}

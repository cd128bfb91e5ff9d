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
        var parts = new Sprite[6];
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                int x0 = texture.Width * col / 3, x1 = texture.Width * (col + 1) / 3;
                int y0 = texture.Height * row / 2, y1 = texture.Height * (row + 1) / 2;
                int i = row * 3 + col;
                parts[i] = new Sprite($"{picture.Name}_part{i + 1}", texture, new PixelRect(x0, y0, x1 - x0, y1 - y0));
            }
        return parts;
    }

    /// <summary>
    /// The four jigsaw pieces of <paramref name="picture"/> cut with the cross at (<paramref name="centreX"/>,
    /// <paramref name="centreY"/>): 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right. Each has its own
    /// texture of its rectangle of the picture; together they hold every visible pixel once.
    /// </summary>
    public static JigsawPiece[] Jigsaw(Sprite picture, float centreX, float centreY, Keeper kept)
    {
        var source = picture.Texture;
        var cut = new JigsawCut(source.Width, source.Height, centreX, centreY);
        var owners = new Lazy<int[]>(() => cut.Assign(source.Pixels), LazyThreadSafetyMode.ExecutionAndPublication);
        var pieces = new JigsawPiece[JigsawCut.PieceCount];
        for (int k = 0; k < pieces.Length; k++)
        {
            int piece = k;
            var crop = cut.Crops[k];
            string name = $"{source.Name}_piece{k + 1}";
            var texture = new Texture(name, crop.Width, crop.Height, kept(name, crop.Width, crop.Height, () => cut.Extract(source.Pixels, owners.Value, piece)));
            var offset = new Vector2(crop.X + crop.Width / 2f - source.Width / 2f, source.Height / 2f - (crop.Y + crop.Height / 2f));
            pieces[k] = new JigsawPiece(new Sprite(name, texture), offset);
        }
        return pieces;
    }

    /// <summary>The pale, whitened <paramref name="picture"/> that the four-piece puzzle shows as its guide.</summary>
    public static Sprite Whitened(Sprite picture, Keeper kept)
    {
        var source = picture.Texture;
        string name = source.Name + "_white";
        return new Sprite(name, new Texture(name, source.Width, source.Height, kept(name, source.Width, source.Height, () => PictureFilters.Whitened(source.Pixels))));
    }
}

/*
 * Tests the jigsaw cut at two levels. The first tests take finished pieces from GameContent and
 * check that they rebuild the picture and come in order. The later ones call JigsawCut directly,
 * where Assign gives an owner per pixel, -1 for none, and Extract makes a piece's texture from
 * that map. ContentFolder.Parts counts the separate areas of a piece, which shows whether a child
 * would see one shape.
 */
using Quorrel.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Content;

public sealed class JigsawTests
{
    // The cow is cut through its middle; shrimp and squid are the pictures hardest to keep whole.
    public static TheoryData<string> RealPictures => new() { "cow", "shrimp", "squid" };

    public static TheoryData<string> AllAnimals => [.. Catalogue.Animals.Select(a => a.Picture)];

    [Theory]
    [MemberData(nameof(RealPictures))]
    public void The_four_pieces_put_back_at_their_offsets_hold_every_visible_pixel_exactly_once(string picture)
    {
        var content = ContentFolder.Content;
        var source = content.Picture(picture).Texture;
        var pieces = content.Jigsaw(Catalogue.Animals.Single(a => a.Picture == picture));
        int w = source.Width, h = source.Height;

        Assert.Equal(4, pieces.Count);
        var cover = new int[w * h];
        foreach (var piece in pieces)
        {
            var s = piece.Sprite;
            Assert.NotSame(source, s.Texture);
            Assert.True(s.Source.Width < w || s.Source.Height < h, $"{s.Name} is as large as the picture");
            // The offset is from the picture's centre to the piece's centre, y up.
            int x0 = (int)MathF.Round(w / 2f + piece.CenterOffset.X - s.Source.Width / 2f);
            // Picture rows run downwards while offsets run upwards, so Y is subtracted. In a
            // picture 512 high, a piece 300 high with an offset of 106 starts at 256 - 106 - 150 =
            // row 0.
            int y0 = (int)MathF.Round(h / 2f - piece.CenterOffset.Y - s.Source.Height / 2f);
            for (int y = 0; y < s.Source.Height; y++)
                for (int x = 0; x < s.Source.Width; x++)
                {
                    var p = ContentFolder.Pixel(s, x, y);
                    // The pieces' rectangles may overlap because of the tabs. Clear pixels are
                    // skipped, so only what a piece really shows is counted.
                    if (p[3] == 0) continue;
                    int i = (y0 + y) * w + x0 + x;
                    cover[i]++;
                    // All four channels are compared, so a cut may not soften the alpha along its
                    // edge.
                    Assert.True(p.SequenceEqual(source.Pixels.AsSpan(i * 4, 4)), $"{s.Name} at ({x}, {y}) differs from the picture");
                }
        }
        // Any alpha above zero counts as visible and needs exactly one owner; a clear pixel must
        // have none.
        for (int i = 0; i < cover.Length; i++)
            Assert.True(cover[i] == (source.Pixels[i * 4 + 3] > 0 ? 1 : 0), $"pixel ({i % w}, {i / w}) is held {cover[i]} times");
    }

    [Theory]
    [MemberData(nameof(RealPictures))]
    public void The_pieces_come_in_reading_order(string picture)
    {
        var offsets = ContentFolder.Content.Jigsaw(Catalogue.Animals.Single(a => a.Picture == picture)).Select(p => p.CenterOffset).ToList();

        Assert.True(offsets[0].X < 0 && offsets[0].Y > 0, "0 is top-left");
        Assert.True(offsets[1].X > 0 && offsets[1].Y > 0, "1 is top-right");
        Assert.True(offsets[2].X < 0 && offsets[2].Y < 0, "2 is bottom-left");
        Assert.True(offsets[3].X > 0 && offsets[3].Y < 0, "3 is bottom-right");
    }

    [Theory]
    [MemberData(nameof(AllAnimals))]
    public void Every_animal_is_cut_into_four_pieces_that_each_look_like_one_shape(string picture)
    {
        // Decodes the file and runs the cut by hand, because the owner map is needed here and the
        // finished sprites do not show it.
        string path = Path.Combine(ContentFolder.Root, "pictures", picture + ".png");
        var (w, h) = PngHeader.ReadSize(path);
        byte[] rgba = PngDecoder.DecodeRgba(path, w, h);
        var (cx, cy) = Catalogue.JigsawCentre(picture);
        var owner = new JigsawCut(w, h, cx, cy).Assign(rgba);

        for (int k = 0; k < JigsawCut.PieceCount; k++)
        {
            int piece = k;
            // Pixels fainter than SolidAlpha are left out, so a loose speck of soft edge does not
            // count as a second part.
            int parts = ContentFolder.Parts(w, h, (x, y) => owner[y * w + x] == piece && rgba[(y * w + x) * 4 + 3] >= JigsawCut.SolidAlpha);
            Assert.True(parts == 1, $"piece {k} of {picture} is in {parts} parts; move its cut in the catalogue's jigsaw centres");
        }
    }

    /// <summary>
    /// A square, a wide and an odd-sized picture. At a width of 41 the middle is 20.5, so the left
    /// quarters have 21 columns and the right ones 20.
    /// </summary>
    [Theory]
    [InlineData(64, 64)]
    [InlineData(90, 60)]
    [InlineData(41, 77)]
    public void An_opaque_picture_is_cut_into_four_connected_pieces_each_with_a_tab_and_a_blank(int w, int h)
    {
        byte[] rgba = Enumerable.Repeat((byte)255, w * h * 4).ToArray();
        var cut = new JigsawCut(w, h);
        var owner = cut.Assign(rgba);

        Assert.DoesNotContain(-1, owner);
        for (int k = 0; k < JigsawCut.PieceCount; k++)
        {
            int piece = k;
            // The plain quarter without tabs: the right half adds 1 and the lower half adds 2. In
            // a 64 by 64 picture (40, 10) is in quarter 1, (10, 40) in 2 and (40, 40) in 3.
            bool Quarter(int x, int y) => (x >= w / 2f ? 1 : 0) + (y >= h / 2f ? 2 : 0) == piece;
            Assert.Equal(1, ContentFolder.Parts(w, h, (x, y) => owner[y * w + x] == piece));
            int tab = 0, blank = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    bool mine = owner[y * w + x] == piece;
                    // A tab is what a piece owns outside its quarter, a blank what another piece
                    // owns inside it. Both are needed for a piece to interlock.
                    if (mine && !Quarter(x, y)) tab++;
                    if (!mine && Quarter(x, y)) blank++;
                }
            Assert.True(tab > 0, $"piece {k} has no tab");
            Assert.True(blank > 0, $"piece {k} has no blank");

            // Its texture is the picture inside its rectangle, clear outside its shape.
            var crop = cut.Crops[k];
            byte[] tex = cut.Extract(rgba, owner, k);
            Assert.Equal(crop.Width * crop.Height * 4, tex.Length);
            for (int y = 0; y < crop.Height; y++)
                for (int x = 0; x < crop.Width; x++)
                    Assert.Equal(owner[(crop.Y + y) * w + crop.X + x] == k ? 255 : 0, tex[(y * crop.Width + x) * 4 + 3]);
        }
    }

    [Fact]
    public void A_leg_cut_off_from_its_piece_goes_with_the_body_it_hangs_on_and_its_faint_edge_with_it()
    {
        // A body across the top, a long leg and a short leg hanging down on the left. The cross cuts
        // both legs at y = 32, leaving two separate stumps in the bottom-left piece.
        const int size = 64;
        var rgba = new byte[size * size * 4];
        // Fills a rectangle whose end column and row are excluded, and only ever raises alpha. The
        // strong leg can therefore be painted over the faint rim, which stays visible one pixel
        // wide at its sides and foot.
        void Paint(int x0, int y0, int x1, int y1, byte alpha)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (rgba[(y * size + x) * 4 + 3] < alpha)
                        rgba[(y * size + x) * 4 + 3] = alpha;
        }
        Paint(24, 29, 32, 40, 60);     // faint rim around the short leg
        Paint(8, 10, 56, 31, 255);     // body
        Paint(10, 31, 16, 60, 255);    // long leg
        Paint(25, 31, 31, 39, 255);    // short leg
        var cut = new JigsawCut(size, size);

        // Makes sure the cut line alone puts the short leg in piece 2. Without this the check
        // below could pass without Assign having moved anything.
        Assert.Equal(2, cut.PieceAt(27.5f, 35.5f));
        var owner = cut.Assign(rgba);

        // The block takes in the rim as well as the leg, so a faint edge left behind in piece 2
        // fails too.
        for (int y = 32; y < 40; y++)
            for (int x = 24; x < 32; x++)
                Assert.True(owner[y * size + x] == 0, $"({x}, {y}) of the short leg stayed in piece {owner[y * size + x]}");
        // The long leg must stay: only the smaller stump moves, or piece 2 would lose its animal.
        Assert.Equal(2, owner[50 * size + 12]);
        for (int k = 0; k < JigsawCut.PieceCount; k++)
        {
            int piece = k;
            // No alpha limit here, unlike in the test on the real animals, so a faint leftover
            // counts as a part of its own.
            Assert.True(ContentFolder.Parts(size, size, (x, y) => owner[y * size + x] == piece) <= 1, $"piece {k} is in parts");
        }
    }
}

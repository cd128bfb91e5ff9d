/*
 * Checks the pixels of the silhouette, the whitened guide and the six parts against the picture
 * they come from, for a few sample animals. The tests ask the shared ContentFolder.Content for
 * both and compare them by index, which works because the derived pixel arrays line up with the
 * source. The six parts are different: they are rectangles on the source texture itself, so their
 * geometry is tested and not their pixels.
 */
using Quorrel.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Content;

public sealed class DerivedPictureTests
{
    public static TheoryData<string> SomeAnimals => new() { "cow", "giraffe", "octopus" };

    [Theory]
    [MemberData(nameof(SomeAnimals))]
    public void The_silhouette_is_one_dark_colour_with_the_source_alpha(string picture)
    {
        var content = ContentFolder.Content;
        var animal = Animal(picture);
        var source = content.Picture(picture).Texture.Pixels;
        var shadow = content.Silhouette(animal);
        var px = shadow.Texture.Pixels;

        Assert.NotSame(content.Picture(picture).Texture, shadow.Texture);
        Assert.Equal(source.Length, px.Length);
        // Four bytes make a pixel, with alpha at i + 3. The first pixel's colour is the reference
        // for the rest, so fully transparent pixels must carry the same colour too.
        for (int i = 0; i < px.Length; i += 4)
        {
            Assert.Equal(source[i + 3], px[i + 3]);
            Assert.Equal((px[0], px[1], px[2]), (px[i], px[i + 1], px[i + 2]));
        }
        // Weighted brightness on a 0 to 255 scale: (60, 70, 90) gives about 69 and passes.
        Assert.True(0.299 * px[0] + 0.587 * px[1] + 0.114 * px[2] < 80, "the silhouette is dark");
    }

    [Theory]
    [MemberData(nameof(SomeAnimals))]
    public void The_guide_is_the_same_picture_paler_with_the_source_alpha(string picture)
    {
        var content = ContentFolder.Content;
        var source = content.Picture(picture).Texture.Pixels;
        var px = content.Whitened(Animal(picture)).Texture.Pixels;

        for (int i = 0; i < px.Length; i += 4)
        {
            Assert.Equal(source[i + 3], px[i + 3]);
            // A channel may only get lighter, and never ends below 175: a source value of 40 must
            // become at least 175, one of 230 at least 230.
            for (int c = 0; c < 3; c++)
                Assert.InRange(px[i + c], Math.Max((byte)175, source[i + c]), (byte)255);
        }
        // Still the picture, not a flat shape: the source's darkest and lightest opaque pixels keep their order.
        int dark = -1, light = -1;
        // The two pixels are chosen in the source and then compared in the guide at the same
        // indexes. Half-transparent pixels are passed over; a picture without one fully opaque
        // pixel would leave both at -1 and fail on the array access.
        for (int i = 0; i < px.Length; i += 4)
        {
            if (source[i + 3] != 255) continue;
            if (dark < 0 || source[i] + source[i + 1] + source[i + 2] < source[dark] + source[dark + 1] + source[dark + 2]) dark = i;
            if (light < 0 || source[i] + source[i + 1] + source[i + 2] > source[light] + source[light + 1] + source[light + 2]) light = i;
        }
        Assert.True(px[dark] + px[dark + 1] + px[dark + 2] < px[light] + px[light + 1] + px[light + 2]);
    }

    [Theory]
    [MemberData(nameof(SomeAnimals))]
    public void The_six_parts_tile_the_picture_in_three_columns_and_two_rows(string picture)
    {
        var whole = ContentFolder.Content.Picture(picture);
        var parts = ContentFolder.Content.SixParts(Animal(picture));
        int w = whole.Texture.Width, h = whole.Texture.Height;

        Assert.Equal(6, parts.Count);
        Assert.All(parts, p => Assert.Same(whole.Texture, p.Texture));
        // Counts how many parts hold each pixel: a gap leaves a 0 and an overlap a 2.
        var cover = new int[w * h];
        foreach (var p in parts)
            for (int y = p.Source.Y; y < p.Source.Y + p.Source.Height; y++)
                for (int x = p.Source.X; x < p.Source.X + p.Source.Width; x++)
                    cover[y * w + x]++;
        Assert.All(cover, c => Assert.Equal(1, c));

        // Row by row from the top-left: 0 1 2 over 3 4 5.
        Assert.Equal((0, 0), (parts[0].Source.X, parts[0].Source.Y));
        Assert.Equal(w, parts[2].Source.X + parts[2].Source.Width);
        Assert.Equal(0, parts[2].Source.Y);
        Assert.Equal((0, h), (parts[3].Source.X, parts[3].Source.Y + parts[3].Source.Height));
        Assert.Equal((w, h), (parts[5].Source.X + parts[5].Source.Width, parts[5].Source.Y + parts[5].Source.Height));
        // Widths may differ by one pixel when w does not divide by three: 512 / 3 is 170, so the
        // columns share 512 as one of 170 and two of 171.
        Assert.All(parts, p => Assert.InRange(p.Source.Width, w / 3, w / 3 + 1));
    }

    /// <summary>
    /// Single throws when the catalogue has no such picture or has it twice, so a mistyped sample
    /// name cannot pass unnoticed.
    /// </summary>
    private static Animal Animal(string picture) => Catalogue.Animals.Single(a => a.Picture == picture);
}

using Quorrel.Engine.Pictures;

namespace Quorrel.Tests.Pictures;

/// <summary>
/// A picture taken in is upright whatever way its camera stored it, shrunk only when it is too large,
/// and its format is told by its content. The fixture is four coloured quadrants (red top-left, green
/// top-right, blue bottom-left, yellow bottom-right) stored as each Exif orientation asks; upright, it
/// shows the quadrants in their places again.
/// </summary>
public sealed class PictureImportTests
{
    private static readonly PictureLimits s_limits = PictureLimits.Family;

    // Red, green, blue, yellow: the quadrants, top-left to bottom-right.
    private static readonly (int R, int G, int B)[] s_quadrants = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0)];

    public static TheoryData<int, bool> Orientations()
    {
        var rows = new TheoryData<int, bool>();
        for (int n = 1; n <= 8; n++)
        {
            rows.Add(n, false);
            rows.Add(n, true);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Every_Exif_orientation_comes_out_upright_and_wide(int orientation, bool bigEndian)
    {
        var picture = PictureImport.Decode(PictureFiles.StoredJpeg(orientation, bigEndian), s_limits);

        Assert.Equal(orientation, picture.Orientation);
        Assert.Equal((32, 24), (picture.Width, picture.Height));
        AssertQuadrants(picture.Pixels, picture.Width, picture.Height, $"orientation {orientation}");
    }

    /// <summary>A phone holds its photo sideways: stored tall, with orientation 6; it is kept wide and upright, as a PNG without the tag.</summary>
    [Fact]
    public void A_phone_photo_stored_sideways_is_turned_wide_and_the_copy_has_no_tag_left()
    {
        var stored = PictureFiles.StoredJpeg(6);
        var facts = PictureFacts.Of(stored);
        Assert.Equal((24, 32, 6), (facts.Width, facts.Height, facts.Orientation));

        var picture = PictureImport.Decode(stored, s_limits);
        var png = PngEncoder.Encode(picture.Pixels, picture.Width, picture.Height);
        var copy = PictureImport.Decode(png, s_limits);

        Assert.Equal((32, 24, 1), (copy.Width, copy.Height, copy.Orientation));
        AssertQuadrants(copy.Pixels, copy.Width, copy.Height, "the copy");
        Assert.Equal(["IHDR", "IDAT", "IEND"], ChunkNames(png));
    }

    /// <summary>A PNG's own Exif chunk turns it too (here half a turn).</summary>
    [Fact]
    public void A_png_with_an_exif_chunk_is_turned_by_it()
    {
        var upright = PictureImport.Decode(PictureFiles.Fixture("quadrants.jpg"), s_limits);
        var turned = new byte[upright.Pixels.Length];
        int n = upright.Width * upright.Height;
        for (int i = 0; i < n; i++) Buffer.BlockCopy(upright.Pixels, i * 4, turned, (n - 1 - i) * 4, 4);
        var png = PngEncoder.Encode(turned, upright.Width, upright.Height);
        var chunks = Chunks(png);
        var withExif = PictureFiles.Png(chunks[0], ("eXIf", PictureFiles.Tiff(0x0112, 3, 1, 3)), chunks[1], chunks[2]);

        var picture = PictureImport.Decode(withExif, s_limits);

        Assert.Equal(3, picture.Orientation);
        AssertQuadrants(picture.Pixels, picture.Width, picture.Height, "the PNG");
    }

    /// <summary>A picture larger than the kept size is shrunk to it on its longer side, keeping its proportions; a smaller one keeps its size.</summary>
    [Theory]
    [InlineData(3000, 1000, 2048, 683)]
    [InlineData(1000, 4100, 500, 2048)]
    [InlineData(2048, 2048, 2048, 2048)]
    [InlineData(640, 480, 640, 480)]
    public void Large_pictures_are_shrunk_to_2048_on_their_longer_side(int w, int h, int keptW, int keptH)
    {
        var picture = PictureImport.Decode(PictureFiles.Halves(w, h), s_limits);

        Assert.Equal((keptW, keptH), (picture.Width, picture.Height));
        // The halves stay halves: a shrink that mixed up rows or columns would move the colours.
        var left = Pixel(picture.Pixels, picture.Width, picture.Width / 4, picture.Height / 2);
        var right = Pixel(picture.Pixels, picture.Width, picture.Width * 3 / 4, picture.Height / 2);
        Assert.Equal((220, 40, 30), left);
        Assert.Equal((30, 40, 220), right);
    }

    /// <summary>The format is the content's, whatever the name says; BMP is read too.</summary>
    [Fact]
    public void A_bmp_is_read_by_its_content()
    {
        // 2x2, 24 bits, rows from the bottom: blue, white / red, green.
        byte[] bmp =
        [
            (byte)'B', (byte)'M', 70, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0,
            40, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0, 16, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            255, 0, 0, 255, 255, 255, 0, 0,
            0, 0, 255, 0, 255, 0, 0, 0,
        ];
        var picture = PictureImport.Decode(bmp, s_limits);

        Assert.Equal(PictureFormat.Bmp, picture.Format);
        Assert.Equal((255, 0, 0), Pixel(picture.Pixels, 2, 0, 0));
        Assert.Equal((0, 0, 255), Pixel(picture.Pixels, 2, 0, 1));
    }

    private static void AssertQuadrants(byte[] px, int w, int h, string what)
    {
        (int X, int Y)[] centres = [(w / 4, h / 4), (w * 3 / 4, h / 4), (w / 4, h * 3 / 4), (w * 3 / 4, h * 3 / 4)];
        for (int q = 0; q < 4; q++)
        {
            var (r, g, b) = Pixel(px, w, centres[q].X, centres[q].Y);
            var want = s_quadrants[q];
            // JPEG keeps colours within a few steps; a wrong turn puts another quadrant's colour here.
            Assert.True(Math.Abs(r - want.R) < 48 && Math.Abs(g - want.G) < 48 && Math.Abs(b - want.B) < 48,
                $"{what}: quadrant {q} is ({r}, {g}, {b}), expected {want}");
        }
    }

    private static (int, int, int) Pixel(byte[] px, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    internal static (string Type, byte[] Data)[] Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        for (int at = 8; at < png.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            list.Add((System.Text.Encoding.ASCII.GetString(png, at + 4, 4), png[(at + 8)..(at + 8 + length)]));
            at += 12 + length;
        }
        return [.. list];
    }

    private static string[] ChunkNames(byte[] png) => Chunks(png).Select(c => c.Type).ToArray();
}

using System.Numerics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Desktop;

public class DrawingGeometryTests
{
    [Theory]
    // rect size, sprite aspect -> fitted part of the unit rectangle
    [InlineData(200, 100, 1f, 0.25f, 0f, 0.75f, 1f)]   // wide rect: bars left and right
    [InlineData(100, 200, 1f, 0f, 0.25f, 1f, 0.75f)]   // tall rect: bars top and bottom
    [InlineData(100, 100, 2f, 0f, 0.25f, 1f, 0.75f)]   // wide picture in a square
    [InlineData(300, 100, 3f, 0f, 0f, 1f, 1f)]         // same aspect: the whole rect
    [InlineData(0, 100, 1f, 0f, 0f, 1f, 1f)]           // no size: nothing to fit into
    public void Keeping_the_aspect_fits_the_picture_centred_inside_its_rect(float w, float h, float aspect,
        float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = ImageGeometry.Fit(new Vector2(w, h), aspect);
        Assert.Equal(minX, min.X, 4);
        Assert.Equal(minY, min.Y, 4);
        Assert.Equal(maxX, max.X, 4);
        Assert.Equal(maxY, max.Y, 4);
    }

    /// <summary>
    /// A picture that covers its rect keeps its aspect and is cut evenly on the two sides that
    /// overflow; only the part inside the rect is drawn.
    /// </summary>
    [Theory]
    // rect size, sprite aspect -> where the picture lies, and the part of it drawn (s0, t0, s1, t1)
    [InlineData(1440, 1080, 16f / 9f, -0.1667f, 0f, 1.1667f, 1f, 0.125f, 0f, 0.875f, 1f)] // 4:3 screen: sides cut
    [InlineData(1920, 1080, 16f / 9f, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f)]                      // same aspect: all of it
    [InlineData(2560, 1080, 16f / 9f, 0f, -0.1667f, 1f, 1.1667f, 0f, 0.125f, 1f, 0.875f)]  // 64:27 screen: top and bottom cut
    [InlineData(100, 200, 1f, -0.5f, 0f, 1.5f, 1f, 0.25f, 0f, 0.75f, 1f)]                  // tall rect, square picture
    [InlineData(0, 100, 1f, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f)]                               // no size: the rect as it is
    public void Covering_keeps_the_aspect_and_draws_only_the_middle_that_fits(float w, float h, float aspect,
        float minX, float minY, float maxX, float maxY, float s0, float t0, float s1, float t1)
    {
        var (min, max) = ImageGeometry.Cover(new Vector2(w, h), aspect);
        Assert.Equal([minX, minY, maxX, maxY], new[] { min.X, min.Y, max.X, max.Y }, (a, b) => MathF.Abs(a - b) < 1e-3f);
        if (w > 0) Assert.Equal(aspect, (max.X - min.X) * w / ((max.Y - min.Y) * h), 3);
        float a0 = 0, b0 = 0, a1 = 1, b1 = 1;
        Assert.True(ImageGeometry.ClipToUnit(min, max, ref a0, ref b0, ref a1, ref b1));
        Assert.Equal([s0, t0, s1, t1], new[] { a0, b0, a1, b1 }, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    public static TheoryData<float, string> RadialCases => new()
    {
        { 0f, "" },
        { -0.2f, "" },
        { 0.125f, "(0.5,0.5) (0.5,1) (1,1)" },
        { 0.25f, "(0.5,0.5) (0.5,1) (1,1) (1,0.5)" },
        { 0.5f, "(0.5,0.5) (0.5,1) (1,1) (1,0) (0.5,0)" },
        { 0.75f, "(0.5,0.5) (0.5,1) (1,1) (1,0) (0,0) (0,0.5)" },
        { 1f, "(0.5,0.5) (0.5,1) (1,1) (1,0) (0,0) (0,1) (0.5,1)" },
        { 1.7f, "(0.5,0.5) (0.5,1) (1,1) (1,0) (0,0) (0,1) (0.5,1)" },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_sweeps_clockwise_from_twelve_oclock(float fill, string expected)
    {
        var pts = new Vector2[ImageGeometry.MaxRadialPoints];
        int n = ImageGeometry.RadialFan(fill, pts);
        var text = string.Join(" ", pts.Take(n).Select(p => $"({Round(p.X)},{Round(p.Y)})"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Every_radial_fan_triangle_turns_clockwise()
    {
        // A sweep that doubled back would draw a wedge twice, or on the wrong side.
        var pts = new Vector2[ImageGeometry.MaxRadialPoints];
        for (float fill = 0.05f; fill <= 1f; fill += 0.05f)
        {
            int n = ImageGeometry.RadialFan(fill, pts);
            for (int i = 1; i + 1 < n; i++)
            {
                var a = pts[i] - pts[0];
                var b = pts[i + 1] - pts[0];
                Assert.True(a.X * b.Y - a.Y * b.X <= 1e-6f, $"fill {fill}: triangle {i} turns the wrong way");
            }
        }
    }

    [Fact]
    public void A_unit_point_lands_on_a_turned_rect_where_it_should()
    {
        // A 100x50 rect turned a quarter turn counter-clockwise about its lower-left corner at (10, 20).
        Vector2[] corners = [new(10, 20), new(10, 120), new(-40, 120), new(-40, 20)];
        Assert.Equal(new Vector2(-15, 70), ImageGeometry.Map(corners, 0.5f, 0.5f));
        Assert.Equal(new Vector2(-40, 120), ImageGeometry.Map(corners, 1, 1));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 0.5f, 128, 64, 0, 128)]
    [InlineData(1f, 1f, 1f, 0.5f, 0.5f, 64, 64, 64, 64)]    // colour alpha times tree alpha
    [InlineData(2f, -1f, 0.5f, 1f, 1f, 255, 0, 128, 255)]   // out-of-range channels are clamped
    public void Colours_go_to_the_batch_premultiplied(float r, float g, float b, float a, float alpha,
        int er, int eg, int eb, int ea)
    {
        Assert.True(SceneRenderer.Premultiply(new Color(r, g, b, a), alpha, out byte br, out byte bg, out byte bb, out byte ba));
        Assert.Equal((er, eg, eb, ea), (br, bg, bb, ba));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.001f, 1f)]
    public void A_colour_that_would_not_show_is_not_drawn(float a, float alpha) =>
        Assert.False(SceneRenderer.Premultiply(new Color(1, 1, 1, a), alpha, out _, out _, out _, out _));

    [Fact]
    public void The_default_particle_is_a_disc_that_fades_at_its_edge()
    {
        var disc = SceneRenderer.SoftDisc(32);
        Assert.Equal(255, disc.AlphaAt(16, 16));
        Assert.Equal(0, disc.AlphaAt(0, 0));
        Assert.Equal(0, disc.AlphaAt(31, 16));
        Assert.InRange(disc.AlphaAt(16 + 11, 16), 1, 254); // soft, not a hard edge
    }

    private static string Round(float v) => MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

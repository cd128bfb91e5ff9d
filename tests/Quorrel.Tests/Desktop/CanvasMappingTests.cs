/*
 * Checks CanvasMapping, which turns window pixels into canvas units and back, flipping the y axis
 * between them. Given only a window size, the canvas is 1080 high and as wide as the window's
 * shape makes it. Given a canvas width as well, that width is kept and the picture is scaled to
 * fit and centred. One test passes the mapping's Aspect to a Runtime, since the two must agree on
 * the canvas width or the scene would not meet the window's edge.
 */
using System.Numerics;
using Quorrel.Desktop;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Desktop;

public class CanvasMappingTests
{
    [Theory]
    // window, pixel (top-left origin, y down) -> canvas (bottom-left origin, y up, 1080 high)
    [InlineData(1280, 720, 0, 0, 0, 1080)]
    [InlineData(1280, 720, 1280, 720, 1920, 0)]
    [InlineData(1280, 720, 640, 360, 960, 540)]
    [InlineData(1280, 720, 320, 540, 480, 270)]
    [InlineData(1024, 768, 1024, 0, 1440, 1080)]
    [InlineData(1920, 1080, 100, 1080, 100, 0)]
    [InlineData(3840, 2160, 3840, 1080, 1920, 540)]
    public void Pixels_and_canvas_units_map_both_ways(int w, int h, float px, float py, float cx, float cy)
    {
        // One canvas unit is h / 1080 pixels: at 720 high, pixel (320, 540) becomes 320 * 1.5 =
        // 480 across and (720 - 540) * 1.5 = 270 up.
        var map = new CanvasMapping(w, h);
        var canvas = map.ToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvas.X, 3);
        Assert.Equal(cy, canvas.Y, 3);
        // Starts from the expected point, not the one just computed, so opposite errors in the two
        // directions cannot cancel out.
        var back = map.ToPixels(new Vector2(cx, cy));
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1366, 768)]
    [InlineData(801, 599)]
    [InlineData(2560, 1080)]
    public void The_canvas_the_runtime_makes_fills_the_window_with_no_bars(int w, int h)
    {
        var map = new CanvasMapping(w, h);
        var runtime = new Runtime(1, PreferenceStore.InMemory());
        runtime.SetAspect(map.Aspect);
        Assert.Equal(1080f, runtime.CanvasSize.Y);
        // The canvas's right edge lands within a pixel of the window's right edge.
        Assert.InRange(map.ToPixels(new Vector2(runtime.CanvasSize.X, 0)).X, w - 1f, w + 1f);
    }

    [Theory]
    // window, canvas width kept from when the scene loaded, pixel -> canvas
    [InlineData(1920, 1080, 1440, 240, 1080, 0, 0)]      // widened: bars left and right
    [InlineData(1920, 1080, 1440, 960, 540, 720, 540)]
    [InlineData(1024, 768, 1920, 0, 96, 0, 1080)]        // narrowed: bars above and below
    [InlineData(1024, 768, 1920, 1024, 672, 1920, 0)]
    public void A_canvas_kept_through_a_resize_sits_centred_with_bars(int w, int h, float canvasWidth, float px, float py, float cx, float cy)
    {
        // The smaller of the two scales wins. For 1024x768 and width 1920 it is 1024 / 1920,
        // making the canvas 576 pixels high and each bar (768 - 576) / 2 = 96.
        var map = new CanvasMapping(w, h, canvasWidth);
        var canvas = map.ToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        var back = map.ToPixels(new Vector2(cx, cy));
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void A_minimised_window_of_no_size_maps_to_finite_points()
    {
        // Dividing by a zero size would give infinity or NaN; only finiteness is required here,
        // not a particular point.
        var map = new CanvasMapping(0, 0);
        var p = map.ToCanvas(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}

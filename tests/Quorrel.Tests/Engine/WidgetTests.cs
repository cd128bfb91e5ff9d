/*
 * Checks that widgets keep their numbers in range and that what they control follows. Image and
 * slider values are clamped when set, so those tests read the result straight back, and some need
 * no scene at all. Grid layouts are applied as frames run, so those tests step the host before
 * they read the cells' centres and sizes.
 */
using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>Image fill amounts, slider values and grid layouts.</summary>
public sealed class WidgetTests
{
    /// <summary>
    /// NaN fails ordinary comparisons and could slip through a simple clamp, so it has its own row
    /// and must give 0. The infinities go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void An_image_keeps_its_fill_amount_within_zero_and_one(float set, float expected)
    {
        var image = new ImageWidget { FillAmount = set };

        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_full_clock_emptied_by_steps_of_two_hundredths_reaches_zero_on_the_fifty_first_step_and_stays_there()
    {
        var face = new ImageWidget { Fill = FillMethod.Radial, FillAmount = 1f };
        int steps = 0;
        // 0.02 has no exact float value, so after 50 subtractions a small positive remainder is
        // left. The 51st step would go below zero and is clamped to 0, which ends the loop.
        while (face.FillAmount > 0)
        {
            face.FillAmount -= 0.02f;
            steps++;
        }
        // One more step from zero shows that the amount does not turn negative.
        face.FillAmount -= 0.02f;

        Assert.Equal(51, steps);
        Assert.Equal(0f, face.FillAmount);
    }

    /// <summary>
    /// Each row gives the range, the value set, the value kept and the fraction of the range. For 2
    /// to 4 a value of 3 gives 0.5, while 0 is raised to 2 and gives 0. NaN falls back to the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 2f, 1f, 1f)]
    [InlineData(2f, 4f, 3f, 3f, 0.5f)]
    [InlineData(2f, 4f, 0f, 2f, 0f)]
    [InlineData(0f, 10f, float.NaN, 0f, 0f)]
    [InlineData(0f, 1f, float.PositiveInfinity, 1f, 1f)]
    public void A_slider_keeps_its_value_within_its_range_and_its_fill_and_handle_follow(float min, float max, float value, float expected, float fraction)
    {
        Slider slider = null!;
        ImageWidget fill = null!;
        SceneObject handle = null!;
        Loaded(scene =>
        {
            var track = Element(scene, "Track", new Vector2(960, 100), new Vector2(1000, 40));
            fill = scene.CreateUi("Fill", track).AddComponent<ImageWidget>();
            fill.GameObject.Rect!.Stretch();
            handle = scene.CreateUi("Handle", track);
            handle.Rect!.SizeDelta = new Vector2(60, 60);
            slider = track.AddComponent<Slider>();
            (slider.FillImage, slider.Handle) = (fill, handle);
        });

        // The maximum is set first so that a range such as 2 to 4 is not upside down on the way.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.Value = value;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(fraction, fill.FillAmount);
        // The test does not choose a fill method, so the slider must have set it on the image.
        Assert.Equal(FillMethod.Horizontal, fill.Fill);
        // The track is 1000 wide and centred on 960, so it starts at 460; a fraction of 0.5 puts
        // the handle at 960. No frame is stepped between setting the value and reading the handle.
        Assert.Equal(460 + 1000 * fraction, handle.Position.X, 3);
        Assert.Equal(100, handle.Position.Y, 3);
    }

    [Fact]
    public void A_slider_range_changed_after_its_value_moves_the_value_into_it_and_an_upside_down_range_never_throws()
    {
        var slider = new Slider { Value = 0.8f };

        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        slider.MinValue = 0.7f; // above the maximum, on the way to a new range
        // While the range is upside down the minimum wins, and Normalized gives 0 instead of
        // dividing by a negative width.
        Assert.Equal(0.7f, slider.Value);
        Assert.Equal(0f, slider.Normalized);
        slider.MaxValue = 2f;
        slider.Value = 1.5f;

        Assert.Equal(1.5f, slider.Value);
        // (1.5 - 0.7) / (2 - 0.7), with the minimum still at the 0.7 set above.
        Assert.Equal(0.8f / 1.3f, slider.Normalized, 5);
    }

    /// <summary>
    /// For five cells in three columns the block is 3 x 100 + 2 x 10 = 320 wide and 2 x 50 + 20 =
    /// 120 high. It starts at 800 and its top is at 600, so the first centre is (850, 575). The
    /// short second row keeps the left edge and is not centred by itself. With two cells and three
    /// columns only two columns count, giving a width of 210 and a first centre at 905.
    /// </summary>
    public static TheoryData<int, int, Vector2[]> Grids => new()
    {
        // Cells of 100 x 50 with gaps of 10 x 20, in a 1000 x 600 panel centred at (960, 540).
        { 5, 3, [new(850, 575), new(960, 575), new(1070, 575), new(850, 505), new(960, 505)] },
        { 2, 3, [new(905, 540), new(1015, 540)] },
        { 6, 2, [new(905, 610), new(1015, 610), new(905, 540), new(1015, 540), new(905, 470), new(1015, 470)] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_places_its_children_in_rows_left_to_right_top_to_bottom_centred_in_its_rectangle(int count, int columns, Vector2[] centres)
    {
        var cells = new SceneObject[count];
        var host = Loaded(scene =>
        {
            var panel = Element(scene, "Panel", new Vector2(960, 540), new Vector2(1000, 600));
            var grid = panel.AddComponent<GridLayout>();
            (grid.Columns, grid.CellSize, grid.Spacing) = (columns, new Vector2(100, 50), new Vector2(10, 20));
            for (int i = 0; i < count; i++)
            {
                cells[i] = scene.CreateUi($"Cell{i}", panel);
                // Placed between the first two cells, so counting it would shift the later ones.
                if (i == 0) scene.CreateObject("Sounds", panel); // not a UI element: takes no cell
            }
        });
        cells[count - 1].Hide(); // a hidden child keeps its cell, so the others do not jump

        host.StepFrames(1);

        for (int i = 0; i < count; i++)
        {
            Assert.Equal(centres[i], HeadlessHost.CentreOf(cells[i]));
            Assert.Equal(new Vector2(100, 50), cells[i].Rect!.Size);
        }
    }

    [Fact]
    public void A_grid_follows_a_new_cell_size_on_the_next_frame()
    {
        SceneObject second = null!;
        GridLayout grid = null!;
        var host = Loaded(scene =>
        {
            var panel = Element(scene, "Panel", new Vector2(960, 540), new Vector2(1000, 600));
            grid = panel.AddComponent<GridLayout>();
            grid.Columns = 2;
            scene.CreateUi("First", panel);
            second = scene.CreateUi("Second", panel);
        });
        host.StepFrames(1);
        Assert.Equal(new Vector2(1010, 540), HeadlessHost.CentreOf(second));

        // The new block is 2 x 300 + 40 = 640 wide and starts at 640, so the second centre is 640
        // + 300 + 40 + 150 = 1130.
        grid.CellSize = new Vector2(300, 200);
        grid.Spacing = new Vector2(40, 0);
        host.StepFrames(1);

        Assert.Equal(new Vector2(1130, 540), HeadlessHost.CentreOf(second));
        Assert.Equal(new Vector2(300, 200), second.Rect!.Size);
    }
}

using System.Numerics;
using Quorrel.Desktop.Input;

namespace Quorrel.Tests.Desktop;

/// <summary>The mouse button as the game reads it once a frame, from the edges the window reports between frames.</summary>
public class InputSamplerTests
{
    private static readonly Vector2 s_card = new(393, 405), s_beside = new(400, 410), s_elsewhere = new(900, 100);

    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_press_on_one_frame_and_a_release_on_the_next_each_at_its_place()
    {
        var input = new InputSampler();
        Assert.Equal((s_elsewhere, false), input.Sample(s_elsewhere, false));

        // Between two frames: press and release. The live reading at the frame already shows it up.
        input.Edge(true, s_card);
        input.Edge(false, s_beside);

        Assert.Equal((s_card, true), input.Sample(s_elsewhere, false));
        Assert.Equal((s_beside, false), input.Sample(s_elsewhere, false));
        Assert.Equal((s_elsewhere, false), input.Sample(s_elsewhere, false));
        Assert.Equal(0, input.Waiting);
    }

    [Fact]
    public void Two_quick_taps_in_one_frame_are_two_presses_and_a_held_press_reads_live()
    {
        var input = new InputSampler();
        input.Edge(true, s_card);
        input.Edge(false, s_card);
        input.Edge(true, s_beside);
        input.Edge(false, s_beside);
        var frames = Enumerable.Range(0, 5).Select(_ => input.Sample(s_elsewhere, false)).ToArray();
        Assert.Equal([(s_card, true), (s_card, false), (s_beside, true), (s_beside, false), (s_elsewhere, false)], frames);

        // A press held over frames: one edge, then the live position as the finger drags.
        input.Edge(true, s_card);
        Assert.Equal((s_card, true), input.Sample(s_card, true));
        Assert.Equal((s_elsewhere, true), input.Sample(s_elsewhere, true));
        input.Edge(false, s_elsewhere);
        Assert.Equal((s_elsewhere, false), input.Sample(s_elsewhere, false));
    }

    [Fact]
    public void Without_edges_from_the_window_the_once_a_frame_reading_is_what_the_game_gets()
    {
        var input = new InputSampler();
        Assert.Equal((s_card, true), input.Sample(s_card, true));
        Assert.Equal((s_beside, true), input.Sample(s_beside, true));
        Assert.Equal((s_beside, false), input.Sample(s_beside, false));
    }

    [Fact]
    public void Repeated_edges_say_nothing_new_and_a_storm_of_them_is_bounded()
    {
        var input = new InputSampler();
        input.Edge(false, s_card); // already up
        Assert.Equal(0, input.Waiting);
        for (int i = 0; i < 1000; i++) input.Edge(i % 2 == 0, s_card);
        Assert.Equal(InputSampler.MaxWaiting, input.Waiting);
    }
}

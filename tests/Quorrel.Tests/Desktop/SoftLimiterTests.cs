using Quorrel.Desktop.Audio;
using Quorrel.Tests.Content;

namespace Quorrel.Tests.Desktop;

/// <summary>The last step of the sound: the master volume and the soft limit on the sum of everything playing.</summary>
public sealed class SoftLimiterTests
{
    private const int Rate = 48000;

    // The game's sounds started together, as raylib sums them (stereo, a mono sound on both sides).
    private static float[] Stack(params (string Name, float Volume)[] sounds)
    {
        var decoded = sounds.Select(s => (s.Volume, Sound: AudioFileTests.Decode(s.Name, music: s.Name.Contains("music", StringComparison.Ordinal)))).ToList();
        int frames = decoded.Max(d => d.Sound.Samples.Length / d.Sound.Channels);
        var mix = new float[frames * 2];
        foreach (var (volume, (channels, samples)) in decoded)
            for (int f = 0; f < samples.Length / channels; f++)
                for (int c = 0; c < 2; c++)
                    mix[f * 2 + c] += samples[f * channels + Math.Min(c, channels - 1)] * volume;
        return mix;
    }

    private static float[] Limited(float[] input, float volume = 1f, int block = 480)
    {
        var output = (float[])input.Clone();
        var limiter = new SoftLimiter(2, Rate) { Volume = volume };
        for (int i = 0; i < output.Length; i += block * 2) limiter.Process(output.AsSpan(i, Math.Min(block * 2, output.Length - i)));
        return output;
    }

    private static float[] Tone(float peak, float seconds) =>
        Enumerable.Range(0, (int)(seconds * Rate) * 2).Select(i => peak * MathF.Sin(2 * MathF.PI * 440 * (i / 2) / Rate)).ToArray();

    public static TheoryData<string> Quiet => new("silence", "a tone at the threshold", "the loudest single sound", "the music under a success");

    [Theory]
    [MemberData(nameof(Quiet))]
    public void A_sum_that_stays_under_the_threshold_passes_untouched(string what)
    {
        float[] input = what switch
        {
            "silence" => new float[9600],
            "a tone at the threshold" => Tone(SoftLimiter.Threshold, 0.5f),
            "the loudest single sound" => Stack(("lock_in", 1f)),
            _ => Stack(("game_music1", 0.8f * 0.6875f), ("success", 0.6875f)),
        };
        Assert.True(input.Max(MathF.Abs) <= SoftLimiter.Threshold, $"{what} peaks at {input.Max(MathF.Abs)}");
        Assert.Equal(input, Limited(input));
    }

    [Fact]
    public void Celebrations_piled_over_full_scale_stay_under_the_ceiling_keep_their_body_and_let_go_after()
    {
        // Twice the last piece's fanfare and its lock, the fireworks, the popup's fanfare and a success,
        // all at once and at full volume: more than a child can set off, and well over full scale.
        var loud = Stack(("final_success", 1f), ("final_success", 1f), ("lock_in", 1f), ("lock_in", 1f), ("fireworks", 1f), ("tada", 1f), ("success", 1f));
        var input = loud.Concat(Tone(0.5f, 1f)).ToArray();
        Assert.True(loud.Max(MathF.Abs) > 1.5f, $"the pile peaks at {loud.Max(MathF.Abs)}");

        var output = Limited(input);

        Assert.True(output.Max(MathF.Abs) <= SoftLimiter.Ceiling, $"peaks at {20 * Math.Log10(output.Max(MathF.Abs)):0.00} dBFS");
        double Rms(float[] s, int from, int to) => Math.Sqrt(s.Skip(from).Take(to - from).Sum(x => (double)x * x) / (to - from));
        Assert.True(Rms(output, 0, loud.Length) > Rms(input, 0, loud.Length) * 0.5, "the pile is limited, not silenced");
        // The tone after it: back to its own level within half a second (the release), untouched at its end.
        int tone = loud.Length, last = input.Length - Rate / 10 * 2;
        Assert.True(Rms(output, tone + Rate, input.Length) > Rms(input, tone + Rate, input.Length) * 0.99, "the gain came back");
        Assert.Equal(input[last..], output[last..]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(441)]
    [InlineData(4096)]
    public void The_device_may_ask_for_any_number_of_frames_at_a_time(int block)
    {
        var input = Stack(("lock_in", 1f), ("lock_in", 1f), ("fireworks", 1f), ("tada", 1f));
        Assert.True(input.Max(MathF.Abs) > 1f);
        Assert.Equal(Limited(input, block: 1024), Limited(input, block: block));
    }

    [Fact]
    public void The_master_volume_comes_before_the_limit_and_a_broken_sample_becomes_silence()
    {
        var pile = Stack(("lock_in", 1f), ("lock_in", 1f));
        Assert.InRange(pile.Max(MathF.Abs), 1.2f, 2 * SoftLimiter.Threshold);
        // At half volume the pile is under the threshold: only the volume touches it.
        Assert.Equal(pile.Select(x => x * 0.5f), Limited(pile, volume: 0.5f));
        Assert.All(Limited(pile, volume: 0f), x => Assert.Equal(0f, x));

        var broken = Tone(0.3f, 0.2f);
        broken[100] = float.NaN;
        broken[101] = float.PositiveInfinity;
        var output = Limited(broken);
        Assert.Equal(0f, output[100]);
        Assert.Equal(0f, output[101]);
        Assert.Equal(broken[2000..], output[2000..]);
    }
}

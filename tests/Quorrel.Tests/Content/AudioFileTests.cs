using NVorbis;
using Quorrel.Content;

namespace Quorrel.Tests.Content;

public sealed class AudioFileTests
{
    private const int Rate = 44100;

    public static TheoryData<string, bool> AllSounds
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var s in Catalogue.Sounds) data.Add(s.Name, false);
            foreach (var m in Catalogue.Music) data.Add(m.Name, true);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Each_file_decodes_lasts_as_catalogued_peaks_below_full_scale_and_is_centred_on_zero(string name, bool music)
    {
        var info = Catalogue.Sounds.Concat(Catalogue.Music).Single(s => s.Name == name);
        var (channels, samples) = Decode(name, music);
        int frames = samples.Length / channels;
        double seconds = frames / (double)Rate;
        float peak = samples.Max(MathF.Abs);

        Assert.InRange(seconds, info.LengthSeconds * 0.9, info.LengthSeconds * 1.1);
        Assert.True(peak <= 0.9f, $"{name} peaks at {20 * Math.Log10(peak):0.00} dBFS");
        // Levelled by loudness, a soft round note peaks lower than a tap of the same level: the
        // quietest peak well over -20 dBFS is still far from silence.
        Assert.True(peak >= 0.1f, $"{name} is nearly silent (peak {peak:0.000})");
        Assert.Equal(music ? 2 : 1, channels);
        // An offset (a channel's mean off zero) is heard as nothing but takes headroom, and a
        // track that carries one starts and stops with a step.
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int f = 0; f < frames; f++) sum += samples[f * channels + c];
            Assert.True(Math.Abs(sum / frames) < 0.002, $"{name} channel {c} sits {sum / frames:0.0000} off zero");
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void A_sound_begins_and_ends_in_silence_and_a_loop_joins_itself_without_a_click(string name, bool music)
    {
        var info = Catalogue.Sounds.Concat(Catalogue.Music).Single(s => s.Name == name);
        var (channels, samples) = Decode(name, music);
        int frames = samples.Length / channels;

        for (int c = 0; c < channels; c++)
        {
            float first = samples[c], last = samples[(frames - 1) * channels + c];
            if (info.Loop)
            {
                // Played again, the last sample is followed by the first: no jump between them.
                Assert.True(MathF.Abs(last - first) < 0.03f, $"{name} jumps {last - first:0.000} at its loop point");
            }
            else
            {
                // Faded in from zero (a sharp attack may rise fast after the first fifth of a millisecond)
                // and faded out to zero.
                Assert.True(MathF.Abs(first) < 0.01f && PeakOver(samples, channels, c, 0, Rate / 5000) < 0.05f, $"{name} starts with a click");
                Assert.True(PeakOver(samples, channels, c, frames - Rate / 1000, frames) < 0.02f, $"{name} ends with a click");
            }
        }
        if (!info.Loop)
        {
            // Rung out, not cut off: the last 10 ms lie 40 dB under the loudest 10 ms.
            int window = Rate / 100 * channels;
            double loudest = 0;
            for (int i = 0; i + window <= samples.Length; i += window / 4) loudest = Math.Max(loudest, RmsOver(samples, i, i + window));
            double drop = 20 * Math.Log10(loudest / Math.Max(1e-9, RmsOver(samples, samples.Length - window, samples.Length)));
            Assert.True(drop >= 40, $"{name} ends only {drop:0} dB under its loudest");
        }
        if (music)
        {
            // A track that fades to silence at the loop point would leave a gap every time round.
            Assert.True(RmsOver(samples, 0, Rate / 20 * channels) > 0.005f, $"{name} starts in silence");
            Assert.True(RmsOver(samples, samples.Length - Rate / 20 * channels, samples.Length) > 0.005f, $"{name} ends in silence");
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Each_sound_is_heard_at_its_level_and_music_keeps_its_level_across_the_loop_point(string name, bool music)
    {
        // tools/audio/levels.txt holds the volume each sound is played at and its offset; the
        // effects sit within 3 dB of their level, and each at least 4 dB over the music bed.
        var table = LevelTable.Committed;
        Assert.True(table.Rows.TryGetValue(name, out var row), $"{name} has no row in levels.txt");
        var (channels, samples) = Decode(name, music);
        var heard = Loudness.Measure(samples, channels);
        double volume = 20 * Math.Log10(row.Volume);

        if (music)
        {
            Assert.InRange(heard.Whole + volume, table.Bed - 1, table.Bed + 1);
            // The end runs on into the start: no fall to near silence before a loud restart, over
            // the last and first half second and at the loop point itself.
            Assert.True(Math.Abs(heard.Tail - heard.Head) <= 3, $"{name} ends at {heard.Tail:0.0} and restarts at {heard.Head:0.0} LUFS");
            Assert.True(Math.Abs(heard.First - heard.Last) <= 10, $"{name} jumps from {heard.Last:0.0} to {heard.First:0.0} LUFS at its loop point");
        }
        else
        {
            Assert.InRange(heard.Loud + volume, table.Effects - 3, table.Effects + 3);
            Assert.True(heard.Loud + volume >= table.Bed + 4, $"{name} is heard at {heard.Loud + volume:0.0} LUFS, less than 4 dB over the music's {table.Bed}");
        }
    }

    internal static (int Channels, float[] Samples) Decode(string name, bool music)
    {
        var content = ContentFolder.Content;
        string path = music ? content.Music(name).Path : content.Sound(name).Path;
        using var reader = new VorbisReader(path);
        Assert.Equal(Rate, reader.SampleRate);
        var all = new List<float>((int)(reader.TotalSamples * reader.Channels));
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, read));
        return (reader.Channels, all.ToArray());
    }

    private static float PeakOver(float[] samples, int channels, int channel, int fromFrame, int toFrame)
    {
        float peak = 0f;
        for (int f = fromFrame; f < toFrame; f++)
            peak = MathF.Max(peak, MathF.Abs(samples[f * channels + channel]));
        return peak;
    }

    private static float RmsOver(float[] samples, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * samples[i];
        return (float)Math.Sqrt(sum / (to - from));
    }
}

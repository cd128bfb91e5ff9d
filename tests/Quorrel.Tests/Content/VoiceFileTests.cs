using NVorbis;
using Quorrel.Content;

namespace Quorrel.Tests.Content;

/// <summary>
/// The spoken names as committed (tools/make-voices.sh makes them): one per animal in every language
/// with a voice, each the length the list gives, mono, softly begun, at the effects' level; and how
/// the list is read when folders, files or lines are wrong.
/// </summary>
public sealed class VoiceFileTests
{
    /// <summary>
    /// Keep this in ordinal order: the languages found are sorted that way and compared position by
    /// position, so a code added out of place fails even when its voice exists.
    /// </summary>
    private static readonly string[] s_voiced = ["de", "en", "es", "fr", "it", "ru", "uk"];

    public static TheoryData<string> Voiced => new(s_voiced);

    [Fact]
    public void Exactly_the_languages_with_a_pleasant_voice_speak_and_their_licences_lie_beside_the_files()
    {
        var voices = ContentFolder.Content.Voices;
        Assert.Equal(s_voiced, voices.Languages.Order(StringComparer.Ordinal));
        Assert.Empty(voices.Missing);
        foreach (string file in (string[])["LICENSE", "LICENSE.Apache-2.0", "LICENSE.LGPL-2.1", "NOTICE.svox-pico"])
            Assert.True(new FileInfo(Path.Combine(voices.Folder, file)).Length > 500, $"{file} is missing or empty");
    }

    [Theory]
    [MemberData(nameof(Voiced))]
    public void Every_animal_has_its_name_mono_softly_begun_within_the_listed_length_and_at_the_effects_level(string language)
    {
        var voices = ContentFolder.Content.Voices;
        double effects = LevelTable.Committed.Effects;
        foreach (var animal in Catalogue.Animals)
        {
            var clip = voices.Name(language, animal.Picture) ?? throw new Xunit.Sdk.XunitException($"no {language} name for {animal.Picture}");
            using var reader = new VorbisReader(clip.Path);
            Assert.Equal(1, reader.Channels);
            var samples = new float[(int)reader.TotalSamples];
            int n = 0, read;
            while (n < samples.Length && (read = reader.ReadSamples(samples, n, samples.Length - n)) > 0) n += read;
            int rate = reader.SampleRate;
            string what = $"{language}/{animal.Picture}";

            Assert.InRange(n / (double)rate, clip.LengthSeconds - 0.01, clip.LengthSeconds + 0.01);
            Assert.InRange(clip.LengthSeconds, 0.25f, 2.5f);
            float peak = samples.AsSpan(0, n).ToArray().Max(MathF.Abs);
            Assert.True(peak <= 0.89f && peak >= 0.1f, $"{what} peaks at {20 * Math.Log10(peak):0.0} dBFS");
            // A soft attack: the first 10 ms stay well under the peak, and the file ends in near silence.
            Assert.True(samples.Take(rate / 100).Max(MathF.Abs) < peak * 0.3f, $"{what} starts abruptly");
            Assert.True(samples.Skip(n - rate / 200).Take(rate / 200).Max(MathF.Abs) < 0.02f, $"{what} ends with a click");
            double loud = Loudness.Measure(To44k(samples.AsSpan(0, n), rate), 1).Loud;
            Assert.True(loud >= effects - 0.5 && loud <= effects + 0.5, $"{what} is heard at {loud:0.00} LUFS");
        }
    }

    // What the speech engine itself says before each word's vowel (its untrimmed output): the
    // consonant from its first sound within 40 dB of the word's loudest millisecond to the vowel
    // (the first millisecond within 12 dB of it), and the loudest millisecond of that consonant up
    // to 10 ms before the vowel. A trim by a running average, or a fade-in of tens of
    // milliseconds, shortens the consonant and takes its burst away: "cow" is heard as "ow".
    [Theory]
    [InlineData("cow", 75, -19.6)]
    [InlineData("pig", 66, -28.1)]
    [InlineData("duck", 67, -22.8)]
    [InlineData("cat", 80, -19.1)]
    [InlineData("bear", 74, -20.4)]
    [InlineData("fish", 50, -26.2)]
    [InlineData("horse", 34, -27.1)]
    public void A_name_keeps_the_consonant_it_starts_with_as_long_and_as_loud_as_the_engine_says_it(string picture, int engineMs, double engineDb)
    {
        var clip = ContentFolder.Content.Voices.Name("en", picture) ?? throw new Xunit.Sdk.XunitException($"no English name for {picture}");
        using var reader = new VorbisReader(clip.Path);
        var samples = new float[(int)reader.TotalSamples];
        int n = 0, read;
        while (n < samples.Length && (read = reader.ReadSamples(samples, n, samples.Length - n)) > 0) n += read;
        int ms = reader.SampleRate / 1000;
        var level = new double[n / ms];
        for (int w = 0; w < level.Length; w++)
        {
            double sum = 0;
            for (int i = w * ms; i < (w + 1) * ms; i++) sum += samples[i] * samples[i];
            level[w] = Math.Sqrt(sum / ms);
        }
        double loudest = level.Max();
        int vowel = Array.FindIndex(level, l => l >= loudest * Math.Pow(10, -12 / 20.0));
        int start = Array.FindIndex(level, l => l >= loudest * Math.Pow(10, -40 / 20.0));
        double consonant = vowel - 10 > start ? level[start..(vowel - 10)].Max() : 0;
        double consonantDb = 20 * Math.Log10(Math.Max(consonant, 1e-9) / loudest);

        Assert.True(vowel - start >= engineMs - 5, $"{picture}'s consonant lasts {vowel - start} ms, the engine's {engineMs} ms");
        Assert.True(consonantDb >= engineDb - 3, $"{picture}'s consonant peaks at {consonantDb:0.0} dB, the engine's at {engineDb:0.0} dB");
    }

    [Fact]
    public void A_language_without_its_folder_is_silent_a_missing_file_is_listed_and_other_codes_are_passed_over()
    {
        string folder = Path.Combine("/game", "voices");
        string[] present = [Path.Combine(folder, "en"), Path.Combine(folder, "en", "cow.ogg"), Path.Combine(folder, "xx"), Path.Combine(folder, "xx", "cow.ogg")];
        // The present array answers for folders and files alike. The de folder is not in it, so
        // its line is dropped without being listed as missing, while xx has both folder and file
        // and is still passed over.
        var voices = VoiceFiles.FromList(folder,
            ["# language animal seconds", "en cow 0.5", "en pig 0.6  # its file is gone", "", "de cow 0.7", "xx cow 0.5"],
            present.Contains);

        Assert.Equal(["en"], voices.Languages);
        Assert.True(voices.Speaks("en"));
        Assert.False(voices.Speaks("de"));
        // Files keeps the absent pig, which is also in Missing, yet Name gives null for it.
        Assert.Equal([Path.Combine(folder, "en", "cow.ogg"), Path.Combine(folder, "en", "pig.ogg")], voices.Files);
        Assert.Equal([Path.Combine(folder, "en", "pig.ogg")], voices.Missing);
        Assert.Equal(0.5f, voices.Name("en", "cow")!.LengthSeconds);
        Assert.Null(voices.Name("en", "pig"));
        Assert.Null(voices.Name("de", "cow"));
        Assert.Null(voices.Name("en", "balloon"));
    }

    [Theory]
    [InlineData("en cow")]
    [InlineData("en cow long")]
    [InlineData("en cow -1")]
    [InlineData("en cow 0.5 extra")]
    [InlineData("en cow Infinity")]   // the music would stay lowered for good
    [InlineData("en cow 1e39")]       // too large for a float: reads as infinity
    [InlineData("en cow 31")]
    [InlineData("en co\0w 0.5")]      // the system would read the path only up to the NUL
    [InlineData("en ../cow 0.5")]
    [InlineData("en .. 0.5")]
    public void A_line_that_is_not_language_animal_seconds_is_named_with_its_file_and_line(string line)
    {
        // The first line is valid and the predicate accepts any path, so only the second line can
        // be what throws, and the message must carry :2:, counting from one.
        var e = Assert.Throws<InvalidDataException>(() => VoiceFiles.FromList("/v", ["en pig 0.5", line], _ => true));
        Assert.Contains(Path.Combine("/v", VoiceFiles.ListName) + ":2:", e.Message);
    }

    [Fact]
    public void No_folder_or_no_list_is_a_game_without_voices()
    {
        using var empty = new TempFolder();
        // The temporary folder is real but its voices subfolder is never created; Load must return
        // an empty set rather than throw.
        var none = VoiceFiles.Load(Path.Combine(empty.Path, "voices"));
        Assert.Empty(none.Languages);
        Assert.Null(none.Name("en", "cow"));
    }

    [Fact]
    public void Every_picture_made_from_an_animal_leads_back_to_it_and_no_other_picture_does()
    {
        var c = ContentFolder.Content;
        foreach (var a in Catalogue.Animals)
        {
            string[] made = [c.Silhouette(a).Name, c.Whitened(a).Name, .. c.SixParts(a).Select(p => p.Name), .. c.Jigsaw(a).Select(p => p.Sprite.Name)];
            Assert.All(made, name => Assert.Same(a, Catalogue.AnimalOfPicture(name)));
        }
        Assert.All(Catalogue.Decorations, d => Assert.Null(Catalogue.AnimalOfPicture(d)));
        // Begins with cow, so matching an animal's name as a bare prefix would wrongly find one.
        Assert.Null(Catalogue.AnimalOfPicture("cowboy"));
        Assert.Null(Catalogue.AnimalOfPicture(null));
    }

    public static TheoryData<string> WaitedFor => new("success", "final_success", "twinkle", "swoosh", "splash", "tada", "fireworks");

    [Theory]
    [MemberData(nameof(WaitedFor))]
    public void A_sound_a_name_waits_for_is_heard_for_as_long_as_the_table_says(string sound)
    {
        // Heard: until the last 20 ms that is within 20 dB of the loudest 20 ms. A sound made again
        // with a longer or shorter ring needs its figure in HeardLengths changed with it.
        var clip = ContentFolder.Content.Sound(sound);
        using var reader = new VorbisReader(clip.Path);
        // The window is counted in frames, 882 at 44.1 kHz; the samples are interleaved, so
        // indexes into them step by window times channels.
        int channels = reader.Channels, window = reader.SampleRate / 50;
        var all = new List<float>();
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, read));
        var power = new List<double>();
        // A last stretch shorter than a full window is left out.
        for (int start = 0; start + window * channels <= all.Count; start += window * channels)
        {
            double sum = 0;
            for (int i = start; i < start + window * channels; i++) sum += all[i] * all[i];
            power.Add(sum / (window * channels));
        }
        double loudest = power.Max();
        // These are mean squares, so 20 dB down is a factor of 0.01, where for amplitudes it would
        // be 0.1.
        int last = power.FindLastIndex(p => p > loudest * 0.01);
        // One is added to reach the window's end: last = 99 at 44.1 kHz gives 100 * 882 / 44100 =
        // 2 s.
        double heard = (last + 1) * window / (double)reader.SampleRate;
        Assert.InRange(HeardLengths.Of(clip), heard - 0.15, heard + 0.15);
    }

    // The loudness is measured as tools/audio/loudness.py measures it, at 44.1 kHz (which sox
    // resamples to there): the names are made at 16 or 24 kHz, brought up here by windowed sinc
    // interpolation (Lanczos, 8 lobes), flat over the band speech has.
    private static float[] To44k(ReadOnlySpan<float> samples, int rate)
    {
        const int Lobes = 8;
        // The cast to long matters: 2.5 s at 24 kHz is 60000 samples, and 60000 * 44100 overflows
        // an int.
        int n = (int)((long)samples.Length * 44100 / rate);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The output sample's place among the source samples: at 24 kHz, i = 1 gives x =
            // 0.544, so k0 = 0 and k runs from -7 to 8.
            double x = i * (double)rate / 44100;
            int k0 = (int)Math.Floor(x);
            double sum = 0;
            for (int k = k0 - Lobes + 1; k <= k0 + Lobes; k++)
            {
                // Samples beyond either end count as zero, and the weights are not rescaled to
                // make up for them.
                if (k < 0 || k >= samples.Length) continue;
                double t = x - k;
                // At t = 0 the formula is 0/0, so its limit, 1, is given directly. The kernel is
                // as wide as the source's spacing, which suits raising a rate; a source above 44.1
                // kHz would alias.
                double w = t == 0 ? 1 : Lobes * Math.Sin(Math.PI * t) * Math.Sin(Math.PI * t / Lobes) / (Math.PI * Math.PI * t * t);
                sum += samples[k] * w;
            }
            o[i] = (float)sum;
        }
        return o;
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// Path is assigned before CreateDirectory receives it, and the property hides the class of
        /// that name, hence System.IO.Path in full. The GUID keeps simultaneous runs apart.
        /// </summary>
        public TempFolder() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorrel-voices-" + Guid.NewGuid().ToString("N")));

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

/*
 * Checks the committed animal sounds from three sides that must agree: the catalogue's animals,
 * the list behind `ContentFolder.Content.AnimalSounds`, and the files in its folder. The theories
 * take each picture name from `Animals`, so a failure names one animal, while the first fact walks
 * the folder the other way, from files to animals. Decoding goes through `VorbisReader`, and the
 * samples are then held to limits of length, peak, offset and loudness. The last two tests touch
 * no committed sound: they hand `FromList` made-up lines and their own answer to whether a file
 * exists.
 */
using NVorbis;
using Quorrel.Content;

namespace Quorrel.Tests.Content;

/// <summary>
/// The animals' own sounds as committed (tools/make-animal-sounds.sh makes them): every animal has its
/// sound or is one of the silent ones, every file belongs to an animal, each file is within its bounds
/// when read back, the licence and the sources lie beside them; and how the list is read when a line
/// or a file is wrong.
/// </summary>
public sealed class AnimalSoundFileTests
{
    public static TheoryData<string> Animals => new(Catalogue.Animals.Select(a => a.Picture));

    [Theory]
    [MemberData(nameof(Animals))]
    public void Every_animal_has_its_own_sound_or_is_one_of_the_silent_ones(string picture)
    {
        var sounds = ContentFolder.Content.AnimalSounds;
        bool silent = AnimalSoundFiles.Silent.Contains(picture);
        Assert.Equal(!silent, sounds.Of(picture) != null);
        // The list and the disk are checked apart: a silent animal with a leftover .ogg passes the
        // line above and fails here.
        Assert.Equal(!silent, File.Exists(Path.Combine(sounds.Folder, picture + ".ogg")));
    }

    [Fact]
    public void Every_file_belongs_to_an_animal_the_silent_ones_are_animals_and_the_licence_and_sources_name_them_all()
    {
        var sounds = ContentFolder.Content.AnimalSounds;
        var pictures = Catalogue.Animals.Select(a => a.Picture).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(sounds.Missing);
        foreach (string file in Directory.EnumerateFiles(sounds.Folder))
        {
            string name = Path.GetFileName(file);
            // These three are the only files allowed beside the sounds; a further one fails on its
            // ending below.
            if (name is "LICENSE" or "SOURCES" or AnimalSoundFiles.ListName) continue;
            Assert.EndsWith(".ogg", name);
            Assert.Contains(Path.GetFileNameWithoutExtension(name), pictures);
            Assert.Contains(file, sounds.Files);
        }
        // The first argument is the larger set, so a misspelt name among the silent ones fails
        // here.
        Assert.Subset(pictures, AnimalSoundFiles.Silent.ToHashSet());

        string license = File.ReadAllText(Path.Combine(sounds.Folder, "LICENSE"));
        foreach (string part in (string[])["tuxpaint-stamps-default", "openttd-opensfx", "GNU GENERAL PUBLIC LICENSE", "Attribution-ShareAlike 3.0"])
            Assert.Contains(part, license);
        string sources = File.ReadAllText(Path.Combine(sounds.Folder, "SOURCES"));
        foreach (string picture in pictures)
            Assert.Contains(AnimalSoundFiles.Silent.Contains(picture) ? $"    {picture}: " : $"{picture}.ogg <- ", sources);
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void Each_sound_read_back_is_mono_within_its_length_peak_and_dc_and_at_the_effects_level(string picture)
    {
        var clip = ContentFolder.Content.AnimalSounds.Of(picture);
        if (clip == null) return; // a silent animal
        using var reader = new VorbisReader(clip.Path);
        Assert.Equal(1, reader.Channels);
        Assert.Equal(44100, reader.SampleRate);
        // `TotalSamples` counts per channel; it is the full number of floats only because one
        // channel was asserted above.
        var samples = new float[(int)reader.TotalSamples];
        // A read may return fewer samples than asked for, so it repeats until the array is full or
        // nothing comes; from here on `n`, not the array's length, is the count.
        int n = 0, read;
        while (n < samples.Length && (read = reader.ReadSamples(samples, n, samples.Length - n)) > 0) n += read;
        var s = samples.AsSpan(0, n);

        double seconds = n / 44100.0;
        Assert.InRange(seconds, 0.2, 3.0);
        Assert.InRange(seconds, clip.LengthSeconds - 0.01, clip.LengthSeconds + 0.01);
        float peak = 0;
        double sum = 0;
        foreach (float x in s)
        {
            peak = Math.Max(peak, Math.Abs(x));
            sum += x;
        }
        // 0.891 is about -1 dBFS: 20 * log10(0.891) = -1.0.
        Assert.True(peak <= 0.891f, $"{picture} peaks at {20 * Math.Log10(peak):0.00} dBFS");
        Assert.True(Math.Abs(sum / n) < 0.005, $"{picture} has a DC offset of {sum / n:0.0000}");
        // Faded in and out: no click at either end.
        Assert.True(s[..44].ToArray().Max(MathF.Abs) < peak * 0.3f, $"{picture} starts abruptly");
        // 220 samples are about 5 ms and the 44 above about 1 ms; both slices fit because at least
        // 0.2 s was asserted.
        Assert.True(s[^220..].ToArray().Max(MathF.Abs) < 0.02f, $"{picture} ends with a click");
        double loud = Loudness.Measure(s.ToArray(), 1).Loud, effects = LevelTable.Committed.Effects;
        Assert.True(Math.Abs(loud - effects) <= 1.5, $"{picture} is heard at {loud:0.00} LUFS, the effects at {effects}");
    }

    [Fact]
    public void A_missing_file_is_listed_a_name_that_is_no_animal_is_passed_over_and_a_picture_made_from_an_animal_finds_its_sound()
    {
        string folder = Path.Combine("/game", "animals");
        // The last argument answers whether a file exists: yes for cow only, so pig is listed but
        // missing.
        var sounds = AnimalSoundFiles.FromList(folder, ["# animal seconds", "cow 1.2", "pig 0.6  # gone", "", "balloon 0.5"],
            path => path.EndsWith("cow.ogg", StringComparison.Ordinal));
        Assert.Equal([Path.Combine(folder, "cow.ogg"), Path.Combine(folder, "pig.ogg")], sounds.Files);
        Assert.Equal([Path.Combine(folder, "pig.ogg")], sounds.Missing);
        Assert.Equal(1.2f, sounds.Of("cow_white")!.LengthSeconds);
        Assert.Null(sounds.Of("pig"));
        Assert.Null(sounds.Of("balloon"));
        Assert.Null(AnimalSoundFiles.Load(Path.Combine(folder, "nowhere")).Of("cow"));
    }

    /// <summary>
    /// "Infinity" and "1e39" (beyond a float's range) are no finite length, and 40 is refused
    /// although it is a plain number, so lengths have an upper limit too.
    /// </summary>
    [Theory]
    [InlineData("cow")]
    [InlineData("cow long")]
    [InlineData("cow 0")]
    [InlineData("cow 1.2 extra")]
    [InlineData("cow Infinity")]
    [InlineData("cow 1e39")]
    [InlineData("cow 40")]
    public void A_line_that_is_not_animal_seconds_is_named_with_its_file_and_line(string line)
    {
        // The good first line makes the bad one number 2, which shows that lines are counted from
        // 1.
        var e = Assert.Throws<InvalidDataException>(() => AnimalSoundFiles.FromList("/a", ["pig 0.5", line], _ => true));
        Assert.Contains(Path.Combine("/a", AnimalSoundFiles.ListName) + ":2:", e.Message);
    }
}

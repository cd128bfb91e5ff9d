using Quorrel.Content;
using Quorrel.Engine.Prefs;
using Board = Quorrel.Tests.Voice.NameVoiceTests.Board;

namespace Quorrel.Tests.Voice;

/// <summary>
/// Each animal's own sound at the moments its name is said: after the name and never with it, never
/// over the success sound, in every language, under its parents' switch; a new moment fading out the
/// one before; the music lowered from the name to the end of the animal's sound.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class AnimalSoundTests
{
    private const float Frame = 1f / 60;

    public AnimalSoundTests() => GameStatics.Reset();

    private static Board WithAnimals(string language = "en", PreferenceStore? prefs = null, AnimalSoundFiles? animals = null,
        Action<Quorrel.Engine.Scenes.Scene>? more = null) =>
        new(language, prefs, more: more, animals: animals ?? TestContent.Content.AnimalSounds);

    // Scene-time spans of everything the moment played, for the no-overlap checks.
    private static (double From, double To) Span(Board b, string clip, double heard)
    {
        var v = b.VoiceOf(clip);
        return (v.Started, v.Started + heard);
    }

    // ---- in what order ----

    [Fact]
    public void The_name_comes_after_the_success_sound_and_the_animal_after_the_name_each_alone()
    {
        var b = WithAnimals();
        double at = b.Moment("cow");
        b.Host.StepSeconds(5);

        var name = Assert.Single(b.Said);
        var call = Assert.Single(b.Called);
        Assert.Equal("voice_en_cow", name.Clip);
        Assert.Equal("animal_cow", call.Clip);
        var success = Span(b, "success", HeardLengths.Of(b.Success.Clip!));
        var said = Span(b, name.Clip, TestContent.Content.Voices.Name("en", "cow")!.LengthSeconds);
        var called = Span(b, call.Clip, TestContent.Content.AnimalSounds.Of("cow")!.LengthSeconds);
        Assert.Equal(at, success.From, 6);
        // Each starts within a frame of the end of the one before (the name's gap after it).
        Assert.InRange(said.From, success.To, success.To + 2 * Frame + 1e-6);
        Assert.InRange(called.From, said.To + b.Voice.callGap, said.To + b.Voice.callGap + 2 * Frame + 1e-6);
        Assert.Equal(1, b.Voice.CallCount);
    }

    [Fact]
    public void A_success_sound_that_starts_during_the_name_keeps_the_animal_waiting_until_it_has_been_heard()
    {
        // The last piece of a level: the level's fanfare starts while the name of that piece sounds.
        var b = WithAnimals();
        b.Voice.sayName("duck");
        b.Host.StepFrames(2);
        Assert.Equal("voice_en_duck", b.Voice.Saying?.Name);
        b.Success.Play();
        double fanfare = b.Now;
        b.Host.StepSeconds(3);
        var call = Assert.Single(b.Called);
        Assert.InRange(call.At, fanfare + HeardLengths.Of(b.Success.Clip!), fanfare + HeardLengths.Of(b.Success.Clip!) + 2 * Frame + 1e-6);
    }

    public static TheoryData<string, bool> Languages => new()
    {
        { "en", true }, { "de", true }, { "fr", true }, { "es", true }, { "it", true }, { "ru", true }, { "uk", true },
        { "pl", false }, { "nl", false }, { "pt", false },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_animal_is_heard_in_every_language_right_after_the_success_sound_where_no_name_is_said(string language, bool voiced)
    {
        var b = WithAnimals(language);
        double at = b.Moment("goat");
        b.Host.StepSeconds(4);
        Assert.Equal(["animal_goat"], b.Called.Select(c => c.Clip));
        Assert.Equal(voiced, b.Said.Count == 1);
        if (!voiced) Assert.InRange(b.Called[0].At - at, 1.0, 1.0 + 2 * Frame + 1e-6);
    }

    // ---- whether ----

    public static TheoryData<int?, int?, bool> Switches => new()
    {
        // stored ANIM (null: never written), the settings instance's switch (null: no instance), heard
        { null, null, true },
        { 1, null, true },
        { 0, null, false },
        { 0, 1, true },
        { 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_parents_switch_plays_or_silences_the_animals_and_leaves_the_names_be(int? stored, int? instance, bool heard)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is int s) prefs.SetInt(ZOBConstants.PP_ANIMAL_SOUNDS, s);
        var b = WithAnimals(prefs: prefs, more: scene =>
        {
            if (instance != null) scene.CreateObject("Settings").AddComponent<ZobSettingsManager>();
        });
        if (instance is int flag) ZobSettingsManager.GetInstance()!.animalSoundFlag = flag;
        b.Moment("horse");
        b.Host.StepSeconds(4);
        Assert.Equal(heard, b.Called.Count == 1);
        Assert.Single(b.Said);
    }

    [Fact]
    public void A_silent_animal_and_a_missing_file_leave_only_the_name()
    {
        var real = TestContent.Content.AnimalSounds;
        var animals = AnimalSoundFiles.FromList(real.Folder, ["cow 1.2", "pig 0.6"],
            path => !path.EndsWith("cow.ogg", StringComparison.Ordinal));
        var b = WithAnimals(animals: animals);
        foreach (string picture in (string[])["giraffe", "cow", "pig"])
        {
            b.Moment(picture);
            b.Host.StepSeconds(4);
        }
        Assert.Equal(["voice_en_giraffe", "voice_en_cow", "voice_en_pig"], b.Said.Select(s => s.Clip));
        Assert.Equal(["animal_pig"], b.Called.Select(c => c.Clip));
    }

    // ---- one moment at a time ----

    [Fact]
    public void A_new_moment_fades_out_the_animal_and_drops_an_animal_still_waiting()
    {
        var b = WithAnimals();
        b.Voice.sayName("lion");
        b.Host.StepSeconds(1.5f);
        var lion = b.VoiceOf("animal_lion");
        Assert.Equal("animal_lion", b.Voice.Calling?.Name);

        double at = b.Moment("tiger");
        Assert.Null(b.Voice.Calling);
        Assert.False(lion.Stopped);
        b.Host.StepSeconds(b.Voice.cutFade + 2 * Frame);
        Assert.True(lion.Stopped);
        Assert.True(lion.Volume < 0.4f);

        // Cut again while the tiger's name sounds: the tiger's own sound never comes.
        b.Host.StepSeconds(1.0f - (float)(b.Now - at) + 2 * Frame);
        Assert.Equal("voice_en_tiger", b.Voice.Saying?.Name);
        b.Moment("bear");
        b.Host.StepSeconds(5);
        Assert.Equal(["animal_lion", "animal_bear"], b.Called.Select(c => c.Clip));
        Assert.Equal(["voice_en_lion", "voice_en_tiger", "voice_en_bear"], b.Said.Select(s => s.Clip));
    }

    // ---- the music ----

    [Fact]
    public void The_music_stays_lowered_from_the_name_to_the_end_of_the_animal_and_then_comes_back()
    {
        var b = WithAnimals();
        float before = b.Music.Volume;
        b.Voice.sayName("elephant");
        b.Host.StepFrames(1);
        float name = b.Voice.Saying!.LengthSeconds, call = TestContent.Content.AnimalSounds.Of("elephant")!.LengthSeconds;
        b.Host.StepSeconds(name + b.Voice.callGap / 2);
        Assert.Equal(before * b.Voice.musicDuck, b.Music.Volume, 3); // in the gap
        b.Host.StepSeconds(b.Voice.callGap / 2 + call - 0.1f);
        Assert.Equal("animal_elephant", b.Voice.Calling?.Name);
        Assert.Equal(before * b.Voice.musicDuck, b.Music.Volume, 3);
        b.Host.StepSeconds(0.1f + b.Voice.duckUpTime + 2 * Frame);
        Assert.Equal(before, b.Music.Volume);
        Assert.False(b.Voice.IsMusicLowered);
    }
}

using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Voice;

/// <summary>
/// The voice on a game frame of its own: when a name starts after the sounds of its moment, the
/// parents' switch, the languages without a voice, a missing file, one name cutting another, and the
/// music lowered while a name sounds. The animals' own sounds are left out here (AnimalSoundTests has
/// them with the names).
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class NameVoiceTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the static game state is reset before each
    /// Board is built.
    /// </summary>
    public NameVoiceTests() => GameStatics.Reset();

    /// <summary>
    /// A game frame with one success sound for the voice to wait for, in <paramref name="language"/>;
    /// the animals' own sounds only when <paramref name="animals"/> are given.
    /// </summary>
    internal sealed class Board
    {
        public Board(string language = "en", PreferenceStore? prefs = null, VoiceFiles? voices = null, Action<Quorrel.Engine.Scenes.Scene>? more = null,
            AnimalSoundFiles? animals = null)
        {
            var content = TestContent.Content;
            Words = new GameWords(content.Text, language);
            Host = new HeadlessHost(s => s.Register("VoiceBoard", scene =>
            {
                more?.Invoke(scene);
                Frame = GameFrame.Build(scene, content, new FrameStyle("farm", "VoiceBoard"), Words);
                Success = SceneKit.Sound(scene, "Success", Frame.Board, content.Sound("success"));
                Frame.SayNamesAfter(Success);
                if (voices != null) Frame.Voice.voices = voices;
                Frame.Voice.animalSounds = animals;
            }), 1, prefs ?? PreferenceStore.InMemory());
            Host.Load("VoiceBoard");
            Host.StepFrames(2);
        }

        public HeadlessHost Host { get; }
        public GameWords Words { get; }
        /// <summary>
        /// Filled in by the scene builder, not by the constructor's own statements, hence the null!
        /// here and on Success. Inside Board this name hides the outer constant Frame, so a frame's
        /// length cannot be written that way here.
        /// </summary>
        public GameFrame Frame { get; private set; } = null!;
        public AudioSource Success { get; private set; } = null!;
        public ZobNameVoice Voice => Frame.Voice;
        public double Now => Host.Scene.SceneTime;

        /// <summary>The names started so far: clip and scene time.</summary>
        public List<(string Clip, double At)> Said => Started("NameSound");

        /// <summary>The animals' sounds started so far: clip and scene time.</summary>
        public List<(string Clip, double At)> Called => Started("AnimalSound");

        private List<(string Clip, double At)> Started(string source) =>
            Host.Log.Sounds.Where(s => s.Source == source).Select(s => (s.Clip, s.SceneTime)).ToList();

        /// <summary>
        /// Takes the latest voice that played the clip and throws if there was none, so ask only
        /// after the name has started.
        /// </summary>
        public HeadlessAudio.Voice VoiceOf(string clip) => Host.Audio.Voices.Values.Last(v => v.Clip.Name == clip);

        /// <summary>
        /// Looked up again on each read, so it follows the current track if that changes.
        /// </summary>
        public AudioSource Music => Frame.Music.audioSources[Frame.Music.CurrentTrack];

        /// <summary>A correct move: the success sound, and the name asked for in the same call, as the games do.</summary>
        public double Moment(string picture, float pitch = 1f)
        {
            // Pitch is set before the sound starts and the name is asked for after it, so the
            // voice finds the sound already playing. No frame passes in between, so the returned
            // time is that of both.
            Success.Pitch = pitch;
            Success.Play();
            Voice.sayName(picture);
            return Now;
        }
    }

    // ---- when ----

    public static TheoryData<float, float> Pitches => new()
    {
        // success is heard for 1.0 s at its own speed; lower, it rings longer.
        { 1.0f, 1.0f },
        { 0.8f, 1.25f },
        { 1.1f, 1.0f / 1.1f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void A_name_starts_once_the_success_sound_of_its_moment_has_been_heard_at_its_pitch(float pitch, float heard)
    {
        var b = new Board();
        double at = b.Moment("cow", pitch);
        Assert.Equal("voice_en_cow", b.Voice.Pending?.Name);
        // Stops two frames short of the end, then goes two frames past it. At pitch 0.8 the sound
        // is heard for 1.0 / 0.8 = 1.25 s: nothing may be said by about 1.217 s, and the name must
        // be there by about 1.283 s.
        b.Host.StepSeconds(heard - 2 * Frame);
        Assert.Empty(b.Said);
        b.Host.StepSeconds(4 * Frame);
        var said = Assert.Single(b.Said);
        Assert.Equal("voice_en_cow", said.Clip);
        Assert.InRange(said.At - at, heard, heard + 2 * Frame + 1e-6);
    }

    [Fact]
    public void With_no_sound_to_wait_for_the_name_comes_on_the_next_frame_and_a_picture_made_from_the_animal_names_it()
    {
        var b = new Board();
        b.Voice.sayName("tropical_fish_white");
        double at = b.Now;
        b.Host.StepFrames(1);
        var said = Assert.Single(b.Said);
        Assert.Equal("voice_en_tropical_fish", said.Clip);
        Assert.InRange(said.At - at, 0, Frame + 1e-6);
    }

    [Fact]
    public void A_name_kept_waiting_past_its_moment_by_the_popup_fanfare_is_dropped()
    {
        var b = new Board();
        b.Frame.EndMenu.AS_Tada.Play();
        b.Voice.sayName("pig");
        b.Host.StepSeconds(6);
        Assert.Empty(b.Said);
        // An empty log alone could mean the name is still waiting; no Pending shows it was given
        // up, while the request still counts.
        Assert.Null(b.Voice.Pending);
        Assert.Equal(1, b.Voice.AskedCount);
    }

    // ---- whether ----

    public static TheoryData<int?, int?, bool> Switches => new()
    {
        // stored VOIC (null: never written), the settings instance's switch (null: no instance), said
        { null, null, true },
        { 1, null, true },
        { 0, null, false },
        { 7, null, true },
        { 0, 1, true },
        { 1, 0, false },
        { null, 0, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_parents_switch_says_or_silences_the_names_and_is_on_when_never_set(int? stored, int? instance, bool said)
    {
        var prefs = PreferenceStore.InMemory();
        // Null writes nothing, so the store has no entry at all, which is a different case from a
        // stored 0.
        if (stored is int s) prefs.SetInt(ZOBConstants.PP_VOICE, s);
        var b = new Board(prefs: prefs, more: scene =>
        {
            if (instance != null) scene.CreateObject("Settings").AddComponent<ZobSettingsManager>();
        });
        // Set after the board has run its first frames, so this is the last word before the name
        // is asked for. The rows with both values disagree on purpose: stored 0 with instance 1
        // speaks, stored 1 with instance 0 does not.
        if (instance is int flag) ZobSettingsManager.GetInstance()!.voiceFlag = flag;
        b.Voice.sayName("cow");
        b.Host.StepFrames(2);
        Assert.Equal(said, b.Said.Count == 1);
        Assert.Equal(1, b.Voice.AskedCount);
    }

    public static TheoryData<string, bool> Languages => new()
    {
        { "en", true }, { "de", true }, { "fr", true }, { "es", true }, { "it", true }, { "ru", true }, { "uk", true },
        { "pl", false }, { "nl", false }, { "pt", false },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_name_is_said_in_the_games_language_and_not_at_all_in_one_without_a_voice(string language, bool voiced)
    {
        var b = new Board(language);
        Assert.Equal(voiced, TestContent.Content.Voices.Speaks(language));
        b.Voice.sayName("goat");
        b.Host.StepFrames(2);
        Assert.Equal(voiced ? [$"voice_{language}_goat"] : Array.Empty<string>(), b.Said.Select(s => s.Clip));
        // Nothing is lowered for a name that is not said.
        Assert.Equal(voiced, b.Voice.IsMusicLowered);
    }

    [Fact]
    public void A_new_choice_of_language_changes_the_next_name_at_once()
    {
        var b = new Board("en");
        b.Voice.sayName("horse");
        b.Host.StepSeconds(1.5f);
        // Choose takes an index, not a language code. The scene is not loaded again, so the second
        // name shows that the language is read when a name is asked for or said, not kept from the
        // build.
        b.Words.Choose(GameText.IndexOf("uk"));
        b.Voice.sayName("horse");
        b.Host.StepFrames(2);
        Assert.Equal(["voice_en_horse", "voice_uk_horse"], b.Said.Select(s => s.Clip));
    }

    [Fact]
    public void A_missing_file_silences_that_name_only()
    {
        // The list names both; only the pig's file is there.
        var real = TestContent.Content.Voices;
        string folder = real.Folder;
        // The last argument answers whether a path exists. It denies only the cow's file, so the
        // real folder stays untouched and the pig's clip can still be loaded.
        var voices = VoiceFiles.FromList(folder, ["en cow 0.4", "en pig 0.4"],
            path => !path.EndsWith(Path.Combine("en", "cow.ogg"), StringComparison.Ordinal));
        var b = new Board(voices: voices);
        Assert.Equal([Path.Combine(folder, "en", "cow.ogg")], voices.Missing);

        b.Voice.sayName("cow");
        b.Host.StepFrames(2);
        Assert.Empty(b.Said);
        b.Voice.sayName("pig");
        b.Host.StepFrames(2);
        Assert.Equal(["voice_en_pig"], b.Said.Select(s => s.Clip));
    }

    // ---- one at a time ----

    [Fact]
    public void A_new_name_fades_out_the_one_being_said_and_waits_for_its_own_moment()
    {
        var b = new Board();
        b.Voice.sayName("cow");
        b.Host.StepFrames(2);
        var cow = b.VoiceOf("voice_en_cow");
        Assert.Equal("voice_en_cow", b.Voice.Saying?.Name);

        b.Host.StepSeconds(0.1f);
        double at = b.Moment("pig");
        Assert.Null(b.Voice.Saying);
        // Not stopped dead, which clicks: brought down to silence over the cut's fade, then stopped.
        Assert.False(cow.Stopped);
        float last = cow.Volume;
        while (!cow.Stopped && b.Now - at < b.Voice.cutFade + 2 * Frame)
        {
            b.Host.StepFrames(1);
            Assert.True(cow.Volume <= last, $"the cut name got louder at {b.Now - at:0.000} s");
            last = cow.Volume;
        }
        Assert.True(cow.Stopped);
        Assert.True(last < 0.4f, $"the cut name was still at {last:0.00} when it stopped");
        b.Host.StepSeconds(1.1f);
        Assert.Equal(["voice_en_cow", "voice_en_pig"], b.Said.Select(s => s.Clip));
        Assert.InRange(b.Said[1].At - at, 1.0, 1.0 + 2 * Frame + 1e-6);
    }

    [Fact]
    public void A_name_still_waiting_is_replaced_not_queued()
    {
        var b = new Board();
        b.Moment("cow");
        b.Host.StepSeconds(0.5f);
        b.Moment("duck");
        // Long enough for both names: a queued cow would show up in the log beside the duck.
        b.Host.StepSeconds(3);
        Assert.Equal(["voice_en_duck"], b.Said.Select(s => s.Clip));
        Assert.Equal(2, b.Voice.AskedCount);
    }

    // ---- the music ----

    [Fact]
    public void The_music_goes_down_while_a_name_sounds_and_comes_back_to_where_it_was()
    {
        var b = new Board();
        float before = b.Music.Volume;
        // With silent music the comparisons below would hold even if nothing were lowered.
        Assert.True(before > 0.5f);
        b.Voice.sayName("elephant");
        b.Host.StepFrames(1);
        // Kept now because Saying is empty once the name is over, and its length is needed below.
        var name = b.Voice.Saying!;
        b.Host.StepSeconds(b.Voice.duckDownTime + 2 * Frame);
        Assert.Equal(before * b.Voice.musicDuck, b.Music.Volume, 3);

        // Back once the name has ended and the music has had its time to come up.
        b.Host.StepSeconds(name.LengthSeconds + b.Voice.duckUpTime);
        // Compared exactly, unlike the lowered volume, so a small drift left by each name would
        // fail here.
        Assert.Equal(before, b.Music.Volume);
        Assert.False(b.Voice.IsMusicLowered);
    }

    [Fact]
    public void Music_lowered_by_the_popup_while_a_name_sounds_is_left_where_the_popup_takes_it()
    {
        var b = new Board();
        b.Voice.sayName("elephant");
        b.Host.StepSeconds(0.3f);
        b.Frame.Music.decreaseVolumeTo01();
        b.Host.StepSeconds(5);
        // Two owners act on one volume here: the voice must not bring back the level it found
        // before the popup lowered the music, and must still stop counting it as lowered.
        Assert.InRange(b.Music.Volume, 0.05f, 0.1f);
        Assert.False(b.Voice.IsMusicLowered);
    }
}

/*
 * Drives audio sources through a headless sound back end and checks the voices and records they
 * leave. Tests build their scenes in callbacks, which assign the captured source variables, then
 * play, stop, hide or load and move time on by frames or seconds. Results are read in two places:
 * host.Log.Sounds keeps what a play started with, while host.Audio holds the voices, whose volume,
 * pitch and stop state go on changing. Trace steps the host and samples one voice per frame, and
 * AssertRamp judges such samples as a smooth fade.
 */
using Quorrel.Engine.Audio;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using static Quorrel.Tests.Engine.EngineFixture;

namespace Quorrel.Tests.Engine;

/// <summary>Audio sources as the headless host records them: each play with its clip, pitch and volume, and the voices they start.</summary>
public sealed class AudioSourceTests
{
    /// <summary>
    /// The last argument is the clip's length in seconds, which decides when a one-shot ends. The
    /// time steps in the tests are chosen around these two lengths, so changing either means
    /// working those steps out again.
    /// </summary>
    private static readonly AudioClip s_pop = new("pop", "/nowhere/pop.ogg", 0.5f);
    private static readonly AudioClip s_music = new("menu_music", "/nowhere/menu_music.ogg", 60f);

    private static AudioSource Source(Scene scene, string name, AudioClip clip, SceneObject? parent = null)
    {
        var s = scene.CreateObject(name, parent).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Pitch is held between 0.1 and 4 and volume between 0 and 1: the fourth row asks for 0.01 and
    /// 1.5 and gets 0.1 and 1, the last asks for 9 and -1 and gets 4 and 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1.3f, 0.4f, 1.3f, 0.4f)]
    [InlineData(0.8f, 0f, 0.8f, 0f)]
    [InlineData(0.01f, 1.5f, 0.1f, 1f)]
    [InlineData(9f, -1f, 4f, 0f)]
    public void A_play_is_recorded_with_its_clip_source_pitch_volume_and_time(float pitch, float volume, float expectedPitch, float expectedVolume)
    {
        AudioSource pickUp = null!;
        var host = Loaded(scene => pickUp = Source(scene, "PickUp", s_pop));
        // Eight frames bring the scene clock to 0.125 s, which a double holds exactly, so the time
        // can be compared for equality inside the tuple.
        host.StepFrames(8);
        (pickUp.Pitch, pickUp.Volume) = (pitch, volume);

        pickUp.Play();

        var played = Assert.Single(host.Log.Sounds);
        Assert.Equal(("pop", "PickUp", expectedPitch, expectedVolume, 0.125), (played.Clip, played.Source, played.Pitch, played.Volume, played.SceneTime));
        var voice = Assert.Single(host.Audio.Voices.Values);
        Assert.Equal((s_pop, expectedPitch, expectedVolume, false), (voice.Clip, voice.Pitch, voice.Volume, voice.Loop));
    }

    [Fact]
    public void A_fade_out_brings_the_play_down_to_silence_and_stops_it_while_a_new_play_sounds_at_the_sources_volume()
    {
        AudioSource s = null!;
        var host = Loaded(scene => s = Source(scene, "Name", s_music));
        s.Volume = 0.8f;
        s.Play();
        var first = Assert.Single(host.Audio.Voices.Values);

        // A fade belongs to the play, not the source: IsPlaying turns false at once, IsFading
        // holds until the old voice stops, and the source can start a second voice meanwhile.
        s.FadeOut(0.1f);
        Assert.True(s.IsFading);
        Assert.False(s.IsPlaying);
        s.Play();
        // Relies on voices being enumerated in the order they started.
        var second = host.Audio.Voices.Values.Last();
        var heard = Trace(host, first, 8);
        Assert.True(first.Stopped);
        Assert.False(s.IsFading);
        Assert.True(heard.Count is >= 5 and <= 8, $"faded over {heard.Count} frames");
        // A list equal to its own descending sort has no rise in it; equal neighbours would pass.
        Assert.Equal(heard.OrderByDescending(v => v), heard);
        Assert.True(heard[0] < 0.8f && heard[^1] < 0.2f);
        Assert.Equal(0.8f, second.Volume);
        Assert.False(second.Stopped);

        // A stop ends a fade at once too.
        s.FadeOut(1f);
        // No frame is stepped between FadeOut and the checks, so the one-second fade cannot have
        // run out by itself: Stop has to end the voice.
        s.Stop();
        Assert.True(second.Stopped);
        Assert.False(s.IsFading);
    }

    [Fact]
    public void Volume_and_pitch_changed_while_a_sound_plays_reach_the_sounding_voice()
    {
        AudioSource music = null!;
        var host = Loaded(scene =>
        {
            music = Source(scene, "Music", s_music);
            music.Loop = true;
        });
        music.Play();

        // Both values are set after Play, so a voice that merely copied them at its start would
        // still sound at volume 1.
        music.Volume = 0.25f;
        music.Pitch = 1.1f;
        host.StepSeconds(90); // past the clip's length: a loop is still sounding

        var voice = Assert.Single(host.Audio.Sounding);
        Assert.Equal((0.25f, 1.1f), (voice.Volume, voice.Pitch));
        Assert.Equal(1f, host.Log.Sounds[0].Volume); // the record keeps what the play started with
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_one_shot_played_again_overlaps_itself_while_a_loop_restarts_from_the_beginning()
    {
        AudioSource pop = null!, music = null!;
        var host = Loaded(scene =>
        {
            pop = Source(scene, "Pop", s_pop);
            music = Source(scene, "Music", s_music);
            music.Loop = true;
        });

        pop.Play();
        music.Play();
        host.StepSeconds(0.25f);
        pop.Play();
        music.Play();

        // The first pop started at 0 s and the second at 0.25 s, so both half-second plays are
        // sounding now.
        Assert.Equal(2, host.Audio.Sounding.Count(v => v.Clip == s_pop));
        var loop = Assert.Single(host.Audio.Sounding, v => v.Clip == s_music);
        Assert.Equal(0.25, loop.Started, 5);
        // Brings the time to 0.625 s, between the first pop's end at 0.5 s and the second's at
        // 0.75 s.
        host.StepSeconds(0.375f);
        Assert.Single(host.Audio.Sounding, v => v.Clip == s_pop); // the first has run its half second
        // Restarting the loop replaces its voice but still counts as a play: two pops and two of
        // the music.
        Assert.Equal(4, host.Log.Sounds.Count);
    }

    [Fact]
    public void Stop_silences_the_latest_play_and_a_source_without_a_clip_plays_nothing()
    {
        AudioSource music = null!, empty = null!;
        var host = Loaded(scene =>
        {
            music = Source(scene, "Music", s_music);
            music.Loop = true;
            empty = scene.CreateObject("Empty").AddComponent<AudioSource>();
        });
        music.Play();

        music.Stop();
        empty.Play();
        host.StepFrames(1);

        Assert.False(music.IsPlaying);
        Assert.Empty(host.Audio.Sounding);
        Assert.Single(host.Log.Sounds);
    }

    [Fact]
    public void A_scene_load_stops_the_scene_sounds_while_the_music_of_a_surviving_object_plays_on()
    {
        AudioSource menuMusic = null!, kept = null!;
        var host = Host(
            ("Menu", scene =>
            {
                menuMusic = Source(scene, "MenuMusic", s_music);
                menuMusic.Loop = true;
                kept = Source(scene, "KeptMusic", s_music);
                kept.Loop = true;
                kept.GameObject.SurviveLoads();
            }),
            ("Game", _ => { }));
        host.Load("Menu");
        menuMusic.Play();
        kept.Play();

        host.Runtime.Scenes.Load("Game");
        // The frames let the requested load take effect before the sources are asked.
        host.StepFrames(2);

        Assert.False(menuMusic.IsPlaying);
        Assert.True(kept.IsPlaying);
        Assert.Single(host.Audio.Sounding);
    }

    [Fact]
    public void A_source_set_to_play_when_shown_plays_on_show_and_stops_on_hide()
    {
        AudioSource music = null!;
        SceneObject holder = null!;
        var host = Loaded(scene =>
        {
            holder = scene.CreateObject("Holder");
            music = Source(scene, "GameMusic", s_music, holder);
            (music.Loop, music.PlayWhenShown) = (true, true);
            // Hidden while the scene is still being built, so the child source is not shown on
            // load and has nothing to play yet.
            holder.Hide();
        });
        host.StepFrames(1);
        Assert.Empty(host.Log.Sounds);

        holder.Show();
        Assert.True(music.IsPlaying);
        holder.Hide();

        Assert.False(music.IsPlaying);
        Assert.Single(host.Log.Sounds);
    }

    [Fact]
    public void A_long_run_keeps_every_voice_still_sounding_and_only_the_newest_that_ended()
    {
        // The monkey's long runs play sounds without end: the voices kept once grew with every one.
        double now = 0;
        // The audio reads its time through this delegate, so the loop below moves the clock just
        // by adding to now.
        var audio = new HeadlessAudio(() => now);
        int music = audio.Play(s_music, 1f, 1f, loop: true);
        int stopped = audio.Play(s_pop, 1f, 1f, loop: false);
        audio.Stop(stopped);
        int last = 0;
        for (int i = 0; i < 100_000; i++, now += 0.1)
        {
            last = audio.Play(s_pop, 1f, 1f, loop: false);
            if (i % 1000 == 0) audio.Play(s_music, 1f, 1f, loop: true);
        }

        int sounding = audio.Sounding.Count();
        // One loop from before the run plus one for each thousandth of the 100,000 turns.
        Assert.Equal(101, audio.Sounding.Count(v => v.Loop));
        // The lower bound demands that EndedKept ended voices remain; the upper one lets ended
        // voices pile up for a while before they are cleared, yet stays far below the 100,000
        // plays.
        Assert.InRange(audio.Voices.Count, sounding + HeadlessAudio.EndedKept, 2 * (sounding + HeadlessAudio.EndedKept));
        Assert.True(audio.IsPlaying(music));
        Assert.True(audio.IsPlaying(last));
        Assert.False(audio.IsPlaying(stopped));
        // The newest that ended are still there to look at.
        Assert.True(audio.Voices.ContainsKey(last - 1));
        // Plays are 0.1 s apart and ids are taken to rise by one, so this pop began about 1.1 s
        // ago, well past its half second.
        Assert.False(audio.IsPlaying(last - 10));
    }

    // The volume a voice sounds at after each of the next frames, up to the frame it stops on.
    private static List<float> Trace(HeadlessHost host, HeadlessAudio.Voice voice, int frames)
    {
        var heard = new List<float>();
        // Stopped is tested before the step, so the value read on the stopping frame is the last
        // entry. A voice that goes on sounding gives exactly the asked number of entries.
        for (int i = 0; i < frames && !voice.Stopped; i++)
        {
            host.StepFrames(1);
            heard.Add(voice.Volume);
        }
        return heard;
    }

    // A ramp between silence and full: no frame jumps by more than a fifth of the way.
    private static void AssertRamp(List<float> heard, float from, float to, string what)
    {
        // Pairs each sample with the one before it, the first with the starting level, so a jump
        // on the very first frame is caught too.
        var steps = heard.Prepend(from).Zip(heard, (a, b) => MathF.Abs(b - a));
        Assert.True(steps.All(d => d <= 0.2f * MathF.Max(from, to)), $"{what} jumps: {string.Join(" ", heard.Select(v => v.ToString("0.000")))}");
        Assert.Equal(to > from ? heard.Order() : heard.OrderDescending(), heard);
        Assert.InRange(heard.Count, 8, 11); // 0.15 s at 60 frames a second
    }

    [Fact]
    public void A_fading_source_comes_in_from_silence_to_its_volume_even_as_the_volume_changes()
    {
        AudioSource music = null!;
        var host = Loaded(scene =>
        {
            music = Source(scene, "Music", s_music);
            (music.Loop, music.FadeSeconds, music.Volume) = (true, 0.15f, 0.8f);
        });
        music.Play();
        var voice = Assert.Single(host.Audio.Voices.Values);
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(0.8f, host.Log.Sounds[0].Volume);

        var rise = Trace(host, voice, 4);
        music.Volume = 0.4f; // lowered while it comes in (a name is said): it comes in to the new volume
        // The new volume must scale the rise at once, before another frame: a rise 40% done stands
        // at 0.32 of 0.8 and has to drop to 0.16 of 0.4, under the 0.2 allowed here.
        Assert.True(voice.Volume <= 0.4f * 0.5f + 1e-4f, $"{voice.Volume}");
        rise.AddRange(Trace(host, voice, 12));
        Assert.True(rise[0] < 0.05f, $"starts at {rise[0]}");
        Assert.Equal(0.4f, rise[^1]);
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("hidden")]
    [InlineData("its scene ends")]
    [InlineData("played again")]
    public void A_fading_source_goes_out_to_silence_when_its_play_ends(string how)
    {
        AudioSource music = null!;
        var host = Host(
            ("Menu", scene =>
            {
                music = Source(scene, "Music", s_music);
                (music.Loop, music.FadeSeconds, music.Volume, music.PlayWhenShown) = (true, 0.15f, 0.7f, true);
            }),
            ("Game", _ => { }));
        host.Load("Menu");
        // Longer than the 0.15 s fade-in, so the fall starts from the full 0.7.
        host.StepSeconds(0.5f);
        var voice = Assert.Single(host.Audio.Voices.Values);
        Assert.Equal(0.7f, voice.Volume);

        switch (how)
        {
            case "stopped": music.Stop(); break;
            case "hidden": music.GameObject.Hide(); break;
            case "its scene ends": host.Runtime.Scenes.Load("Game"); break;
            case "played again": music.Play(); break;
        }
        var fall = Trace(host, voice, 20);

        Assert.True(voice.Stopped, $"still sounding after {how}");
        // The last entry was read on the frame the voice stopped, so the ramp is judged without
        // it, and the entry before it is the level the sound was cut from.
        AssertRamp(fall[..^1], 0.7f, 0f, how);
        Assert.True(fall[^2] < 0.05f, $"stops from {fall[^2]}");
        Assert.Equal(how == "played again", music.IsPlaying);
        if (how == "played again")
        {
            // The new play came in while the old went out.
            var next = host.Audio.Voices.Values.Last();
            Assert.NotSame(voice, next);
            // The new play's own 0.15 s fade-in ran during the frames Trace stepped, so it has
            // arrived at full volume.
            Assert.Equal(0.7f, next.Volume);
        }
        if (how == "its scene ends") Assert.Equal("Game", host.Scene.Name);
    }

    [Fact]
    public void A_source_that_does_not_fade_starts_at_its_volume_and_stops_at_once()
    {
        AudioSource pop = null!;
        var host = Loaded(scene => pop = Source(scene, "Pop", s_pop));
        pop.Volume = 0.6f;
        pop.Play();
        var voice = Assert.Single(host.Audio.Voices.Values);
        Assert.Equal(0.6f, voice.Volume);
        pop.Stop();
        Assert.True(voice.Stopped);
        // With no fade time set, stopping must leave no entry among the running fades.
        Assert.Equal(0, host.Runtime.SoundFades.Count);
    }
}

/*
 * Loads the menu and each game scene in a headless host and notes, per clip name, the lowest
 * volume an effect's source has and the highest a music source has. Only then are those clips
 * decoded and measured, each level shifted by its source's volume, and the quietest effects held
 * against the loudest music.
 */
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Content;

/// <summary>The sounds as the scenes play them: at the volumes their sources are authored with, against the music.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class SceneSoundLevelTests
{
    [Fact]
    public void Every_effect_is_heard_at_least_4_dB_over_the_loudest_music_at_every_volume_a_scene_plays_it_at()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes);
        var music = Catalogue.Music.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        var effects = Catalogue.Sounds.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var quietest = new Dictionary<string, (float Volume, string Where)>(StringComparer.Ordinal);
        var loudest = new Dictionary<string, (float Volume, string Where)>(StringComparer.Ordinal);
        foreach (string scene in (string[])[GameScenes.Menu, .. GameScenes.Games])
        {
            host.Load(scene);
            host.StepFrames(2);
            foreach (var source in host.Scene.FindComponents<AudioSource>())
            {
                if (source.Clip is not { } clip) continue;
                string where = $"{scene}/{source.GameObject.Name} at {source.Volume:0.00}";
                // A clip's first source is taken whatever its volume; later ones replace it only
                // when quieter.
                if (effects.Contains(clip.Name) && (!quietest.TryGetValue(clip.Name, out var q) || source.Volume < q.Volume))
                    quietest[clip.Name] = (source.Volume, where);
                if (music.Contains(clip.Name) && (!loudest.TryGetValue(clip.Name, out var l) || source.Volume > l.Volume))
                    loudest[clip.Name] = (source.Volume, where);
            }
        }

        // Music counts by its gated whole, effects below by their loudest 400 ms. With no music
        // found, MaxBy throws on the empty sequence.
        var (bed, bedWhere) = loudest.Select(kv => (Heard(kv.Key, true, kv.Value.Volume).Whole, kv.Value.Where)).MaxBy(m => m.Whole);
        Assert.NotEmpty(quietest);
        var under = quietest.Select(kv => (kv.Value.Where, Heard: Heard(kv.Key, false, kv.Value.Volume).Loud))
            .Where(e => e.Heard < bed + 4).Select(e => $"{e.Where}: {e.Heard:0.0} LUFS");
        Assert.True(!under.Any(), $"under 4 dB over {bedWhere} ({bed:0.0} LUFS): {string.Join("; ", under)}");
    }

    private static Loudness.Levels Heard(string name, bool music, float volume)
    {
        var (channels, samples) = AudioFileTests.Decode(name, music);
        var m = Loudness.Measure(samples, channels);
        // Volume scales amplitude, so 0.5 adds about -6 dB. Volume 0 gives minus infinity: such an
        // effect fails, such music is never the louder. Head, Tail, First and Last stay unshifted.
        double gain = 20 * Math.Log10(volume);
        return m with { Loud = m.Loud + gain, Whole = m.Whole + gain };
    }
}

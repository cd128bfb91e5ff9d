using Quorrel.Content;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The music never starts or stops with a step from silence: it comes in when the menu or a game
/// opens and when the parents turn it on, and goes out when they turn it off and when a scene
/// ends, one track going out as the next comes in.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MusicFadeTests
{
    private static readonly HashSet<string> s_music = Catalogue.Music.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);

    // Each music voice's volume after every frame of the next `seconds`, and whether it stopped then.
    private static Dictionary<HeadlessAudio.Voice, List<(float Volume, bool Stopped)>> Trace(HeadlessHost host, float seconds)
    {
        var trace = new Dictionary<HeadlessAudio.Voice, List<(float, bool)>>();
        void Look()
        {
            foreach (var v in host.Audio.Voices.Values)
            {
                if (!s_music.Contains(v.Clip.Name)) continue;
                if (!trace.TryGetValue(v, out var t))
                {
                    if (v.Stopped) continue; // ended before the trace began
                    trace[v] = t = [];
                }
                if (t.Count == 0 || !t[^1].Item2) t.Add((v.Volume, v.Stopped));
            }
        }
        Look();
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            host.StepFrames(1);
            Look();
        }
        return trace;
    }

    [Theory]
    [InlineData("the menu opens", "menu_music", null)]
    [InlineData("the parents turn the menu music off", null, "menu_music")]
    [InlineData("the parents turn the menu music on again", "menu_music", null)]
    [InlineData("a game opens from the menu", "game_music", "menu_music")]
    [InlineData("a game goes home to the menu", "menu_music", "game_music")]
    public void The_music_comes_in_from_silence_and_goes_out_to_it(string when, string? comesIn, string? goesOut)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes);
        Dictionary<HeadlessAudio.Voice, List<(float Volume, bool Stopped)>> trace;
        if (when == "the menu opens")
        {
            host.Load(GameScenes.Menu);
            trace = Trace(host, 1f);
        }
        else
        {
            var rig = new MenuRig();
            host = rig.Host;
            if (when.StartsWith("the parents", StringComparison.Ordinal))
            {
                rig.OpenSettingsPanel();
                if (when.EndsWith("again", StringComparison.Ordinal))
                {
                    rig.Tap("BUT_Music");
                    host.StepSeconds(1f);
                }
                rig.Tap("BUT_Music");
                trace = Trace(host, 1f);
            }
            else
            {
                rig.Tap("BUT_Game1");
                if (when.Contains("home", StringComparison.Ordinal))
                {
                    host.StepSeconds(2f);
                    Assert.StartsWith("Pzl_", host.Scene.Name);
                    rig.Tap("HomeButton");
                }
                trace = Trace(host, 2f);
            }
        }

        var came = trace.Where(kv => kv.Value[0].Volume < 1e-3f && !kv.Value[^1].Stopped).Select(kv => kv.Key.Clip.Name).ToList();
        var went = trace.Where(kv => kv.Value[^1].Stopped).Select(kv => kv.Key.Clip.Name).ToList();
        Assert.Equal(comesIn == null ? [] : [comesIn], came.Select(Kind));
        Assert.Equal(goesOut == null ? [] : [goesOut], went.Select(Kind));
        foreach (var (voice, t) in trace)
        {
            // Once in, a track plays at its volume; on its way in or out no frame jumps by more than a
            // fifth of it, and it stops only from near silence.
            float full = t.Max(e => e.Volume);
            var steps = t.Zip(t.Skip(1), (a, b) => MathF.Abs(b.Volume - a.Volume));
            Assert.True(steps.All(d => d <= 0.2f * full), $"{voice.Clip.Name} jumps when {when}: {string.Join(" ", t.Select(e => e.Volume.ToString("0.00")))}");
            if (t[^1].Stopped) Assert.True(t[^2].Volume < 0.05f * full, $"{voice.Clip.Name} stops from {t[^2].Volume:0.00} when {when}");
        }
    }

    private static string Kind(string clip) => clip.StartsWith("game_music", StringComparison.Ordinal) ? "game_music" : clip;
}

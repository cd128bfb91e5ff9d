using Quorrel.Content;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Voice;

/// <summary>
/// Every game says the animals' names at its own moment, played by the bot on the real scenes: the
/// moments are counted against the levels the scene was built with, and each name is checked against
/// the sounds of the moment in the log.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class NameMomentTests
{
    private const double Frame = 1.0 / 60;

    public NameMomentTests() => GameStatics.Reset();

    // Each game in a language of its own, so that a name in the wrong language shows.
    public static TheoryData<string, string> Games => new()
    {
        { "Pzl_1_Farm", "en" },
        { "Pzl_2_Wild", "de" },
        { "Pzl_3_Marine", "fr" },
        { "Pzl_WildFarm", "es" },
        { "Pzl_LandWater", "it" },
        { "Pzl_Matcher", "ru" },
        { "Pzl_1_Marine", "uk" },
    };

    /// <summary>The animals a whole game asks names for: one per placed picture, finished picture or pair.</summary>
    private static List<string> Moments(HeadlessHost host)
    {
        var s = host.Scene;
        IEnumerable<string?> pictures =
            s.FindComponent<Puzzle1Script>() is { } shape ? shape.puzzles.SelectMany(l => l.dragSprites.Take(l.nrItems)).Select(p => p.Name)
            : s.FindComponent<Puzzle2x3Script>() is { } six ? six.puzzles.Select(l => l.spriteAll.Name)
            : s.FindComponent<Puzzle3Script>() is { } jigsaw ? jigsaw.puzzles.Select(l => l.sprImgWhite.Name)
            : s.FindComponent<PuzzleWFScript>() is { } wf ? wf.puzzles.SelectMany(l => new[] { l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4 }).Select(p => p.Name)
            : s.FindComponent<PuzzleWLScript>() is { } wl ? wl.puzzles.SelectMany(l => new[] { l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4 }).Select(p => p.Name)
            : s.FindComponent<ZobMatcherScript>()!.matcherPanels.SelectMany(p => p.sprHalfs).Select(p => p.Name);
        return pictures.Select(p => Catalogue.AnimalOfPicture(p)!.Picture).Order(StringComparer.Ordinal).ToList();
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_game_asks_for_every_animal_once_and_says_each_name_in_its_language_after_the_sounds_of_the_moment(string scene, string language)
    {
        var content = TestContent.Content;
        var host = new HeadlessHost(GameScenes.All(content, new GameWords(content.Text, language)), 3, PreferenceStore.InMemory());
        host.Load(scene);
        var voice = host.Scene.FindComponent<ZobNameVoice>()!;
        var expected = Moments(host);
        var asked = new List<(string Picture, double At)>();
        voice.Asked += p => asked.Add((p, host.Scene.SceneTime));
        var waitFor = voice.AS_waitFor.Select(s => s.GameObject.Name).ToHashSet(StringComparer.Ordinal);

        var result = Quorrel.Autoplay.Autoplay.PlayToEnd(host, scene, seed: 3);
        Assert.True(result.Completed, result.Reason);
        host.StepSeconds(6);

        Assert.Equal(expected, asked.Select(a => Catalogue.AnimalOfPicture(a.Picture)!.Picture).Order(StringComparer.Ordinal));
        var names = host.Log.Sounds.Where(s => s.Source == "NameSound").ToList();
        // The bot leaves time between its moves: most names are said, none cut off before it began.
        Assert.True(names.Count >= expected.Count / 2, $"{names.Count} names said for {expected.Count} moments");
        foreach (var name in names)
        {
            var moment = asked.Last(a => a.At <= name.SceneTime + 1e-9);
            Assert.Equal($"voice_{language}_{Catalogue.AnimalOfPicture(moment.Picture)!.Picture}", name.Clip);
            // Every sound it waits for that had started by then has been heard; and it came as soon
            // as the last of them (or the moment itself) let it.
            var before = host.Log.Sounds.Where(s => waitFor.Contains(s.Source) && s.SceneTime <= name.SceneTime + 1e-9).ToList();
            double quiet = before.Select(HeardUntil).DefaultIfEmpty(0).Max();
            Assert.True(quiet <= name.SceneTime + 1e-6, $"{name.Clip} at {name.SceneTime:0.000} s over a sound heard until {quiet:0.000} s");
            Assert.InRange(name.SceneTime, Math.Max(moment.At, quiet), Math.Max(moment.At, quiet) + 2 * Frame + 1e-6);
        }
    }

    private static double HeardUntil(SoundPlayed s)
    {
        var content = TestContent.Content;
        var clip = content.Sound(s.Clip);
        return s.SceneTime + HeardLengths.Of(clip) / s.Pitch;
    }
}

/*
 * Deals real levels by loading the puzzle scenes on a headless host and checks them against the
 * hand-written table s_truth. Levels does the loading and reduces each level to its picture names,
 * whichever puzzle script the scene carries. The tests then look at three things: the right area
 * for each slot, no animal twice within a game, and the whole pool shown in one game or over
 * several. Static game state is shared between tests, so it is reset before each one.
 */
using Quorrel.Content;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Content;

/// <summary>
/// Which animal belongs where, written out here on its own rather than derived the way the
/// catalogue derives it, and the levels the games deal from it: every animal of a game's pool in
/// its levels, each piece given an animal of its own area, and other groups on a replay.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class LevelVarietyTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case starts from
    /// reset statics. Tests in one collection do not run side by side, which keeps another of its
    /// classes from changing them midway.
    /// </summary>
    public LevelVarietyTests() => GameStatics.Reset();

    // Set: farm, wild or sea. Lives: land, water, or both (an animal a child could fairly place on
    // either side, which the land/water game leaves out).
    private static readonly Dictionary<string, (string Set, string Lives)> s_truth = new(StringComparer.Ordinal)
    {
        ["cow"] = ("farm", "land"), ["pig"] = ("farm", "land"), ["ewe"] = ("farm", "land"),
        ["goat"] = ("farm", "land"), ["horse"] = ("farm", "land"), ["chicken"] = ("farm", "land"),
        ["rooster"] = ("farm", "land"), ["duck"] = ("farm", "both"), ["rabbit"] = ("farm", "land"),
        ["dog"] = ("farm", "land"), ["cat"] = ("farm", "land"), ["donkey"] = ("farm", "land"),
        ["turkey"] = ("farm", "land"), ["goose"] = ("farm", "both"),

        ["lion"] = ("wild", "land"), ["tiger"] = ("wild", "land"), ["elephant"] = ("wild", "land"),
        ["giraffe"] = ("wild", "land"), ["zebra"] = ("wild", "land"), ["monkey"] = ("wild", "land"),
        ["gorilla"] = ("wild", "land"), ["bear"] = ("wild", "land"), ["hippopotamus"] = ("wild", "both"),
        ["rhinoceros"] = ("wild", "land"), ["crocodile"] = ("wild", "both"), ["kangaroo"] = ("wild", "land"),
        ["leopard"] = ("wild", "land"), ["panda"] = ("wild", "land"),

        ["fish"] = ("sea", "water"), ["tropical_fish"] = ("sea", "water"), ["blowfish"] = ("sea", "water"),
        ["octopus"] = ("sea", "water"), ["whale"] = ("sea", "water"), ["dolphin"] = ("sea", "water"),
        ["crab"] = ("sea", "water"), ["shark"] = ("sea", "water"), ["turtle"] = ("sea", "both"),
        ["seal"] = ("sea", "both"), ["jellyfish"] = ("sea", "water"), ["squid"] = ("sea", "water"),
        ["shrimp"] = ("sea", "water"), ["lobster"] = ("sea", "water"),
    };

    /// <summary>
    /// A null argument leaves that column open. Where(lives: "land") gives 24 animals, 12 from the
    /// farm and 12 wild.
    /// </summary>
    private static IEnumerable<string> Where(string? set = null, string? lives = null) =>
        s_truth.Where(kv => (set == null || kv.Value.Set == set) && (lives == null || kv.Value.Lives == lives)).Select(kv => kv.Key);

    [Fact]
    public void Every_animal_is_tagged_farm_or_wild_and_land_or_water_as_the_list_says()
    {
        // Sorted lists are compared, so an animal added to the catalogue must be entered in the
        // table too, and one filed twice fails.
        Assert.Equal(s_truth.Keys.Order(StringComparer.Ordinal), Catalogue.Animals.Select(a => a.Picture).Order(StringComparer.Ordinal));
        foreach (var a in Catalogue.Animals)
        {
            var (set, lives) = s_truth[a.Picture];
            Assert.True(set == "farm" == a.IsFarm, $"{a.Picture} is filed as {(a.IsFarm ? "farm" : "not farm")}");
            // Compares the category's enum name in lower case with the table's words, so renaming
            // a category means changing the table.
            Assert.True(set == a.Category.ToString().ToLowerInvariant(), $"{a.Picture} is in the {a.Category} set");
            // For the animals marked "both", such as duck and seal, either filing is accepted.
            if (lives != "both") Assert.True(lives == "land" == a.OnLand, $"{a.Picture} is filed as living {(a.OnLand ? "on land" : "in water")}");
        }
    }

    [Fact]
    public void Wild_farm_levels_give_the_savanna_pieces_wild_animals_and_the_farm_pieces_farm_animals_every_one_each_game()
    {
        var levels = Levels("Pzl_WildFarm", 1).Single();
        Assert.All(levels, l =>
        {
            // The order of the names matters: the first two are sprDrag1 and sprDrag2, the
            // savanna's pieces, and the last two are the farm's.
            Assert.All(l[..2], p => Assert.Equal("wild", s_truth[p].Set));
            Assert.All(l[2..], p => Assert.Equal("farm", s_truth[p].Set));
        });
        // Equal sorted lists mean that each animal comes exactly once: 14 wild and 14 farm
        // animals, two of each to a level, make seven levels.
        Assert.Equal(Where("wild").Concat(Where("farm")).Order(StringComparer.Ordinal), levels.SelectMany(l => l).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Land_water_levels_give_each_side_its_own_animals_never_one_in_doubt_and_over_a_few_games_every_one()
    {
        // One game cannot show all the land animals. The 12 water animals, two to a level, allow
        // six levels, and these have room for only 12 of the 24 land animals. The water side is
        // therefore checked in each game and the land side over all six.
        var games = Levels("Pzl_LandWater", 1, replays: 6);
        foreach (var levels in games)
        {
            Assert.All(levels, l =>
            {
                Assert.All(l[..2], p => Assert.Equal("land", s_truth[p].Lives));
                Assert.All(l[2..], p => Assert.Equal("water", s_truth[p].Lives));
            });
            var shown = levels.SelectMany(l => l).ToList();
            // Counts both sides together, so no animal may come back in a later level of the same
            // game.
            Assert.Equal(shown.Count, shown.Distinct().Count());
            Assert.Equal(Where(lives: "water").Order(StringComparer.Ordinal), levels.SelectMany(l => l[2..]).Order(StringComparer.Ordinal));
        }
        Assert.Empty(Where(lives: "land").Except(games.SelectMany(g => g.SelectMany(l => l))));
    }

    [Fact]
    public void Memory_panels_hold_a_farm_a_wild_and_a_sea_animal_and_over_a_few_games_every_one()
    {
        var games = Levels("Pzl_Matcher", 1, replays: 8);
        foreach (var panels in games)
        {
            // The sets are sorted before comparing, so the three animals may stand in any order on
            // the panel.
            Assert.All(panels, p => Assert.Equal(["farm", "sea", "wild"], p.Select(a => s_truth[a].Set).Order(StringComparer.Ordinal)));
            var shown = panels.SelectMany(p => p).ToList();
            Assert.Equal(shown.Count, shown.Distinct().Count());
        }
        // Covers the whole table, including the animals marked "both", since living in doubt
        // between land and water does not matter in this game.
        Assert.Empty(s_truth.Keys.Except(games.SelectMany(g => g.SelectMany(p => p))));
    }

    /// <summary>
    /// Played again, a game brings other animals together: of the groups of the first game, at most
    /// one comes back as it was. Fixed groups only change their order.
    /// </summary>
    [Theory]
    [InlineData("Pzl_WildFarm", 1)]
    [InlineData("Pzl_WildFarm", 5)]
    [InlineData("Pzl_LandWater", 1)]
    [InlineData("Pzl_LandWater", 5)]
    [InlineData("Pzl_Matcher", 1)]
    [InlineData("Pzl_Matcher", 5)]
    public void A_replay_deals_other_groups(string scene, int seed)
    {
        var games = Levels(scene, seed, replays: 2);
        // Sorting the names makes a group the same whatever its slots, such as
        // "cow+lion+pig+tiger", and the set forgets the order of the levels. Only a true change of
        // company counts as another group.
        static HashSet<string> Groups(List<string[]> g) => g.Select(l => string.Join("+", l.Order(StringComparer.Ordinal))).ToHashSet();
        var again = Groups(games[0]);
        // IntersectWith shrinks the set in place, so the message below takes the total from
        // games[0].
        again.IntersectWith(Groups(games[1]));
        Assert.True(again.Count <= 1, $"{again.Count} of {games[0].Count} groups came back: {string.Join(", ", again)}");
    }

    [Fact]
    public void Each_animal_game_has_as_many_levels_in_every_category_and_no_animal_twice()
    {
        // The category names complete the scene names, as in Pzl_2_Farm. Each level here holds one
        // animal, so l[0] is the whole level, and the three categories must agree in their number
        // of levels.
        foreach (var game in new[] { "Pzl_2_", "Pzl_3_" })
        {
            var counts = new[] { "Farm", "Wild", "Marine" }.Select(w =>
            {
                var levels = Levels(game + w, 1).Single();
                Assert.Equal(levels.Count, levels.Select(l => l[0]).Distinct().Count());
                return levels.Count;
            }).ToList();
            Assert.True(counts.Distinct().Count() == 1, $"{game}: {string.Join(", ", counts)} levels");
        }
    }

    /// <summary>The animals (picture names) of every level of <paramref name="scene"/>, as authored, for each of <paramref name="replays"/> loads on one host.</summary>
    private static List<List<string[]>> Levels(string scene, int seed, int replays = 1)
    {
        // Host and preferences are made once and kept for all the loads. A new host for each load
        // would start from the same seed again and would not test a replay.
        var host = new HeadlessHost(TestContent.AllScenes, seed, PreferenceStore.InMemory());
        var games = new List<List<string[]>>();
        for (int i = 0; i < replays; i++)
        {
            // The levels are read right after loading, with no frame stepped in between.
            host.Load(scene);
            var s = host.Scene;
            // The first puzzle script found decides how levels are read. The last kind knows its
            // animal only by the whitened sprite, so the ending is cut off: "cow_white" becomes
            // "cow". A scene with no known script throws, because an empty list would let the
            // Assert.All checks pass without testing anything.
            List<string[]> levels =
                s.FindComponent<PuzzleWFScript>() is { } wf ? [.. wf.puzzles.Select(l => new[] { l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4 }.Select(x => x.Name).ToArray())]
                : s.FindComponent<PuzzleWLScript>() is { } wl ? [.. wl.puzzles.Select(l => new[] { l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4 }.Select(x => x.Name).ToArray())]
                : s.FindComponent<ZobMatcherScript>() is { } m ? [.. m.matcherPanels.Select(p => p.sprHalfs.Select(x => x.Name).ToArray())]
                : s.FindComponent<Puzzle2x3Script>() is { } six ? [.. six.puzzles.Select(l => new[] { l.spriteAll.Name })]
                : s.FindComponent<Puzzle3Script>() is { } four ? [.. four.puzzles.Select(l => new[] { l.sprImgWhite.Name[..^"_white".Length] })]
                : throw new InvalidOperationException("no levels in " + scene);
            games.Add(levels);
        }
        return games;
    }
}

using Quorrel.Content;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Growth;

/// <summary>
/// The levels of the steps above the first, as the scenes author them: each level of the size of
/// its step with no animal twice; at the top, shape matching puts look-alike outlines together, the
/// wild/farm game pairs a farm animal with a wild one of its family, and the land/water game brings
/// its crossovers to both sides, while every animal still goes to the side the catalogue gives it.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class StepLevelTests
{
    public StepLevelTests() => GameStatics.Reset();

    // The either-way animals the land/water game never deals, at any step.
    private static readonly string[] s_eitherWay = ["duck", "goose", "hippopotamus", "crocodile", "seal", "turtle"];

    private static Animal A(string picture) => Catalogue.AnimalOfPicture(picture)!;

    // Pairs of animals in a level that share a family.
    private static int LookAlikePairs(IEnumerable<Animal> level) =>
        level.GroupBy(a => a.Family).Sum(g => g.Count() * (g.Count() - 1) / 2);

    [Fact]
    public void Every_animal_has_a_family_that_holds_another_animal()
    {
        Assert.All(Catalogue.Animals, a =>
        {
            Assert.False(string.IsNullOrEmpty(a.Family), a.Picture);
            Assert.True(Catalogue.Animals.Count(b => b.Family == a.Family) >= 2, $"{a.Picture} has no look-alike");
        });
    }

    [Theory]
    [InlineData(AnimalCategory.Farm)]
    [InlineData(AnimalCategory.Wild)]
    [InlineData(AnimalCategory.Sea)]
    public void Shape_matching_levels_grow_to_six_outlines_and_at_the_top_six_that_look_alike(AnimalCategory c)
    {
        var design = AnimalLevels.ShapeLevels(c, 1);
        var up = AnimalLevels.ShapeLevels(c, 2);
        var top = AnimalLevels.ShapeLevels(c, 3);

        Assert.True(up.Average(l => l.Animals.Length) > design.Average(l => l.Animals.Length));
        Assert.InRange(up.Max(l => l.Animals.Length), 6, 6);
        Assert.All(top, l => Assert.Equal(6, l.Animals.Length));
        foreach (var level in up.Concat(top))
        {
            Assert.Equal(level.Animals.Length, level.Animals.Distinct().Count());
            Assert.All(level.Animals, p => Assert.Equal(c, A(p).Category));
            Assert.True(level.Candidates.Length >= level.Animals.Length, string.Join(",", level.Animals));
            Assert.Equal(level.Candidates.Length, level.Candidates.Distinct().Count());
        }
        // At the top the outlines look alike: at least two look-alike pairs a level, more than a step below has.
        Assert.All(top, l => Assert.True(LookAlikePairs(l.Animals.Select(A)) >= 2, string.Join(",", l.Animals)));
        Assert.True(top.Average(l => LookAlikePairs(l.Animals.Select(A))) > up.Average(l => LookAlikePairs(l.Animals.Select(A))));
    }

    public static TheoryData<string, int, int> SortingSteps => new()
    {
        // scene            step levels-at-least
        { "Pzl_WildFarm",    2, 4 },
        { "Pzl_WildFarm",    3, 3 },
        { "Pzl_LandWater",   2, 4 },
        { "Pzl_LandWater",   3, 3 },
    };

    [Theory]
    [MemberData(nameof(SortingSteps))]
    public void Sorting_levels_hold_more_animals_each_on_its_own_side_and_at_the_top_the_easily_confused(string scene, int step, int levels)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var dealt = Levels(scene, step, seed);
            int perSide = step + 1;
            Assert.Equal(levels, dealt.Count);
            var all = dealt.SelectMany(l => l).ToList();
            Assert.Equal(all.Count, all.Distinct().Count());
            foreach (var level in dealt)
            {
                Assert.Equal(2 * perSide, level.Length);
                var (left, right) = (level[..perSide], level[perSide..]);
                if (scene == "Pzl_WildFarm")
                {
                    Assert.All(left, a => Assert.False(a.IsFarm, a.Picture));
                    Assert.All(right, a => Assert.True(a.IsFarm, a.Picture));
                    if (step == GrowthRule.TopStep)
                    {
                        // A farm animal beside a wild animal of its own family: the cat and the tiger.
                        int pairs = left.Sum(w => right.Count(f => f.Family == w.Family) > 0 ? 1 : 0);
                        Assert.True(pairs >= MixedLevels.LookAlikePairs, $"seed {seed}: {string.Join(",", level.Select(a => a.Picture))}");
                    }
                }
                else
                {
                    Assert.All(left, a => Assert.True(a.OnLand, a.Picture));
                    Assert.All(right, a => Assert.False(a.OnLand, a.Picture));
                    Assert.DoesNotContain(level, a => s_eitherWay.Contains(a.Picture));
                    if (step == GrowthRule.TopStep)
                    {
                        Assert.Contains(left, a => a.Crossover);
                        Assert.Contains(right, a => a.Crossover);
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(2, 5, 4)]
    [InlineData(3, 4, 6)]
    public void Memory_panels_hold_more_pairs_of_every_set_with_no_animal_twice(int step, int panels, int pairs)
    {
        var dealt = Levels("Pzl_Matcher", step, 2);

        Assert.Equal(panels, dealt.Count);
        Assert.All(dealt, p => Assert.Equal(pairs, p.Length));
        Assert.All(dealt, p => Assert.Equal([AnimalCategory.Farm, AnimalCategory.Wild, AnimalCategory.Sea], p.Select(a => a.Category).Distinct().Order()));
        var all = dealt.SelectMany(p => p).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    // The animals of each level of scene at step, as the scene authored them for a game of seed.
    private static List<Animal[]> Levels(string scene, int step, int seed)
    {
        var host = new HeadlessHost(TestContent.AllScenes, seed, StepRig.At(scene, step));
        host.Load(scene);
        var s = host.Scene;
        return s.FindComponent<PuzzleWFScript>() is { } wf ? [.. wf.puzzles.Select(l => Of([l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4, .. l.moreDrags]))]
            : s.FindComponent<PuzzleWLScript>() is { } wl ? [.. wl.puzzles.Select(l => Of([l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4, .. l.moreDrags]))]
            : [.. s.FindComponent<ZobMatcherScript>()!.matcherPanels.Select(p => Of(p.sprHalfs))];
    }

    private static Animal[] Of(IEnumerable<Quorrel.Engine.Graphics.Sprite> sprites) => [.. sprites.Select(x => A(x.Name))];
}

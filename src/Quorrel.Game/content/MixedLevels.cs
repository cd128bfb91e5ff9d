using Quorrel.Engine.Time;

namespace Quorrel.Content;

/// <summary>
/// The animals of the three mixed games and how their levels are dealt. Each time a scene is built
/// it authors its levels afresh: the pool's animals are shuffled and dealt into groups, so a replay
/// brings other animals together (and, where a game has fewer places than its pool, other animals
/// altogether); the driver then shuffles the levels' order as usual.
///
/// - Wild/farm: seven levels of two wild and two farm animals, every animal of both sets each game.
/// - Land/water: six levels of two land and two water animals; every water animal each game, and
///   twelve of the land animals, drawn anew each game.
/// - Memory: seven panels of a farm, a wild and a sea animal, drawn anew each game.
///
/// A step up (<see cref="SortingSize"/>, <see cref="MemorySize"/>) gives fewer levels of more animals,
/// so a game lasts about as long: six animals a level, then eight; the memory game eight cards a
/// panel, then twelve. At the top step the sorting games bring in the animals easiest to put on the
/// wrong side, as the catalogue tags them: each wild/farm level puts two farm animals beside wild ones
/// of their own family (the cat and the tiger, the horse and the zebra), and each land/water level
/// holds crossovers on both sides (the dog that swims, the crab that walks).
/// </summary>
internal static class MixedLevels
{
    public const int WildFarmLevels = 7;
    public const int LandWaterLevels = 6;
    public const int MemoryPanels = 7;

    /// <summary>Look-alike pairs from the two sides in each wild/farm level of the top step.</summary>
    public const int LookAlikePairs = 2;

    /// <summary>A sorting game's levels at <paramref name="step"/>, and the animals of each side in one.</summary>
    public static (int Levels, int PerSide) SortingSize(int step, int firstLevels) => step switch
    {
        <= 1 => (firstLevels, 2),
        2 => (4, 3),
        _ => (3, 4),
    };

    /// <summary>The memory game's panels at <paramref name="step"/>, and the pairs on one.</summary>
    public static (int Panels, int Pairs) MemorySize(int step) => step switch
    {
        <= 1 => (MemoryPanels, 3),
        2 => (5, 4),
        _ => (4, 6),
    };

    // Animals a child could fairly place on either side of the land/water game; it leaves them out
    // so that no level is in doubt.
    private static readonly HashSet<string> s_eitherWay = new(StringComparer.Ordinal)
    {
        "duck", "goose", "hippopotamus", "crocodile", "seal", "turtle",
    };

    /// <summary>The wild animals of the savanna.</summary>
    public static IReadOnlyList<Animal> Wild => Catalogue.Animals.Where(a => !a.IsFarm && a.OnLand).ToArray();

    /// <summary>The animals of the farm.</summary>
    public static IReadOnlyList<Animal> Farm => Catalogue.Animals.Where(a => a.IsFarm).ToArray();

    /// <summary>The land animals of the land/water game.</summary>
    public static IReadOnlyList<Animal> Land => Catalogue.Animals.Where(a => a.OnLand && !s_eitherWay.Contains(a.Picture)).ToArray();

    /// <summary>The water animals of the land/water game.</summary>
    public static IReadOnlyList<Animal> Water => Catalogue.Animals.Where(a => !a.OnLand && !s_eitherWay.Contains(a.Picture)).ToArray();

    /// <summary>The wild/farm levels at <paramref name="step"/>: for each, its wild animals then as many farm animals.</summary>
    public static Animal[][] WildFarm(GameRandom deal, int step = 1)
    {
        var (levels, perSide) = SortingSize(step, WildFarmLevels);
        var wild = Dealt(Wild, deal);
        var farm = Dealt(Farm, deal);
        if (step >= GrowthRule.TopStep) (wild, farm) = LookAlikesFirst(wild, farm, levels, perSide);
        return Sides(wild, farm, levels, perSide);
    }

    /// <summary>The land/water levels at <paramref name="step"/>: for each, its land animals then as many water animals.</summary>
    public static Animal[][] LandWater(GameRandom deal, int step = 1)
    {
        var (levels, perSide) = SortingSize(step, LandWaterLevels);
        var land = Dealt(Land, deal);
        var water = Dealt(Water, deal);
        if (step >= GrowthRule.TopStep) (land, water) = (CrossoversSpread(land, levels, perSide), CrossoversSpread(water, levels, perSide));
        return Sides(land, water, levels, perSide);
    }

    /// <summary>The memory panels at <paramref name="step"/>: for each, a farm, a wild and a sea animal, and again in that order for more pairs.</summary>
    public static Animal[][] Memory(GameRandom deal, int step = 1)
    {
        var (panels, pairs) = MemorySize(step);
        Animal[][] sets =
        [
            Dealt(Catalogue.Of(AnimalCategory.Farm), deal),
            Dealt(Catalogue.Of(AnimalCategory.Wild), deal),
            Dealt(Catalogue.Of(AnimalCategory.Sea), deal),
        ];
        // Each set gives one animal to every third pair of a panel.
        int fromEach = (pairs + sets.Length - 1) / sets.Length;
        int n = Math.Min(panels, sets.Min(s => s.Length) / fromEach);
        var used = new int[sets.Length];
        var result = new Animal[n][];
        for (int p = 0; p < n; p++)
        {
            result[p] = new Animal[pairs];
            for (int j = 0; j < pairs; j++)
            {
                int set = j % sets.Length;
                result[p][j] = sets[set][used[set]++];
            }
        }
        return result;
    }

    /// <summary>
    /// A source for one scene's deal, seeded with one draw of the game's random source, so that the
    /// deal follows the game's seed and takes one draw of it, however many the deal itself makes: the
    /// drivers' own draws come after that one.
    /// </summary>
    public static GameRandom DealFor(GameRandom game) => new(game.Range(0, int.MaxValue));

    // Levels of perSide animals of a, then perSide of b, taken in order.
    private static Animal[][] Sides(Animal[] a, Animal[] b, int levels, int perSide)
    {
        int n = Math.Min(levels, Math.Min(a.Length, b.Length) / perSide);
        return Enumerable.Range(0, n).Select(l => a.Skip(perSide * l).Take(perSide).Concat(b.Skip(perSide * l).Take(perSide)).ToArray()).ToArray();
    }

    // Reorders both dealt sides so that each level's first animals on either side are look-alike
    // pairs: a wild and a farm animal of one family, the first family partner still free in the
    // deal's order. The rest keep the deal's order.
    private static (Animal[] Wild, Animal[] Farm) LookAlikesFirst(Animal[] wild, Animal[] farm, int levels, int perSide)
    {
        var pairs = new List<(Animal Wild, Animal Farm)>();
        var taken = new HashSet<Animal>();
        foreach (var f in farm)
        {
            if (pairs.Count == levels * LookAlikePairs) break;
            var w = wild.FirstOrDefault(x => x.Family == f.Family && !taken.Contains(x));
            if (w == null) continue;
            pairs.Add((w, f));
            taken.Add(w);
            taken.Add(f);
        }
        var restWild = new Queue<Animal>(wild.Where(a => !taken.Contains(a)));
        var restFarm = new Queue<Animal>(farm.Where(a => !taken.Contains(a)));
        var w2 = new List<Animal>();
        var f2 = new List<Animal>();
        int next = 0;
        for (int l = 0; l < levels; l++)
            for (int k = 0; k < perSide; k++)
            {
                bool pair = k < LookAlikePairs && next < pairs.Count;
                w2.Add(pair ? pairs[next].Wild : restWild.Dequeue());
                f2.Add(pair ? pairs[next++].Farm : restFarm.Dequeue());
            }
        return ([.. w2, .. restWild], [.. f2, .. restFarm]);
    }

    // Reorders a dealt side so that its crossovers are spread over the levels, one level after
    // another, each level's first places going to them; the rest keep the deal's order.
    private static Animal[] CrossoversSpread(Animal[] side, int levels, int perSide)
    {
        var crossovers = side.Where(a => a.Crossover).ToList();
        var plain = new Queue<Animal>(side.Where(a => !a.Crossover));
        var result = new List<Animal>();
        for (int l = 0; l < levels; l++)
        {
            var mine = crossovers.Where((_, i) => i % levels == l).Take(perSide).ToList();
            result.AddRange(mine);
            for (int k = mine.Count; k < perSide && plain.Count > 0; k++) result.Add(plain.Dequeue());
        }
        result.AddRange(plain);
        result.AddRange(crossovers.Where(a => !result.Contains(a)));
        return [.. result];
    }

    // The pool shuffled, in a copy.
    private static Animal[] Dealt(IReadOnlyList<Animal> pool, GameRandom deal)
    {
        var a = pool.ToArray();
        deal.Shuffle(a);
        return a;
    }
}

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
/// </summary>
internal static class MixedLevels
{
    public const int WildFarmLevels = 7;
    public const int LandWaterLevels = 6;
    public const int MemoryPanels = 7;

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

    /// <summary>The wild/farm levels: for each, two wild animals then two farm animals.</summary>
    public static Animal[][] WildFarm(GameRandom deal) => Pairs(Dealt(Wild, deal), Dealt(Farm, deal), WildFarmLevels);

    /// <summary>The land/water levels: for each, two land animals then two water animals.</summary>
    public static Animal[][] LandWater(GameRandom deal) => Pairs(Dealt(Land, deal), Dealt(Water, deal), LandWaterLevels);

    /// <summary>The memory panels: for each, a farm, a wild and a sea animal.</summary>
    public static Animal[][] Memory(GameRandom deal)
    {
        var farm = Dealt(Catalogue.Of(AnimalCategory.Farm), deal);
        var wild = Dealt(Catalogue.Of(AnimalCategory.Wild), deal);
        var sea = Dealt(Catalogue.Of(AnimalCategory.Sea), deal);
        int n = Math.Min(MemoryPanels, Math.Min(farm.Length, Math.Min(wild.Length, sea.Length)));
        return Enumerable.Range(0, n).Select(p => new[] { farm[p], wild[p], sea[p] }).ToArray();
    }

    /// <summary>
    /// A source for one scene's deal, seeded with one draw of the game's random source, so that the
    /// deal follows the game's seed and takes one draw of it, however many the deal itself makes: the
    /// drivers' own draws come after that one.
    /// </summary>
    public static GameRandom DealFor(GameRandom game) => new(game.Range(0, int.MaxValue));

    private static Animal[][] Pairs(Animal[] a, Animal[] b, int levels)
    {
        int n = Math.Min(levels, Math.Min(a.Length, b.Length) / 2);
        return Enumerable.Range(0, n).Select(l => new[] { a[2 * l], a[2 * l + 1], b[2 * l], b[2 * l + 1] }).ToArray();
    }

    // The pool shuffled, in a copy.
    private static Animal[] Dealt(IReadOnlyList<Animal> pool, GameRandom deal)
    {
        var a = pool.ToArray();
        deal.Shuffle(a);
        return a;
    }
}

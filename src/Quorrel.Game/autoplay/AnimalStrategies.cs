namespace Quorrel.Autoplay;

/// <summary>Strategies of the shape-matching, six-part and four-piece puzzles.</summary>
public static class AnimalStrategies
{
    /// <summary>Registers the animal games' strategies (they replace the plain drag-piece strategy).</summary>
    public static void Register(StrategyRegistry registry)
    {
    }
}

namespace Quorrel.Autoplay;

/// <summary>Strategies of the two sorting games and the memory game.</summary>
public static class MixedStrategies
{
    /// <summary>Registers the mixed games' strategies (they replace the plain drag-piece strategy).</summary>
    public static void Register(StrategyRegistry registry)
    {
    }
}

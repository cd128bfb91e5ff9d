namespace Quorrel.Autoplay;

/// <summary>
/// How the bot plays one game: it looks at the scene for what is presented (pieces, cards) and where
/// it belongs, and plays one move through the bot's pointer input.
/// </summary>
public interface IAutoplayStrategy
{
    /// <summary>
    /// Plays the next move if one can be made now (a drag or a tap through <paramref name="bot"/>)
    /// and returns true; returns false when there is nothing to do yet, and the bot waits a little
    /// before it asks again.
    /// </summary>
    bool TryMove(AutoplayBot bot);
}

/// <summary>Strategies by scene name. A later registration of a name replaces an earlier one.</summary>
public sealed class StrategyRegistry
{
    private readonly Dictionary<string, Func<IAutoplayStrategy>> _byScene = new(StringComparer.Ordinal);

    /// <summary>Registers the strategy made by <paramref name="make"/> for <paramref name="scene"/>.</summary>
    public void Add(string scene, Func<IAutoplayStrategy> make) => _byScene[scene] = make;

    /// <summary>Whether a strategy is registered for <paramref name="scene"/>.</summary>
    public bool Has(string scene) => _byScene.ContainsKey(scene);

    /// <summary>A fresh strategy for <paramref name="scene"/>, or null when none is registered.</summary>
    public IAutoplayStrategy? Create(string scene) => _byScene.TryGetValue(scene, out var make) ? make() : null;

    /// <summary>The scenes with a strategy.</summary>
    public IEnumerable<string> Scenes => _byScene.Keys;
}

/// <summary>The game's strategies.</summary>
public static class AutoplayStrategies
{
    /// <summary>A registry of every game's strategy, the runner's own: the drag-piece strategy for the drag games, then each game's own.</summary>
    public static StrategyRegistry Build()
    {
        var r = new StrategyRegistry();
        foreach (var scene in GameScenes.Games)
            if (scene != "Pzl_Matcher") r.Add(scene, () => new DragPiecesStrategy());
        AnimalStrategies.Register(r);
        MixedStrategies.Register(r);
        return r;
    }
}

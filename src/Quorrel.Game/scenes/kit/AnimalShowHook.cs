using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// Runs its actions each time its object comes on screen (shown, or its parent shown). Objects that
/// carry one are hidden while the scene is built, so only the game's own shows count.
/// </summary>
public sealed class AnimalShowHook : Component
{
    private readonly List<Action> _onShown = [];

    /// <summary>Adds <paramref name="action"/> to what runs when the object is shown.</summary>
    public AnimalShowHook WhenShown(Action action)
    {
        _onShown.Add(action);
        return this;
    }

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        foreach (var a in _onShown) a();
    }
}

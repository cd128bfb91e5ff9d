using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>Runs its action once, when the scene has started (after the components created before it).</summary>
public sealed class AnimalStartHook : Component
{
    /// <summary>What runs at the start.</summary>
    public Action? Started;

    /// <inheritdoc/>
    protected override void OnStart() => Started?.Invoke();
}

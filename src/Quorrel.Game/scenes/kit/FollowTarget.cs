using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>Keeps its object on another object's world position, every frame.</summary>
public sealed class FollowTarget : Component
{
    /// <summary>The object followed.</summary>
    public SceneObject? Target;

    /// <inheritdoc/>
    protected override void OnFrame() => Snap();

    /// <summary>Moves onto the target at once.</summary>
    public void Snap()
    {
        if (Target != null) GameObject.Position = Target.Position;
    }
}

namespace Quorrel.Engine.Components;

/// <summary>
/// A component that looks at the game's state and acts on what has changed (scene cues). The scene asks
/// it, in creation order with the layouts, at the start of every frame before the pointer is read and
/// again at the end of the frame, so what it switches holds for the next input.
/// </summary>
public interface IStateWatch
{
    /// <summary>Looks at the state and acts on what has changed since the last look.</summary>
    void Look();
}

namespace Quorrel.Engine.Components;

/// <summary>A component that advances after the frame's ticks and delayed calls (transitions, particles).</summary>
public interface IAnimated
{
    /// <summary>Moves the animation on by <paramref name="dt"/> seconds.</summary>
    void Advance(float dt);
}

using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>One ready-made tap effect: its object (moved to the tap), its burst and its sound.</summary>
public sealed class ParticleObj
{
    /// <summary>The effect's object.</summary>
    public SceneObject? GO;

    /// <summary>The burst.</summary>
    public ParticleEffect? PS;

    /// <summary>The burst's sound.</summary>
    public AudioSource? AS;

    /// <summary>Moves the effect to <paramref name="position"/> (world units), then plays the burst and its sound.</summary>
    public void playAtPosition(Vector3 position)
    {
        if (GO != null) GO.Position = position;
        PS?.Play();
        AS?.Play();
    }
}

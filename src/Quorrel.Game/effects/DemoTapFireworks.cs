using Quorrel.Engine.Components;
using Quorrel.Engine.Input;

namespace Quorrel;

/// <summary>The tap fireworks without the parents' switch: every tap on its element makes a burst.</summary>
public sealed class DemoTapFireworks : Component, IPointerDownHandler
{
    /// <summary>The first pool.</summary>
    public ParticleObj[] particleArray = [];

    /// <summary>When set, each tap draws which pool to use.</summary>
    public bool secondArray;

    /// <summary>Chance, in tenths, that a tap uses the second pool.</summary>
    public int rate = 2;

    /// <summary>The second pool.</summary>
    public ParticleObj[] particle2Array = [];

    private int curPartIdx = -1;
    private int nrParticles;
    private int curPartIdx2 = -1;
    private int nrParticles2;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        curPartIdx = -1;
        nrParticles = particleArray.Length;
        curPartIdx2 = -1;
        nrParticles2 = particle2Array.Length;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) =>
        TapFireworksPools.PlayNext(Random, secondArray, rate, particleArray, ref curPartIdx, nrParticles,
            particle2Array, ref curPartIdx2, nrParticles2, e.Position);
}

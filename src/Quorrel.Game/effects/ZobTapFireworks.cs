using Quorrel.Engine.Components;
using Quorrel.Engine.Input;

namespace Quorrel;

/// <summary>
/// A small burst with a sound wherever a finger goes down on its element, when the parents'
/// tap-effects switch allows it. Bursts come from one or two pools of ready-made effects, each pool
/// used in turn, so quick taps show several bursts at once.
/// </summary>
public sealed class ZobTapFireworks : Component, IPointerDownHandler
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
    private ZobSettingsManager? settingsManager;
    private bool allowTapFx;

    /// <summary>Whether taps make effects now.</summary>
    public bool AllowsTapFx => allowTapFx;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        settingsManager = ZobSettingsManager.For(Runtime);
        if (settingsManager != null) allowTapFx = settingsManager.tapFxFlag == 1;
        curPartIdx = -1;
        nrParticles = particleArray.Length;
        curPartIdx2 = -1;
        nrParticles2 = particle2Array.Length;
    }

    /// <summary>Takes the permission from the tap-effects switch again (the parents' area calls it after a flip).</summary>
    public void refreshTapFxFlag() => allowTapFx = settingsManager != null && settingsManager.tapFxFlag == 1;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        if (!allowTapFx) return;
        TapFireworksPools.PlayNext(Random, secondArray, rate, particleArray, ref curPartIdx, nrParticles,
            particle2Array, ref curPartIdx2, nrParticles2, e.Position);
    }
}

/// <summary>The pool choice and turn-taking shared by the tap fireworks and their demo version.</summary>
internal static class TapFireworksPools
{
    public static void PlayNext(Quorrel.Engine.Time.GameRandom random, bool secondArray, int rate,
        ParticleObj[] first, ref int firstIdx, int firstCount,
        ParticleObj[] second, ref int secondIdx, int secondCount, System.Numerics.Vector3 at)
    {
        bool useSecond = secondArray && random.Range(0, 10) < rate;
        if (useSecond)
        {
            // A pool emptied after start has nothing to play; the tap does nothing rather than fail.
            int n = Math.Min(secondCount, second.Length);
            if (n <= 0) return;
            secondIdx = secondIdx + 1 < n ? secondIdx + 1 : 0;
            second[secondIdx]?.playAtPosition(at);
        }
        else
        {
            int n = Math.Min(firstCount, first.Length);
            if (n <= 0) return;
            firstIdx = firstIdx + 1 < n ? firstIdx + 1 : 0;
            first[firstIdx]?.playAtPosition(at);
        }
    }
}

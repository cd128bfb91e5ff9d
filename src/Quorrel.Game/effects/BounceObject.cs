using System.Numerics;
using Quorrel.Engine.Components;

/// <summary>
/// Swings decorations back and forth, each along its own direction on a sine wave that starts where
/// the element stands when it is switched on. Elements are switched on and off by index.
/// </summary>
public class BounceObject : Component
{
    public bool Move = true;
    public MovingObject[] objArray = [];
    private bool[] animatedArray = [];
    private float[] timeCorrection = [];
    private MovingObject co;
    private int i;
    private int length;

    /// <summary>Whether element <paramref name="idx"/> is switched on.</summary>
    public bool IsAnimated(int idx) => idx >= 0 && idx < animatedArray.Length && animatedArray[idx];

    /// <inheritdoc/>
    protected override void OnStart()
    {
        length = objArray.Length;
        animatedArray = new bool[length];
        timeCorrection = new float[length];
    }

    /// <summary>Switches element <paramref name="idx"/> on, centred where it stands now, at phase 0.</summary>
    public void startAnimationForPzlIdx(int idx)
    {
        if (idx < 0 || idx >= length) return;
        animatedArray[idx] = true;
        objArray[idx].startPos = objArray[idx].objTransform.Position;
        timeCorrection[idx] = Time.TimeSinceSceneLoad;
    }

    /// <summary>Switches element <paramref name="idx"/> off where it stands.</summary>
    public void stopAnimationForPzlIdx(int idx)
    {
        if (idx < 0 || idx >= length) return;
        animatedArray[idx] = false;
    }

    /// <summary>Switches element <paramref name="idx"/> off where it stands.</summary>
    public void suspendElement(int idx) => stopAnimationForPzlIdx(idx);

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (!Move) return;
        float now = Time.TimeSinceSceneLoad;
        for (i = 0; i < length; i++)
        {
            if (!animatedArray[i]) continue;
            co = objArray[i];
            float t = now - timeCorrection[i];
            co.objTransform.Position = co.startPos + co.direction * (co.MoveRange * MathF.Sin(t * co.MoveSpeed));
        }
    }
}

using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;

/// <summary>Makes a set of elements pulse together: their scale swells and shrinks on one sine wave about 1.</summary>
public class ZoomSinLoop : Component
{
    public SceneObject[] trArray = [];
    public float zoomFactor;
    private int i;
    private int length;
    private Vector3 scaler;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        length = trArray.Length;
        scaler = new Vector3(zoomFactor, zoomFactor, 1);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var scale = Vector3.One + scaler * MathF.Sin(Time.TimeSinceSceneLoad);
        for (i = 0; i < length; i++) trArray[i].LocalScale = scale;
    }
}

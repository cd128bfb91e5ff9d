using System.Numerics;
using Quorrel.Engine.Scenes;

/// <summary>One bouncing element of a <see cref="BounceObject"/>: its axis, amplitude, speed and centre.</summary>
public class MovingObject
{
    public Vector3 direction;
    public float MoveRange = 20f;
    public float MoveSpeed = 1f;
    public SceneObject objTransform;
    public Vector3 startPos;
}

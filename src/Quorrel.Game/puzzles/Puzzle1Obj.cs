using System.Numerics;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// One level of the shape-matching puzzle: the pictures to drag, the outlines they belong on, the
/// outlines' objects (the pieces' targets) and the candidate places the outlines are dealt to.
/// </summary>
public sealed class Puzzle1Obj
{
    /// <summary>Pieces in the level.</summary>
    public int nrItems;

    /// <summary>Picture of piece i.</summary>
    public Sprite[] dragSprites = [];

    /// <summary>Picture of destination i.</summary>
    public Sprite[] destSprites = [];

    /// <summary>The target of piece i: the object of destination i.</summary>
    public SceneObject[] destTransforms = [];

    /// <summary>Candidate anchored positions of the destinations (x and y); reordered each time the level is laid out.</summary>
    public Vector3[] destPositions = [];
}

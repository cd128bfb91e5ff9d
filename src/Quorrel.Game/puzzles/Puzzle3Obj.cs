using System.Numerics;
using Quorrel.Engine.Graphics;

namespace Quorrel;

/// <summary>
/// One level of the four-piece picture puzzle: the four pieces (which are also the pictures of their
/// places), the pale guide the main picture shows, and where the four places lie on it.
/// </summary>
public sealed class Puzzle3Obj
{
    public Sprite sprDrag1;
    public Sprite sprDrag2;
    public Sprite sprDrag3;
    public Sprite sprDrag4;
    public Sprite sprImgWhite;
    public Vector3 dest1Position;
    public Vector3 dest2Position;
    public Vector3 dest3Position;
    public Vector3 dest4Position;
    /// <summary>The pieces past the fourth, in a picture cut finer (a game grown with the child).</summary>
    public Sprite[] moreDrags = [];
    /// <summary>Where the places of the pieces past the fourth lie, in the same order.</summary>
    public Vector3[] morePositions = [];
}

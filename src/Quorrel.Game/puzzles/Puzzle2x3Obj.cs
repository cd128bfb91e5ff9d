using Quorrel.Engine.Graphics;

namespace Quorrel;

/// <summary>One level of the six-part picture puzzle: the six parts of a picture (or more) and the whole picture.</summary>
public sealed class Puzzle2x3Obj
{
    public Sprite sprite1;
    public Sprite sprite2;
    public Sprite sprite3;
    public Sprite sprite4;
    public Sprite sprite5;
    public Sprite sprite6;
    public Sprite spriteAll;
    /// <summary>The parts past the sixth, in a picture cut finer (a game grown with the child).</summary>
    public Sprite[] moreSprites = [];
}

using Quorrel.Engine.Graphics;

namespace Quorrel;

/// <summary>
/// One level of the land/water sorting game: the pictures of pieces 0 to 3. Each picture must belong
/// to the area of its piece.
/// </summary>
public class PuzzleWLObj
{
    public Sprite sprDrag1;
    public Sprite sprDrag2;
    public Sprite sprDrag3;
    public Sprite sprDrag4;
    /// <summary>The pictures of pieces 4 and on, in a level of more than four (a game grown with the child).</summary>
    public Sprite[] moreDrags = [];
}

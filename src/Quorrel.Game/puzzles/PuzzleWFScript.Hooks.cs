using Quorrel.Engine.Components;

namespace Quorrel;

// Stand-in until the game's driver is written; delete this file when PuzzleWFScript.cs lands.
public partial class PuzzleWFScript : Component
{
    public int matchingPart(int idx) => 0;
}

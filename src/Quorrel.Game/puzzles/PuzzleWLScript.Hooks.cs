using Quorrel.Engine.Components;

namespace Quorrel;

// Stand-in until the game's driver is written; delete this file when PuzzleWLScript.cs lands.
public partial class PuzzleWLScript : Component
{
    public void matchingPart(int idx) { }
}

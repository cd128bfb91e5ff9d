using Quorrel.Engine.Components;

namespace Quorrel;

// Stand-in until the game's driver is written; delete this file when Puzzle2x3Script.cs lands.
public partial class Puzzle2x3Script : Component
{
    public void matchedPart(int idx) { }
}

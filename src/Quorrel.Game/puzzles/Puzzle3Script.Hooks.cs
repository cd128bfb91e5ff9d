using Quorrel.Engine.Components;

namespace Quorrel;

// Stand-in until the game's driver is written; delete this file when Puzzle3Script.cs lands.
public partial class Puzzle3Script : Component
{
    public void matchingPart(int idx) { }
}

using Quorrel.Engine.Components;

namespace Quorrel;

// Stand-in until the game's driver is written; delete this file when Puzzle1Script.cs lands.
public partial class Puzzle1Script : Component
{
    public int matchingPart(int idx) => 0;
}

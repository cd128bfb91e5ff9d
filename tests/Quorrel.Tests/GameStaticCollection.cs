namespace Quorrel.Tests;

/// <summary>
/// Tests that touch the game's one static settings instance run in this collection, one at a time,
/// and reset the instance first (see <see cref="GameStatics.Reset"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "game statics";
}

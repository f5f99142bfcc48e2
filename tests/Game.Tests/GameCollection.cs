namespace Dezar.Game.Tests;

/// <summary>The game components share class-wide slots, so their tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}

namespace Throng.Game.Tests.Support;

/// <summary>Tests that touch the static hubs and the managers' single instances run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

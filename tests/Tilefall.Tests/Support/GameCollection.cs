namespace Tilefall.Tests.Support;

/// <summary>Tests that touch the game's statics run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}

namespace Tilefall.Window.Tests;

/// <summary>Every window test, one after another, sharing the one window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

namespace FuseArena.Desktop.Tests;

/// <summary>Every test that draws shares one window, one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

namespace Engine.Raylib.Tests;

/// <summary>Every test here shares the one window a process can have, and runs one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

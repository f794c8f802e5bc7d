namespace Engine.Desktop.Tests;

/// <summary>Window tests share one display, since opening a server per test is slow.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}

namespace Engine.Tests.Window;

/// <summary>Window tests share one native window, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Window";
}

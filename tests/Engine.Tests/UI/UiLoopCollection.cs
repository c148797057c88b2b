namespace Engine.Tests.UI;

/// <summary>Tests that run a game loop: only one loop may exist at a time, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiLoopCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "UI game loop";
}

namespace Engine.Tests.Frame;

/// <summary>Tests that run a game loop: one loop exists at a time, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLoopCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Engine game loop";
}

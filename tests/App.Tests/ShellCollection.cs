namespace TessaroApp.Tests;

/// <summary>Every test that touches the static services or the frame loop runs in this one collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "Shell";
}

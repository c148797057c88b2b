namespace TessaroCore.Tests;

/// <summary>Every test that touches the static services runs in this one collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CoreServicesCollection
{
    public const string Name = "CoreServices";
}

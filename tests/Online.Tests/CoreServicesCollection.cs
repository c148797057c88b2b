using Tessaro.Tests.Shared.Core;

namespace TessaroOnline.Tests;

/// <summary>Every test that touches the static services runs in this one collection, one at a time.</summary>
[CollectionDefinition(CoreServicesTest.CollectionName, DisableParallelization = true)]
public sealed class CoreServicesCollection;

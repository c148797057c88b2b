namespace TessaroServer.Tests;

// Every test here runs on both stores, and the PostgreSQL run of a test skips itself (with the reason) where no
// PostgreSQL server is given: a skip needs the skippable attributes, so within this project these names stand for them.

/// <summary>A test that may skip itself with <see cref="Skip"/>.</summary>
public sealed class FactAttribute : SkippableFactAttribute;

/// <summary>A table of tests each of which may skip itself with <see cref="Skip"/>.</summary>
public sealed class TheoryAttribute : SkippableTheoryAttribute;

namespace TessaroCore.Seeds;

/// <summary>Handler of <see cref="SeedProvider.NewSeedCreated"/>; runs on the generator's worker thread.</summary>
public delegate void NewSeedCreatedHandler();

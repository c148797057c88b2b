using System.Globalization;
using System.Text.Json.Serialization;

namespace TessaroCore.Seeds;

/// <summary>A stocked layout seed with the solve rate found for it; (0, 0) stands for no seed.</summary>
public readonly struct StoredSeed : IEquatable<StoredSeed>
{
    /// <summary>Makes a stocked seed.</summary>
    [JsonConstructor]
    public StoredSeed(int seed, double solveRate)
    {
        Seed = seed;
        SolveRate = solveRate;
    }

    /// <summary>Layout seed of a mined stage with shuffle seed 0.</summary>
    [JsonPropertyName("Seed")][JsonRequired] public int Seed { get; init; }

    /// <summary>The solve rate found for it with 10 tries.</summary>
    [JsonPropertyName("SolveRate")][JsonRequired] public double SolveRate { get; init; }

    /// <summary>Seed and rate are both non-zero.</summary>
    [JsonIgnore] public bool IsCalculated => Seed != 0 && SolveRate != 0.0;

    /// <inheritdoc/>
    public bool Equals(StoredSeed other) => Seed == other.Seed && SolveRate.Equals(other.SolveRate);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is StoredSeed other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Seed, SolveRate);

    /// <inheritdoc/>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}({1})", Seed, SolveRate);
}

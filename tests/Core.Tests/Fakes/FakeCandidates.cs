using System.Collections.Concurrent;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace TessaroCore.Tests.Fakes;

/// <summary>
/// Stands in for rated mined stages in the generator: seeds come from a counter, and each seed's quick and
/// precise rates from a script, so the generator's decisions can be followed without real searches.
/// </summary>
internal sealed class FakeCandidates
{
    private int _nextSeed;

    /// <summary>(quick rate, precise rate) of a seed; a rate of 0 means the search finds no solution.</summary>
    public Func<int, (double Quick, double Precise)> Rates { get; set; } = _ => (0.7, 0.7);

    /// <summary>Awaited inside every search; lets a test hold the worker in the middle of a search.</summary>
    public Func<SearchOptions, Task>? DuringSearch { get; set; }

    public ConcurrentQueue<(StageSize Size, int Seed)> Made { get; } = new();

    public void Install()
    {
        SeedProvider.SeedSource = () => Interlocked.Increment(ref _nextSeed);
        SeedProvider.CandidateFactory = (size, seed) =>
        {
            Made.Enqueue((size, seed));
            return new Candidate(this, seed);
        };
    }

    /// <summary>Rates cycling through the given values, the same for both checks.</summary>
    public static Func<int, (double, double)> Cycle(params double[] rates) => seed => (rates[(seed - 1) % rates.Length], rates[(seed - 1) % rates.Length]);

    private sealed class Candidate(FakeCandidates owner, int seed) : ISeedCandidate
    {
        public int Seed { get; } = seed;

        public double SolveRate { get; private set; }

        public async Task<bool> SearchSolveRateAsync(SearchOptions searchOptions, int timeOut, bool needRecalc)
        {
            await Task.Yield();
            if (owner.DuringSearch is { } during)
            {
                await during(searchOptions);
            }
            if (searchOptions.IsCanceled)
            {
                SolveRate = 0;
                return false;
            }
            var (quick, precise) = owner.Rates(Seed);
            SolveRate = needRecalc ? precise : quick;
            return SolveRate > 0;
        }
    }
}

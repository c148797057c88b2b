using System.Collections.ObjectModel;
using System.Globalization;
using TessaroCore.Data;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroCore.Seeds;

/// <summary>
/// The stock of rated layout seeds per offered stage size and difficulty (first in, first out, at most five
/// each), stored as "nextSeed.dat", and its background generator. Every access to the stock is under one lock.
/// </summary>
public static partial class SeedProvider
{
    /// <summary>The stock file in the data folder.</summary>
    public const string SeedFileName = "nextSeed.dat";

    /// <summary>Most seeds one list holds.</summary>
    public const int MaxStoreSeedCount = 5;

    /// <summary>A list with fewer seeds is insufficient and is refilled first.</summary>
    public const int MinNeedCalculateStockSeedCount = 3;

    /// <summary>Share of the processors the generator's searches may use.</summary>
    public const double LoadFactor = 0.2;

    private const string OldNextSeedsKey = "NextSeeds";

    private static readonly object s_lock = new();
    private static Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> s_storedSeeds = new();

    // Counts every change of the stock (under the lock), so a store knows whether its copy is still current.
    private static long s_changeCount;
    private static volatile bool s_isSaved = true;
    private static IUserDataAdapter? s_userDataAdapter;

    /// <summary>The offered stage sizes, in the order given to <see cref="InitializeAsync"/>.</summary>
    public static IReadOnlyList<StageSize> AvailableStageSizes { get; private set; } = Array.Empty<StageSize>();

    /// <summary>The stock has been restored.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The file holds the present stock.</summary>
    public static bool IsSaved => s_isSaved;

    /// <summary>Optional sink of diagnostic messages.</summary>
    public static Action<string>? Logger { get; set; }

    /// <summary>Keeps the adapter and the offered sizes, then restores the stock.</summary>
    public static async Task InitializeAsync(IUserDataAdapter userDataAdapter, IEnumerable<StageSize> availableStageSizes)
    {
        s_userDataAdapter = userDataAdapter ?? throw new ArgumentNullException(nameof(userDataAdapter));
        ArgumentNullException.ThrowIfNull(availableStageSizes);
        var sizes = availableStageSizes.ToArray();
        if (sizes.Length == 0)
        {
            throw new ArgumentException("availableStageSizes is empty", nameof(availableStageSizes));
        }
        AvailableStageSizes = new ReadOnlyCollection<StageSize>(sizes);
        await RestoreSeedsAsync();
        IsInitialized = true;
    }

    /// <summary>Length of one list; for Unspecified the sum over the size's lists.</summary>
    public static int GetStockCount(StageSize stageSize, Difficulty difficulty = Difficulty.Unspecified)
    {
        CheckAvailableStageSize(stageSize);
        lock (s_lock)
        {
            var lists = s_storedSeeds[stageSize];
            if (difficulty != Difficulty.Unspecified)
            {
                return lists.TryGetValue(difficulty, out var list) ? list.Count : 0;
            }
            return lists.Values.Sum(list => list.Count);
        }
    }

    /// <summary>The essential difficulty of the size that most needs seeds (fewest, easiest first among equals); Unspecified when none needs any.</summary>
    public static Difficulty GetInsufficientDifficulty(StageSize stageSize)
    {
        // OrderBy is stable, so equal stocks keep the ascending order of the difficulties.
        return DifficultyExtension.EssentialDifficulties[stageSize]
            .Select(d => (Difficulty: d, Count: GetStockCount(stageSize, d)))
            .Where(p => p.Count < MinNeedCalculateStockSeedCount)
            .OrderBy(p => p.Count)
            .Select(p => p.Difficulty)
            .DefaultIfEmpty(Difficulty.Unspecified)
            .First();
    }

    /// <summary>The first essential difficulty of the size without any seed; Unspecified when none.</summary>
    public static Difficulty GetEmptyDifficulty(StageSize stageSize)
    {
        foreach (var difficulty in DifficultyExtension.EssentialDifficulties[stageSize])
        {
            if (GetStockCount(stageSize, difficulty) == 0)
            {
                return difficulty;
            }
        }
        return Difficulty.Unspecified;
    }

    /// <summary>Takes the oldest seed of a list (for Unspecified, of a random non-empty list); the empty value when there is none.</summary>
    public static StoredSeed GetNextSeedCandidate(StageSize stageSize, Difficulty difficulty = Difficulty.Unspecified)
    {
        CheckAvailableStageSize(stageSize);
        StoredSeed taken;
        lock (s_lock)
        {
            var lists = s_storedSeeds[stageSize];
            List<StoredSeed>? list;
            if (difficulty != Difficulty.Unspecified)
            {
                lists.TryGetValue(difficulty, out list);
            }
            else
            {
                var nonEmpty = lists.Values.Where(l => l.Count > 0).ToArray();
                list = nonEmpty.Length == 0 ? null : nonEmpty[Random.Shared.Next(nonEmpty.Length)];
            }
            if (list is null || list.Count == 0)
            {
                return default;
            }
            taken = list[0];
            list.RemoveAt(0);
            MarkChanged();
        }
        Log(Format("Find stored seed {0} for [{1}].", taken, difficulty));
        return taken;
    }

    /// <summary>Files a rated seed under the class of its own rate, unless the rate is unclassifiable, the seed is 0, the list is full or already holds it.</summary>
    public static void RegisterSeed(StageSize stageSize, int seed, double solveRate)
    {
        CheckAvailableStageSize(stageSize);
        var difficulty = DifficultyExtension.GetDifficulty(solveRate);
        if (difficulty == Difficulty.Unspecified || seed == 0)
        {
            Log(Format("No store seed {0} for [{1}].", seed, difficulty));
            return;
        }
        string message;
        lock (s_lock)
        {
            var list = s_storedSeeds[stageSize][difficulty];
            if (list.Count >= MaxStoreSeedCount)
            {
                message = Format("Dispose seed for [{0}][{1}] due to full of capacity.", stageSize, difficulty);
            }
            else if (list.Any(stored => stored.Seed == seed))
            {
                message = Format("seed {0} is Already stored at {1}", seed, difficulty);
            }
            else
            {
                list.Add(new StoredSeed(seed, solveRate));
                MarkChanged();
                message = Format("Store to {0}.", difficulty);
            }
        }
        Log(message);
    }

    /// <summary>Replaces the stock by empty lists for every offered size and every difficulty; the saved mark is not changed.</summary>
    public static void ClearStoredSeeds()
    {
        lock (s_lock)
        {
            var stock = new Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>>();
            foreach (var size in AvailableStageSizes)
            {
                stock[size] = DifficultyExtension.DifficultiesWithoutUnspecified.ToDictionary(d => d, _ => new List<StoredSeed>());
            }
            s_storedSeeds = stock;
        }
    }

    /// <summary>Raises <see cref="InvalidStageSizeException"/> for a size that is not offered.</summary>
    public static void CheckAvailableStageSize(StageSize stageSize)
    {
        if (!AvailableStageSizes.Contains(stageSize))
        {
            throw new InvalidStageSizeException(Format("{0} is not Available.", stageSize));
        }
    }

    // Call under s_lock.
    private static void MarkChanged()
    {
        s_changeCount++;
        s_isSaved = false;
    }

    private static void Log(string message) => Logger?.Invoke(message);

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

using TessaroCore.Data;
using TessaroCore.Tools;
using VarnokPuzzle.Board;

namespace TessaroCore.Seeds;

public static partial class SeedProvider
{
    private const int StoreAttempts = 3;
    private const int StoreRetryDelayMilliseconds = 100;

    // One store at a time: a copy is written before any later copy is taken, so an older stock never
    // replaces a newer one on disk. Replaced only by the test reset, so a store left in flight by an ended
    // run (its write waiting for a main loop that is gone) cannot hold back the stores of the next one.
    private static SemaphoreSlim s_storeGate = new(1, 1);

    /// <summary>
    /// Writes the stock when it is unsaved, up to three attempts 100 ms apart. True when there was nothing to
    /// store or this call wrote it; the saved mark turns true only when the written copy holds every change.
    /// </summary>
    public static async Task<bool> StoreSeedsAsync()
    {
        if (s_isSaved)
        {
            return true;
        }
        // Released as taken: the gate of this store, whatever the field holds by then.
        var gate = s_storeGate;
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (s_isSaved)
            {
                // Another caller stored the stock while this one waited.
                return true;
            }
            for (var attemptsLeft = StoreAttempts; ;)
            {
                try
                {
                    Log("try storing now");
                    Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> copy;
                    long copiedChange;
                    lock (s_lock)
                    {
                        copy = CopyStock(s_storedSeeds);
                        copiedChange = s_changeCount;
                    }
                    var adapter = s_userDataAdapter ?? throw new InvalidOperationException("SeedProvider is not initialized");
                    if (!await adapter.SaveFileAsync(SeedFileName, copy).ConfigureAwait(false))
                    {
                        throw new InvalidOperationException("IUserDataAdapter#SaveFileAsync return false.");
                    }
                    lock (s_lock)
                    {
                        if (s_changeCount == copiedChange)
                        {
                            s_isSaved = true;
                        }
                    }
                    Log("Store seed completed.");
                    return true;
                }
                catch (Exception e)
                {
                    Log(Format("Store failed : {0}", attemptsLeft));
                    Log(e.Message);
                    s_isSaved = false;
                }
                await CoreTime.Delay(StoreRetryDelayMilliseconds).ConfigureAwait(false);
                attemptsLeft--;
                if (attemptsLeft <= 0 || s_isSaved)
                {
                    return false;
                }
            }
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Reads the stock from "nextSeed.dat"; a missing or unreadable file gives empty lists and deletes the old key "NextSeeds".</summary>
    public static async Task RestoreSeedsAsync()
    {
        try
        {
            var adapter = s_userDataAdapter ?? throw new InvalidOperationException("SeedProvider is not initialized");
            var read = await adapter.ReadFileAsync<Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>>>(SeedFileName).ConfigureAwait(false);
            lock (s_lock)
            {
                if (read is null)
                {
                    throw new InvalidOperationException("nextSeed.dat could not be read.");
                }
                var isRepaired = RepairStock(read);
                s_storedSeeds = CompleteStock(read);
                s_changeCount++;
                // A repaired stock is written back at the next store.
                s_isSaved = !isRepaired;
            }
            // The sink is outside code: it never runs while the stock lock is held.
            Log("restore seed complete.");
        }
        catch (Exception e)
        {
            Log("stored seed is cleared due to error.");
            Log(e.Message);
            ClearStoredSeeds();
            s_userDataAdapter?.Delete(OldNextSeedsKey);
        }
    }

    /// <summary>
    /// Makes a stock read from the file one that the registering could have built: seeds that are no seed
    /// (seed or rate 0, a rate outside (0, 1]) dropped, seeds filed under another class than their rate's moved
    /// to their own, a seed twice in one list kept once, and no list longer than <see cref="MaxStoreSeedCount"/>
    /// (the oldest kept). Returns whether anything changed.
    /// </summary>
    private static bool RepairStock(Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> read)
    {
        var isRepaired = false;
        foreach (var lists in read.Values)
        {
            if (lists is null)
            {
                continue;
            }
            var seeds = lists.Where(list => list.Key != Difficulty.Unspecified && list.Value is not null).SelectMany(list => list.Value.Select(seed => (Filed: list.Key, Seed: seed))).ToList();
            var repaired = new Dictionary<Difficulty, List<StoredSeed>>();
            foreach (var (filed, seed) in seeds)
            {
                var own = DifficultyExtension.GetDifficulty(seed.SolveRate);
                if (seed.Seed == 0 || own == Difficulty.Unspecified || seed.SolveRate <= 0.0)
                {
                    isRepaired = true;
                    continue;
                }
                isRepaired |= own != filed;
                if (!repaired.TryGetValue(own, out var list))
                {
                    list = new List<StoredSeed>();
                    repaired[own] = list;
                }
                if (list.Count >= MaxStoreSeedCount || list.Exists(stored => stored.Seed == seed.Seed))
                {
                    isRepaired = true;
                    continue;
                }
                list.Add(seed);
            }
            foreach (var difficulty in lists.Keys.ToList())
            {
                lists[difficulty] = repaired.GetValueOrDefault(difficulty) ?? new List<StoredSeed>();
            }
            foreach (var (difficulty, list) in repaired)
            {
                lists[difficulty] = list;
            }
        }
        return isRepaired;
    }

    private static Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> CompleteStock(
        Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> read)
    {
        foreach (var size in read.Keys.ToList())
        {
            var lists = read[size] ??= new();
            lists.Remove(Difficulty.Unspecified);
            foreach (var difficulty in lists.Keys.ToList())
            {
                lists[difficulty] ??= new();
            }
        }
        foreach (var size in AvailableStageSizes)
        {
            if (!read.TryGetValue(size, out var lists))
            {
                lists = new();
                read[size] = lists;
            }
            foreach (var difficulty in DifficultyExtension.DifficultiesWithoutUnspecified)
            {
                lists.TryAdd(difficulty, new List<StoredSeed>());
            }
        }
        return read;
    }

    private static Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> CopyStock(
        Dictionary<StageSize, Dictionary<Difficulty, List<StoredSeed>>> stock) =>
        stock.ToDictionary(size => size.Key, size => size.Value.ToDictionary(d => d.Key, d => new List<StoredSeed>(d.Value)));
}

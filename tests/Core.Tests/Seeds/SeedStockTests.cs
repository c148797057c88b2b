/*
 * Checks the stock of rated seeds that SeedProvider keeps per stage size and difficulty, and the
 * file it is stored in. Tests register and take seeds through the provider, or write a file text
 * first and initialize from it, then read counts, taken seeds, the stored JSON and IsSaved. That
 * flag ties them together: a change to the stock clears it, a store that wrote the current stock
 * sets it, and while it is set a store writes nothing. Later tests hold a write open through the
 * store's BeforeFileReplace hook to fix the order of overlapping stores.
 */
using System.Text.Json;
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Data;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Seeds;

public sealed class SeedStockTests : CoreServicesTest
{
    /// <summary>
    /// Leaves out L12_6 and L4_4, which the tests use as sizes that are not offered.
    /// </summary>
    private static readonly StageSize[] OfferedSizes =
        [StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12];

    private Task InitializeSeedsAsync() => SeedProvider.InitializeAsync(NewAdapter(), OfferedSizes);

    /// <summary>
    /// A missing file is a normal start: the offered sizes get empty lists, and the stock counts as
    /// saved because there is nothing to write. Initialization also removes the "NextSeeds"
    /// preference.
    /// </summary>
    [Fact]
    public async Task MissingFileGivesEmptyListsAndDeletesTheOldKey()
    {
        Store.SetPreferenceJson("NextSeeds", "old");
        await InitializeSeedsAsync();

        Assert.True(SeedProvider.IsInitialized);
        Assert.True(SeedProvider.IsSaved);
        Assert.Equal(OfferedSizes, SeedProvider.AvailableStageSizes);
        Assert.All(OfferedSizes, size => Assert.Equal(0, SeedProvider.GetStockCount(size)));
        Assert.False(Store.Preferences.ContainsKey("NextSeeds"));
    }

    /// <summary>
    /// ThrowsAsync wants the exact exception type, so the empty array must give a plain
    /// ArgumentException and not the null variant.
    /// </summary>
    [Fact]
    public async Task InitializationRefusesMissingArguments()
    {
        await Assert.ThrowsAsync<ArgumentNullException>(() => SeedProvider.InitializeAsync(null!, OfferedSizes));
        await Assert.ThrowsAsync<ArgumentNullException>(() => SeedProvider.InitializeAsync(NewAdapter(), null!));
        await Assert.ThrowsAsync<ArgumentException>(() => SeedProvider.InitializeAsync(NewAdapter(), Array.Empty<StageSize>()));
        Assert.False(SeedProvider.IsInitialized);
    }

    /// <summary>
    /// Both rates, 0.7 and 0.65, fall into Normal, so the two seeds share one list and the order of
    /// registering decides. Taking a seed removes it and marks the stock unsaved, since the file
    /// still holds it.
    /// </summary>
    [Fact]
    public async Task SeedsAreTakenOldestFirst()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L14_6, 11, 0.7);
        SeedProvider.RegisterSeed(StageSize.L14_6, 22, 0.65);
        await SeedProvider.StoreSeedsAsync();
        Assert.True(SeedProvider.IsSaved);

        var taken = SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Normal);

        Assert.Equal(new StoredSeed(11, 0.7), taken);
        Assert.True(taken.IsCalculated);
        Assert.False(SeedProvider.IsSaved);
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Normal));
        Assert.Equal(new StoredSeed(22, 0.65), SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Normal));
    }

    /// <summary>
    /// Nothing was removed, so the stock must stay saved; otherwise a fruitless request would cause
    /// a needless write.
    /// </summary>
    [Fact]
    public async Task AnEmptyListGivesTheEmptyValueAndChangesNothing()
    {
        await InitializeSeedsAsync();
        var taken = SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Normal);

        Assert.Equal(default, taken);
        Assert.False(taken.IsCalculated);
        Assert.True(SeedProvider.IsSaved);
        Assert.Equal(default, SeedProvider.GetNextSeedCandidate(StageSize.L14_6));
    }

    /// <summary>
    /// Only the Easy list holds a seed, so an Unspecified request has to pass over the empty lists
    /// to find it.
    /// </summary>
    [Fact]
    public async Task AnyDifficultyTakesFromANonEmptyList()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.P8_10, 5, 0.9);
        Assert.Equal(new StoredSeed(5, 0.9), SeedProvider.GetNextSeedCandidate(StageSize.P8_10, Difficulty.Unspecified));
    }

    [Fact]
    public async Task RegisteringFilesByOwnRateAndRefusesDuplicatesZerosAndFullLists()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L16_7, 42, 0.85);
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L16_7, Difficulty.Easy));

        // Four refusals in a row: the same seed in the same class, a rate of zero, a seed of zero,
        // and a rate above 1. The count stays at 1.
        SeedProvider.RegisterSeed(StageSize.L16_7, 42, 0.85);
        SeedProvider.RegisterSeed(StageSize.L16_7, 43, 0.0);
        SeedProvider.RegisterSeed(StageSize.L16_7, 0, 0.85);
        SeedProvider.RegisterSeed(StageSize.L16_7, 44, 1.5);
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L16_7));

        // The same seed may stand in another class's list.
        SeedProvider.RegisterSeed(StageSize.L16_7, 42, 0.3);
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L16_7, Difficulty.VeryDifficult));

        // Easy already holds seed 42, so of these ten seeds 100 to 103 fill it up to five and the
        // other six are refused. With the one VeryDifficult seed the size then holds 6.
        for (var seed = 100; seed < 110; seed++)
        {
            SeedProvider.RegisterSeed(StageSize.L16_7, seed, 0.85);
        }
        Assert.Equal(SeedProvider.MaxStoreSeedCount, SeedProvider.GetStockCount(StageSize.L16_7, Difficulty.Easy));
        Assert.Equal(6, SeedProvider.GetStockCount(StageSize.L16_7, Difficulty.Unspecified));
    }

    /// <summary>
    /// A class counts as short below three seeds. The one with the fewest is returned, the easier
    /// one on a tie, and Unspecified when none is short.
    /// </summary>
    [Fact]
    public async Task InsufficientDifficultyIsTheFewestEasiestFirst()
    {
        await InitializeSeedsAsync();
        Fill(StageSize.L16_7, Difficulty.Easy, 2, 0.85);
        Fill(StageSize.L16_7, Difficulty.Difficult, 5, 0.5);

        // Normal and VeryDifficult both hold none, and Normal is the easier. VeryEasy is empty too
        // but is not returned, as it is not among the classes this size needs.
        Assert.Equal(Difficulty.Normal, SeedProvider.GetInsufficientDifficulty(StageSize.L16_7));

        Fill(StageSize.L16_7, Difficulty.Normal, 3, 0.7);
        Assert.Equal(Difficulty.VeryDifficult, SeedProvider.GetInsufficientDifficulty(StageSize.L16_7));
        Fill(StageSize.L16_7, Difficulty.VeryDifficult, 3, 0.3);
        // The needed classes now hold 2, 3, 5 and 3 seeds, so Easy is the fewest; one more seed
        // brings it to three and ends the shortage.
        Assert.Equal(Difficulty.Easy, SeedProvider.GetInsufficientDifficulty(StageSize.L16_7));
        Fill(StageSize.L16_7, Difficulty.Easy, 1, 0.86);
        Assert.Equal(Difficulty.Unspecified, SeedProvider.GetInsufficientDifficulty(StageSize.L16_7));
    }

    /// <summary>
    /// One seed is enough to pass over VeryEasy here, unlike the shortage check, which asks for
    /// three.
    /// </summary>
    [Fact]
    public async Task EmptyDifficultyIsTheFirstEssentialWithoutSeeds()
    {
        await InitializeSeedsAsync();
        Fill(StageSize.P8_10, Difficulty.VeryEasy, 1, 0.99);
        Assert.Equal(Difficulty.Easy, SeedProvider.GetEmptyDifficulty(StageSize.P8_10));
    }

    /// <summary>
    /// Reading, registering and starting all refuse a size that initialization did not offer.
    /// </summary>
    [Fact]
    public async Task SizesNotOfferedAreRefused()
    {
        await InitializeSeedsAsync();
        var error = Assert.Throws<InvalidStageSizeException>(() => SeedProvider.GetStockCount(StageSize.L12_6));
        Assert.Equal("L12_6 is not Available.", error.Message);
        Assert.Throws<InvalidStageSizeException>(() => SeedProvider.GetNextSeedCandidate(StageSize.L12_6));
        Assert.Throws<InvalidStageSizeException>(() => SeedProvider.RegisterSeed(StageSize.L12_6, 1, 0.5));
        Assert.Throws<InvalidStageSizeException>(() => SeedProvider.Refill(StageSize.L12_6, Difficulty.Easy));
        Assert.Throws<InvalidStageSizeException>(() => SeedProvider.Prepare(StageSize.L12_6));
        // The refusals must come before the target is recorded, or a later Restart would take up a
        // size without lists.
        Assert.Equal(StageSize.UNDEFINED, SeedProvider.TargetStageSize);
    }

    /// <summary>
    /// The store reports success because the file needs no change, not because it wrote one.
    /// </summary>
    [Fact]
    public async Task StoringASavedStockWritesNothing()
    {
        await InitializeSeedsAsync();
        Assert.True(await SeedProvider.StoreSeedsAsync());
        Assert.Equal(0, Store.SaveCount(SeedProvider.SeedFileName));
    }

    [Fact]
    public async Task SeedFileHasTheStoredShapeAndRestoresAfterARestart()
    {
        // German formatting writes a decimal comma, which would break the JSON numbers if the
        // current culture leaked into the file.
        using var culture = new CultureScope("de-DE");
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L14_6, 42, 0.85);
        SeedProvider.RegisterSeed(StageSize.L14_6, 43, 0.875);
        Assert.True(await SeedProvider.StoreSeedsAsync());

        var root = JsonDocument.Parse(Store.ReadText(SeedProvider.SeedFileName)!).RootElement;
        // Size names are compared sorted, so their order in the file is free. The difficulty names
        // below are compared as they stand, so their order is part of the format.
        Assert.Equal(OfferedSizes.Select(s => s.ToString()).Order(), root.EnumerateObject().Select(p => p.Name).Order());
        var l14 = root.GetProperty("L14_6");
        Assert.Equal(DifficultyExtension.DifficultiesWithoutUnspecified.Select(d => d.ToString()), l14.EnumerateObject().Select(p => p.Name));
        Assert.Equal("""[{"Seed":42,"SolveRate":0.85},{"Seed":43,"SolveRate":0.875}]""", l14.GetProperty("Easy").GetRawText());
        Assert.Equal("[]", root.GetProperty("P9_12").GetProperty("Ultimate").GetRawText());

        // Drops the stock held in memory, so that the seeds found below must come from the file.
        SeedProvider.ResetForTests();
        Store.SimulateRestart();
        await InitializeSeedsAsync();
        Assert.Equal(new StoredSeed(42, 0.85), SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L14_6));
    }

    /// <summary>
    /// Gaps are filled and not refused: a null list and an absent size both become empty lists that
    /// can be registered into. The L4_4 entry, a size not offered, does not spoil the rest. The
    /// seed under Unspecified is dropped, so the size counts 1.
    /// </summary>
    [Fact]
    public async Task RestoreCompletesMissingAndNullListsAndDropsUnspecified()
    {
        Store.WriteText(SeedProvider.SeedFileName,
            """{"L14_6":{"Easy":[{"Seed":7,"SolveRate":0.9}],"Unspecified":[{"Seed":8,"SolveRate":0.5}],"Normal":null},"L4_4":{}}""");
        await InitializeSeedsAsync();

        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L14_6));
        Assert.Equal(0, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Normal));
        Assert.Equal(0, SeedProvider.GetStockCount(StageSize.P10_12));
        SeedProvider.RegisterSeed(StageSize.L14_6, 9, 0.7);
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Normal));
        Assert.True(await SeedProvider.StoreSeedsAsync());
        var root = JsonDocument.Parse(Store.ReadText(SeedProvider.SeedFileName)!).RootElement;
        Assert.False(root.GetProperty("L14_6").TryGetProperty("Unspecified", out _));
    }

    [Fact]
    public async Task RestoreRepairsWhatRegisteringCouldNotHaveBuiltAndWritesItBack()
    {
        // Easy holds seven seeds (one twice, one of another class, one without rate, one zero seed);
        // Normal holds a seed whose rate is outside (0, 1].
        Store.WriteText(SeedProvider.SeedFileName, """
            {"L14_6":{
              "Easy":[{"Seed":1,"SolveRate":0.9},{"Seed":2,"SolveRate":0.85},{"Seed":1,"SolveRate":0.9},
                      {"Seed":3,"SolveRate":0.7},{"Seed":4,"SolveRate":0},{"Seed":0,"SolveRate":0.9},
                      {"Seed":5,"SolveRate":0.81},{"Seed":6,"SolveRate":0.82},{"Seed":7,"SolveRate":0.83},
                      {"Seed":8,"SolveRate":0.84}],
              "Normal":[{"Seed":9,"SolveRate":1.5}]}}
            """);
        await InitializeSeedsAsync();

        // The repaired stock differs from the file, so it counts as unsaved and the next store
        // will write it.
        Assert.False(SeedProvider.IsSaved);
        Assert.Equal(SeedProvider.MaxStoreSeedCount, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Easy));
        Assert.Equal(1, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Normal));
        // Seed 3 stood under Easy, but its rate of 0.7 belongs to Normal, so it was moved there.
        // Seed 9 with its rate of 1.5 was dropped, which leaves seed 3 alone in the list.
        Assert.Equal(new StoredSeed(3, 0.7), SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Normal));
        int[] easy = [.. Enumerable.Range(0, 5).Select(_ => SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Easy).Seed)];
        // After the duplicate, the moved seed and the two invalid ones are gone, 1, 2, 5, 6, 7 and
        // 8 remain in file order. The limit of five then cuts off 8.
        Assert.Equal([1, 2, 5, 6, 7], easy);
    }

    /// <summary>
    /// Each row breaks one rule: a seed without its values or without a rate, a seed number given
    /// as a string, a size key that is a number, in lower case or two names in one, a difficulty
    /// key in lower case or as a number, and a size that appears twice. One such flaw empties the
    /// whole stock, unlike the gaps and bad values that restoring repairs.
    /// </summary>
    [Theory]
    [InlineData("""{"L14_6":{"Easy":[{}]}}""")]
    [InlineData("""{"L14_6":{"Easy":[{"Seed":7}]}}""")]
    [InlineData("""{"L14_6":{"Easy":[{"Seed":"7","SolveRate":0.9}]}}""")]
    [InlineData("""{"11":{"Easy":[{"Seed":7,"SolveRate":0.9}]}}""")]
    [InlineData("""{"l14_6":{"Easy":[{"Seed":7,"SolveRate":0.9}]}}""")]
    [InlineData("""{"L14_6, L16_7":{"Easy":[{"Seed":7,"SolveRate":0.9}]}}""")]
    [InlineData("""{"L14_6":{"easy":[{"Seed":7,"SolveRate":0.9}]}}""")]
    [InlineData("""{"L14_6":{"2":[{"Seed":7,"SolveRate":0.9}]}}""")]
    [InlineData("""{"L14_6":{"Easy":[]},"L14_6":{"Easy":[{"Seed":7,"SolveRate":0.9}]}}""")]
    public async Task AFileWithALooseKeyOrAnIncompleteSeedIsRefusedWhole(string text)
    {
        Store.WriteText(SeedProvider.SeedFileName, text);
        await InitializeSeedsAsync();

        Assert.Equal(0, SeedProvider.GetStockCount(StageSize.L14_6));
        // The row with two names in one key also mentions L16_7, so that size must stay empty as
        // well.
        Assert.Equal(0, SeedProvider.GetStockCount(StageSize.L16_7));
        Assert.True(SeedProvider.IsSaved);
    }

    /// <summary>
    /// The stock counts as saved although the file does not match it, so a store without a new
    /// change leaves the unreadable text in place.
    /// </summary>
    [Fact]
    public async Task UnreadableFileClearsTheStockWithoutWritingIt()
    {
        Store.WriteText(SeedProvider.SeedFileName, "garbage");
        await InitializeSeedsAsync();
        Assert.Equal(0, SeedProvider.GetStockCount(StageSize.L14_6));
        Assert.True(SeedProvider.IsSaved);
        Assert.Equal("garbage", Store.ReadText(SeedProvider.SeedFileName));
    }

    [Fact]
    public async Task FailedWritesAreRetriedThenLeaveTheStockUnsaved()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L14_6, 42, 0.85);
        Store.FailingSaves.Add(SeedProvider.SeedFileName);
        var logs = new List<string>();
        SeedProvider.Logger = logs.Add;

        // Three attempts are made, and the log counts them down from 3 to 1 before the store gives
        // up and returns false. The stock keeps its seeds and stays unsaved.
        Assert.False(await RunWithClockAsync(SeedProvider.StoreSeedsAsync()));
        Assert.False(SeedProvider.IsSaved);
        Assert.Equal(new[] { "Store failed : 3", "Store failed : 2", "Store failed : 1" }, logs.Where(l => l.StartsWith("Store failed", StringComparison.Ordinal)));

        Store.FailingSaves.Clear();
        // Suspending stores again, and the seed was kept through the failure, so it now reaches
        // the file.
        await SeedProvider.SaveOnSuspendAsync();
        Assert.True(SeedProvider.IsSaved);
        Assert.Contains("42", Store.ReadText(SeedProvider.SeedFileName));
    }

    [Fact]
    public async Task AnOlderCopyNeverReplacesANewerOne()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L14_6, 1, 0.7);

        var firstWriteEntered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var releaseFirstWrite = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var writes = 0;
        // Holds back the first write alone: Increment returns 1 just once, so later writes pass
        // straight through.
        Store.BeforeFileReplace = async (_, _) =>
        {
            if (Interlocked.Increment(ref writes) == 1)
            {
                firstWriteEntered.SetResult();
                await releaseFirstWrite.Task;
            }
        };

        var older = Task.Run(SeedProvider.StoreSeedsAsync);
        await firstWriteEntered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        SeedProvider.RegisterSeed(StageSize.L14_6, 2, 0.7);
        var newer = Task.Run(SeedProvider.StoreSeedsAsync);
        // Gives the second store time to get as far as it can while the first is held; without the
        // pause the two might not overlap.
        await Task.Delay(100);
        releaseFirstWrite.SetResult();
        await Task.WhenAll(older, newer).WaitAsync(TimeSpan.FromSeconds(10));

        var normal = JsonDocument.Parse(Store.ReadText(SeedProvider.SeedFileName)!).RootElement.GetProperty("L14_6").GetProperty("Normal");
        // Seed 2 was registered after the first store had begun. If that older copy were written
        // last, the file would hold seed 1 alone.
        Assert.Equal(new[] { 1, 2 }, normal.EnumerateArray().Select(e => e.GetProperty("Seed").GetInt32()));
        Assert.True(SeedProvider.IsSaved);
    }

    [Fact]
    public async Task AChangeDuringAWriteLeavesTheStockUnsaved()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L14_6, 1, 0.7);
        Store.BeforeFileReplace = (_, _) =>
        {
            // Removes the hook before registering, so that the second store below runs without
            // another change in its middle.
            Store.BeforeFileReplace = null;
            SeedProvider.RegisterSeed(StageSize.L14_6, 2, 0.7);
            return Task.CompletedTask;
        };

        // The store succeeds, since its copy was written. The stock must still count as unsaved,
        // because seed 2 came after the copy was taken, or it would be missing from the file until
        // some later change.
        Assert.True(await SeedProvider.StoreSeedsAsync());
        Assert.False(SeedProvider.IsSaved);
        Assert.True(await SeedProvider.StoreSeedsAsync());
        Assert.True(SeedProvider.IsSaved);
        Assert.Contains("\"Seed\":2", Store.ReadText(SeedProvider.SeedFileName));
    }

    [Fact]
    public async Task AStoreLeftInFlightByAnEndedRunNeitherHoldsBackNorMarksSavedTheStockOfTheNextRun()
    {
        await InitializeSeedsAsync();
        SeedProvider.RegisterSeed(StageSize.L14_6, 1, 0.7);
        SeedProvider.RegisterSeed(StageSize.L14_6, 2, 0.7);

        // The write of the ended run waits for a main loop that is gone, until the very end of this test.
        var writeEntered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var goneLoop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Store.BeforeFileReplace = async (_, _) =>
        {
            writeEntered.TrySetResult();
            await goneLoop.Task;
        };
        var stale = Task.Run(SeedProvider.StoreSeedsAsync);
        await writeEntered.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // The reset begins a new run while the old store still hangs in its write. The next run
        // gets a store of its own, so the two writes go to different places.
        SeedProvider.ResetForTests();
        using var nextStore = new TestStore();
        await SeedProvider.InitializeAsync(new TestUserDataAdapter(nextStore), OfferedSizes);
        SeedProvider.RegisterSeed(StageSize.L14_6, 7, 0.7);
        // If the new store had to wait for the hanging one, this would run into the timeout.
        Assert.True(await SeedProvider.StoreSeedsAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("\"Seed\":7", nextStore.ReadText(SeedProvider.SeedFileName));

        // Makes the new stock unsaved before the old store is released. Otherwise IsSaved would
        // already be true, and a wrong mark from the old store could not be seen.
        SeedProvider.RegisterSeed(StageSize.L14_6, 8, 0.7);
        goneLoop.SetResult();
        await stale.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(SeedProvider.IsSaved);
    }

    /// <summary>
    /// A seed and a rate must both be non-zero to count as calculated. The German culture would
    /// print 0.85 with a comma, so the expected point shows that the text does not depend on it.
    /// </summary>
    [Theory]
    [InlineData(42, 0.85, true, "42(0.85)")]
    [InlineData(0, 0.85, false, "0(0.85)")]
    [InlineData(42, 0.0, false, "42(0)")]
    public void AStoredSeedPrintsInvariantlyAndIsCalculatedOnlyWithSeedAndRate(int seed, double rate, bool isCalculated, string text)
    {
        using var culture = new CultureScope("de-DE");
        var stored = new StoredSeed(seed, rate);
        Assert.Equal(isCalculated, stored.IsCalculated);
        Assert.Equal(text, stored.ToString());
    }

    [Fact]
    public async Task TheLogSinkNeverRunsUnderTheStockLock()
    {
        Store.WriteText(SeedProvider.SeedFileName, """{"L14_6":{"Easy":[{"Seed":7,"SolveRate":0.9}]}}""");
        var blocked = new List<string>();
        var logged = new List<string>();
        // Another thread must reach the stock while the sink runs; under the lock it would wait.
        SeedProvider.Logger = message =>
        {
            logged.Add(message);
            // Uses a second thread because .NET monitor locks let the owning thread in again, so a
            // direct call would pass even under the lock. A message whose check takes over five
            // seconds is noted as blocked.
            if (!Task.Run(ReachStock).Wait(TimeSpan.FromSeconds(5)))
            {
                blocked.Add(message);
            }
        };

        await SeedProvider.InitializeAsync(NewAdapter(), OfferedSizes);
        SeedProvider.RegisterSeed(StageSize.L14_6, 8, 0.9);
        // The repeat is meant to be refused, so that the duplicate message is logged too. The
        // calls around it bring out the messages for restoring, taking and storing.
        SeedProvider.RegisterSeed(StageSize.L14_6, 8, 0.9);
        SeedProvider.GetNextSeedCandidate(StageSize.L14_6, Difficulty.Easy);
        await SeedProvider.StoreSeedsAsync();

        Assert.Contains("restore seed complete.", logged);
        Assert.Contains("seed 8 is Already stored at Easy", logged);
        // Seed 7 came from the file and so is older than seed 8, which is why it is taken first.
        Assert.Contains("Find stored seed 7(0.9) for [Easy].", logged);
        Assert.Empty(blocked);
    }

    /// <summary>
    /// Catches just the missing key; any other exception would surface from Wait inside the log
    /// sink.
    /// </summary>
    private static void ReachStock()
    {
        try
        {
            SeedProvider.GetStockCount(StageSize.L14_6);
        }
        catch (KeyNotFoundException)
        {
            // Before the first restore there is no list yet; reaching the lock is what counts.
        }
    }

    /// <summary>
    /// Builds seed numbers from the difficulty and the current count, so a second call for the same
    /// list goes on where the first stopped and makes no duplicates. The rate must belong to the
    /// given difficulty: otherwise the count would not grow, the same number would come again and
    /// be refused.
    /// </summary>
    private static void Fill(StageSize size, Difficulty difficulty, int count, double rate)
    {
        for (var i = 0; i < count; i++)
        {
            SeedProvider.RegisterSeed(size, 1000 + (int)difficulty * 100 + SeedProvider.GetStockCount(size, difficulty), rate);
        }
    }
}

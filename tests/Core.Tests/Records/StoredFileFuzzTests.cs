/*
 * Stores real records and seeds, has Mutations.Of derive damaged copies from those texts and a few
 * handmade ones, and feeds each copy to the reader concerned. The record test parses the text
 * directly and skips a refused one, which comes back as null. The seed test goes through the store
 * instead: it resets SeedProvider, writes the damaged file, initializes again and then empties the
 * lists through the public calls. Neither test catches exceptions, so a reader that throws fails
 * its test.
 */
using System.Text.Json;
using Tessaro.Tests.Shared;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Records;

/// <summary>
/// The readers of "record.dat" and "nextSeed.dat", fed thousands of damaged copies of files the code wrote and
/// of the texts that once got through: they never throw, a text taken holds only what the game could have
/// written, and it writes back to a text that reads the same.
/// </summary>
public sealed class StoredFileFuzzTests : CoreServicesTest
{
    private const int Mutants = 2500;
    /// <summary>
    /// Constant, so that each run hands Mutations.Of the same arguments.
    /// </summary>
    private const int Seed = 20261227;

    private static readonly StageSize[] OfferedSizes =
        [StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12];

    [Fact]
    public async Task DamagedRecordTextsAreRefusedOrReadAsPossibleRecords()
    {
        await InitializeRecordsAsync();
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000);
        await Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 45_000);
        await Record.AddFailRecordAsync(StageSize.P8_10, Difficulty.Ultimate, 9_000);
        // Beside the file just written stand two handmade texts: one with a number as size key,
        // one with two names joined by a comma and times at the largest long value. Enum parsing
        // in .NET can take both kinds of key, so the reader has to refuse them itself.
        string[] sources =
        [
            Store.ReadText(Record.RecordFileName)!,
            """{"11":{"Easy":{"0":{"pc":1}}}}""",
            """{"L14_6, L16_7":{"Easy":{"0":{"pc":1,"cc":1,"csc":1,"mcsc":1,"bct":[5],"tct":9223372036854775807,"tpt":9223372036854775807}}}}""",
        ];

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            var table = RecordTableJson.TryParse(System.Text.Encoding.UTF8.GetString(damaged));
            if (table is null)
            {
                continue;
            }

            Assert.All(table, row => Assert.True(Enum.IsDefined(row.Key)));
            var written = JsonSerializer.Serialize(table, UserDataJson.Options);
            var reread = RecordTableJson.TryParse(written);
            Assert.NotNull(reread);
            // Compares texts, not tables, so that equality rests on what would be stored.
            Assert.Equal(written, JsonSerializer.Serialize(reread, UserDataJson.Options));
        }
    }

    [Fact]
    public async Task DamagedSeedFilesGiveOnlySeedsTheGeneratorCouldHaveStocked()
    {
        await SeedProvider.InitializeAsync(NewAdapter(), OfferedSizes);
        SeedProvider.RegisterSeed(StageSize.L14_6, 11, 0.9);
        SeedProvider.RegisterSeed(StageSize.L14_6, 12, 0.7);
        SeedProvider.RegisterSeed(StageSize.P8_10, -13, 0.03);
        Assert.True(await SeedProvider.StoreSeedsAsync());
        string[] sources = [Store.ReadText(SeedProvider.SeedFileName)!, """{"L14_6":{"Easy":[{}]}}"""];

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            // Each copy starts from a reset provider, so that the counts below come from this
            // file.
            SeedProvider.ResetForTests();
            Store.WriteText(SeedProvider.SeedFileName, System.Text.Encoding.UTF8.GetString(damaged));

            await SeedProvider.InitializeAsync(NewAdapter(), OfferedSizes);

            foreach (var size in OfferedSizes)
            {
                foreach (var difficulty in DifficultyExtension.DifficultiesWithoutUnspecified)
                {
                    Assert.InRange(SeedProvider.GetStockCount(size, difficulty), 0, SeedProvider.MaxStoreSeedCount);
                    var taken = new HashSet<int>();
                    // Each call removes the seed it returns, so the loop ends when the list is
                    // empty and the default value, with IsCalculated false, comes back.
                    for (var seed = SeedProvider.GetNextSeedCandidate(size, difficulty); seed.IsCalculated; seed = SeedProvider.GetNextSeedCandidate(size, difficulty))
                    {
                        Assert.Equal(difficulty, DifficultyExtension.GetDifficulty(seed.SolveRate));
                        Assert.True(taken.Add(seed.Seed), $"seed {seed} twice under {size} {difficulty}");
                    }
                }
            }
        }
    }
}

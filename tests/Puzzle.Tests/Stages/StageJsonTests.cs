/*
 * Checks the JSON text in which a suspended stage is kept. A mined stage's text holds its size,
 * seeds, rating and removal history but no tiles: reading regenerates the board from the seeds and
 * replays the removals. A free-set stage stores its starting tiles under "_ps_" instead of seeds.
 * The tests play a stage, write it, read it back and compare board snapshots, histories and the
 * rewritten text, and they expect null for text that cannot be turned into a stage.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class StageJsonTests
{
    [Fact]
    public void AnUnplayedStage_IsWrittenExactly_WhateverTheCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Finnish writes decimals with a comma, so a culture-dependent writer would produce
            // 0,8125 and break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("fi-FI");
            var stage = new MinedStage(StageSize.L14_6, 123456789, 0, 0.8125);
            Assert.Equal("{\"_ir_\":true,\"_sr_\":0.8125,\"_ss_\":11,\"_rh_\":[],\"_sd_\":123456789,\"_sf_\":0}",
                Tools.ToJsonString(stage));

            MinedStage read = Tools.ParseJsonStringToMinedStage(Tools.ToJsonString(stage))!;
            Assert.Equal(0, read.Step);
            Assert.Equal(0.8125, read.SolveRate);
        }
        finally
        {
            // The culture outlives the method on this thread, so it is restored even when an
            // assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The unsearched case has rate 0.0 because that is what a stage built without a rate reports;
    /// the equality check on the rate below relies on it.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L14_6, 987, 0, false, 0.0)]
    [InlineData(StageSize.L17_8, -5, 77, true, 0.1)]
    [InlineData(StageSize.P10_12, 2024, 3, true, 0.123456789012345)]
    [InlineData(StageSize.P8_10, 1, 1, true, 1.0)]
    public void APlayedStage_ReadsBackAsItWasWritten(StageSize size, int seed, int shuffleSeed, bool searched, double rate)
    {
        MinedStage stage = searched ? new MinedStage(size, seed, shuffleSeed, rate) : new MinedStage(size, seed, shuffleSeed);
        Play(stage, 7);
        string text = Tools.ToJsonString(stage)!;
        Assert.DoesNotContain(" ", text);

        // The history is stored in display orientation, whatever the size's inner orientation.
        int[] stored = JsonNode.Parse(text)!["_rh_"]!.AsArray().Select(node => (int)node!).ToArray();
        Assert.Equal(stage.GetRemovedPairs().Select(pair => pair.Index), stored);

        MinedStage read = Tools.ParseJsonStringToMinedStage(text)!;
        Assert.Equal(size, read.StageSize);
        Assert.Equal(seed, read.Seed);
        Assert.Equal(shuffleSeed, read.ShuffleSeed);
        Assert.Equal(searched, read.IsSearched);
        Assert.Equal(rate, read.SolveRate);
        Assert.Equal(stage.Step, read.Step);
        // A solving sample found earlier is not part of the text, so the stage read back has to
        // search for one again if asked.
        Assert.Null(read.HeldSample);
        PaiPair[] history = read.GetRemovedPairs();
        for (int i = 0; i < history.Length; i++)
        {
            // Pairs are shared objects, so the history read back holds the very same instances,
            // not equal copies.
            Assert.Same(stage.GetRemovedPairs()[i], history[i]);
        }
        Assert.Equal(StageTests.Snapshot(stage), StageTests.Snapshot(read));
        // Steps both stages back in lockstep, which shows that the boards in between were rebuilt
        // too, not just the last one.
        while (read.StepBack() is not null)
        {
            stage.StepBack();
            Assert.Equal(StageTests.Snapshot(stage), StageTests.Snapshot(read));
        }
        Assert.True(read.IsInitialState);
    }

    /// <summary>
    /// History entries may also be packed as first position index times 269 plus second, so
    /// positions 5 and 20 give 5 * 269 + 20 = 1365. Nothing else in the text marks the older form;
    /// the reader has to tell it from the numbers themselves.
    /// </summary>
    [Theory]
    [InlineData(StageSize.L14_6)]
    [InlineData(StageSize.P9_12)]
    public void TheOldPairPacking_IsStillRead(StageSize size)
    {
        var stage = new MinedStage(size, 31337, 0, 0.5);
        Play(stage, 6);
        IEnumerable<int> oldPacked = stage.GetRemovedPairs().Select(pair => pair.Position0.Index * 269 + pair.Position1.Index);
        string text = Tools.ToJsonString(stage)!;
        string oldText = ReplaceHistory(text, oldPacked);
        // Makes sure the history really was replaced; otherwise the rest would merely test the
        // current packing again.
        Assert.NotEqual(text, oldText);

        MinedStage read = Tools.ParseJsonStringToMinedStage(oldText)!;
        Assert.Equal(stage.GetRemovedPairs(), read.GetRemovedPairs());
        Assert.Equal(StageTests.Snapshot(stage), StageTests.Snapshot(read));
        // Writing converts: a stage read from the old packing is saved in the current one.
        Assert.Equal(text, Tools.ToJsonString(read));
    }

    [Fact]
    public void MembersInAnotherOrder_OrUnknownMembers_AreAccepted()
    {
        var stage = new MinedStage(StageSize.L16_7, 42, 9, 0.75);
        Play(stage, 3);
        string text = Tools.ToJsonString(stage)!;
        JsonObject source = JsonNode.Parse(text)!.AsObject();
        var reordered = new JsonObject();
        foreach (string name in new[] { "_sf_", "_rh_", "_sd_", "_ss_", "_sr_", "_ir_" })
        {
            // A JsonNode can have one parent at a time, so adding it to a second object without
            // cloning would throw.
            reordered[name] = source[name]!.DeepClone();
        }
        // The unknown member holds an array, so the reader must skip a nested value and not just a
        // simple one.
        reordered["extra"] = new JsonArray(1, 2);

        MinedStage read = Tools.ParseJsonStringToMinedStage(reordered.ToJsonString())!;
        Assert.Equal(text, Tools.ToJsonString(read));
    }

    /// <summary>
    /// The cases go from broken or non-object text through a missing member, wrong types and values
    /// out of range to repeated members. 4294967296 is 2 to the power 32: cut down to an int it
    /// would pass as seed 0, so it has to be refused. 1e400 is beyond the range of a double and
    /// must not slip through as infinity. A member given twice is refused even when each value
    /// alone would be valid.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1}")]
    [InlineData("{\"_ir_\":1,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":\"0.5\",\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11.5,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":{},\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[],\"_sd_\":4294967296,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":0,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":99,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[-1],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[7360],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[999999999],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":1.5,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":-0.1,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":1e400,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":-1e400,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sd_\":2,\"_sf_\":0}")]
    [InlineData("{\"_ir_\":true,\"_ir_\":false,\"_sr_\":0.5,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}")]
    public void DamagedTexts_GiveNull(string text)
    {
        Assert.Null(Tools.ParseJsonStringToMinedStage(text));
    }

    [Fact]
    public void NullInAndOut()
    {
        // The cast selects the overload; a bare null would fit more than one.
        Assert.Null(Tools.ToJsonString((MinedStage?)null));
        Assert.Null(Tools.ParseJsonStringToMinedStage(null));
        Assert.Null(Tools.ParseJsonStringToFreeSetStage(null));
    }

    [Fact]
    public void AHistoryThatCannotBeReplayed_InEitherPacking_GivesNull()
    {
        var stage = new MinedStage(StageSize.L14_6, 555, 0);
        // Two tiles of one kind that are still on the board but cannot be connected yet. First
        // throws if the seed offers no such pair, so another seed must be checked for one.
        PaiPair blocked = stage.RemainedPairs.First(pair => !stage.RemovablePairs.Contains(pair));
        string text = Tools.ToJsonString(stage)!;
        Assert.Null(Tools.ParseJsonStringToMinedStage(ReplaceHistory(text, [blocked.Index])));
        Assert.Null(Tools.ParseJsonStringToMinedStage(
            ReplaceHistory(text, [blocked.Position0.Index * 269 + blocked.Position1.Index])));

        // A valid first removal followed by the same pair again.
        PaiPair first = stage.RemovablePairs[0];
        // The second removal finds its cells already empty, so a history that starts well is still
        // refused as a whole.
        Assert.Null(Tools.ParseJsonStringToMinedStage(ReplaceHistory(text, [first.Index, first.Index])));
    }

    /// <summary>
    /// No search runs while reading: the rating is taken from the text as it stands, whereas the
    /// tiles come from the seed. Size 36 with seed 12345 is the 4 x 4 board also pinned in
    /// LayoutGenerationTests.
    /// </summary>
    [Fact]
    public void TheTextsRatingIsTrusted()
    {
        string text = "{\"_ir_\":true,\"_sr_\":0.99,\"_ss_\":36,\"_rh_\":[],\"_sd_\":12345,\"_sf_\":0}";
        MinedStage read = Tools.ParseJsonStringToMinedStage(text)!;
        Assert.True(read.IsSearched);
        Assert.Equal(0.99, read.SolveRate);
        Assert.Equal("S2 P6 P6 M2 / M2 W4 S2 M2 / S2 M2 W4 W4 / P6 S2 P6 W4", StageTests.Snapshot(read));
    }

    [Theory]
    [InlineData(StageSize.L4_4, "M1 M1 . P1 / M2 M2 . P1 / M3 M3 M3 M3 / M4 M4 M4 M4")]
    [InlineData(StageSize.P7_12, null)]
    public void FreeSetStages_RoundTrip(StageSize size, string? rows)
    {
        // Rows are given for the small board; a null asks for a generated layout, which spares
        // writing out 84 cells.
        Pai[,] layout = rows is null ? LayoutInflater.InflatePaiArray(size, 8, 0) : LayoutText.Parse(rows);
        var stage = new FreeSetStage(size, layout, 0.25);
        Play(stage, 3);
        string text = Tools.ToJsonString(stage)!;
        Assert.StartsWith("{\"_ir_\":true,\"_sr_\":0.25,\"_ss_\":" + ((int)size).ToString(CultureInfo.InvariantCulture) + ",\"_ps_\":[", text);
        int[] stored = JsonNode.Parse(text)!["_ps_"]!.AsArray().Select(node => (int)node!).ToArray();
        // Tiles are stored row by row: index 1 is the second cell of the top row, and index width
        // is the first cell of the second row. These are the starting tiles, since the removals
        // are kept apart in "_rh_" and replayed on them.
        Assert.Equal((int)layout[1, 0], stored[1]);
        Assert.Equal((int)layout[0, 1], stored[StageSizes.GetWidth(size)]);

        FreeSetStage read = Tools.ParseJsonStringToFreeSetStage(text)!;
        Assert.Equal(stage.GetRemovedPairs(), read.GetRemovedPairs());
        Assert.Equal(StageTests.Snapshot(stage), StageTests.Snapshot(read));
        Assert.Equal(text, Tools.ToJsonString(read));
    }

    [Fact]
    public void AFreeSetLayout_ShorterThanTheBoard_LeavesEmptyCells_AndALongerOneIsRefused()
    {
        // Two kinds for 16 cells: the other 14 stay empty. One entry too many, 17, is refused.
        string shortText = "{\"_ir_\":false,\"_sr_\":0,\"_ss_\":36,\"_ps_\":[1,1],\"_rh_\":[]}";
        FreeSetStage read = Tools.ParseJsonStringToFreeSetStage(shortText)!;
        Assert.Equal("M1 M1 . . / . . . . / . . . . / . . . .", StageTests.Snapshot(read));

        string longText = "{\"_ir_\":false,\"_sr_\":0,\"_ss_\":36,\"_ps_\":[" + string.Join(",", Enumerable.Repeat(1, 17)) + "],\"_rh_\":[]}";
        Assert.Null(Tools.ParseJsonStringToFreeSetStage(longText));
        // Kind values end at 34, so 40 names no tile.
        Assert.Null(Tools.ParseJsonStringToFreeSetStage("{\"_ir_\":false,\"_sr_\":0,\"_ss_\":36,\"_ps_\":[40,40],\"_rh_\":[]}"));
        Assert.Null(Tools.ParseJsonStringToFreeSetStage("{\"_ir_\":false,\"_sr_\":0,\"_ss_\":36,\"_rh_\":[]}"));
    }

    /// <summary>
    /// Removes up to the given number of pairs and stops early once none is removable, which also
    /// keeps the modulo from dividing by zero. The list is read again each turn because a removal
    /// changes it. The stride of 5 varies the choice: with 12 pairs on offer, turn 3 takes index 15
    /// % 12 = 3.
    /// </summary>
    private static void Play(StageBase stage, int removals)
    {
        for (int i = 0; i < removals && stage.RemovablePairs.Count > 0; i++)
        {
            IReadOnlyList<PaiPair> pairs = stage.RemovablePairs;
            Assert.True(stage.RemoveIfPossible(pairs[(i * 5) % pairs.Count]));
        }
    }

    /// <summary>
    /// Swaps just the history and leaves the other members in place, so a refusal or a difference
    /// after reading can be put down to the history.
    /// </summary>
    private static string ReplaceHistory(string text, IEnumerable<int> history)
    {
        JsonObject node = JsonNode.Parse(text)!.AsObject();
        node["_rh_"] = new JsonArray(history.Select(index => (JsonNode)index).ToArray());
        return node.ToJsonString();
    }
}

/*
 * Checks how FreeSetStage accepts a caller's layout: the sides must match a known stage size, and
 * each kind must have two or four tiles. The layout text lists rows separated by slashes, with a
 * dot for an empty cell. Accepted stages are read back cell by cell, and refused ones are told
 * apart by their exact exception message.
 */
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class FreeSetStageTests
{
    // Two kinds of four tiles, two kinds of two tiles, four empty cells.
    private const string Accepted = "M1 M1 M1 M1 / P1 P1 P1 P1 / S1 . S1 . / W1 W1 . .";

    [Fact]
    public void ALayoutWithKindsOfTwoAndFour_IsAccepted_WithTheSizeOfItsSides()
    {
        var stage = new FreeSetStage(LayoutText.Parse(Accepted));
        Assert.Equal(StageSize.L4_4, stage.StageSize);
        Assert.False(stage.IsSearched);
        Assert.Equal(0, stage.SolveRate);
        Assert.Equal(Accepted, StageTests.Snapshot(stage));
        // Twelve tiles make six pairs, hence six steps.
        Assert.Equal(6, stage.RemainingSteps);

        // Passing a rate marks the stage as already searched; the constructor without one leaves
        // the rate at 0 and unsearched.
        var rated = new FreeSetStage(StageSize.L4_4, LayoutText.Parse(Accepted), 0.375);
        Assert.True(rated.IsSearched);
        Assert.Equal(0.375, rated.SolveRate);
    }

    /// <summary>
    /// The first and third rows keep an even total of 12 tiles, so counting all tiles would not
    /// expose them. Six of a kind also shows that an even count per kind is not enough.
    /// </summary>
    [Theory]
    // One tile of a two-tile kind turned into a third kind: one S1 and one M2 are left.
    [InlineData("M1 M1 M1 M1 / P1 P1 P1 P1 / S1 . M2 . / W1 W1 . .")]
    // Three tiles of a kind.
    [InlineData("M1 M1 M1 . / P1 P1 P1 P1 / S1 . S1 . / W1 W1 . .")]
    // Six tiles of a kind.
    [InlineData("M1 M1 M1 M1 / M1 M1 P1 P1 / S1 . S1 . / W1 W1 . .")]
    public void AKindThatIsNotTwoOrFourTiles_IsRefused(string rows)
    {
        Pai[,] layout = LayoutText.Parse(rows);
        Assert.Equal("Pais has illegal pairs.", Assert.Throws<ArgumentException>(() => new FreeSetStage(layout)).Message);
        Assert.Equal("Pais has illegal pairs.",
            Assert.Throws<ArgumentException>(() => new FreeSetStage(StageSize.L4_4, layout, 0.5)).Message);
    }

    [Fact]
    public void SidesThatFitNoSize_OrNotTheGivenSize_AreRefused()
    {
        // Both bare arrays hold only empty cells, so no kind can be at fault and the size check
        // alone must refuse them.
        Assert.Equal("Stage size mismatch.", Assert.Throws<ArgumentException>(() => new FreeSetStage(new Pai[5, 5])).Message);
        Assert.Equal("Stage size mismatch.",
            Assert.Throws<ArgumentException>(() => new FreeSetStage(StageSize.L4_4, new Pai[4, 5])).Message);
        Assert.Equal("Stage size mismatch.",
            Assert.Throws<ArgumentException>(() => new FreeSetStage(StageSize.L5_4, LayoutText.Parse(Accepted))).Message);
    }

    [Fact]
    public void AnAllEmptyLayout_IsAccepted()
    {
        var stage = new FreeSetStage(new Pai[4, 4]);
        Assert.True(stage.IsCleared);
        Assert.Empty(stage.RemovablePairs);
    }

    [Fact]
    public void TheStageKeepsItsOwnCopyOfTheLayout()
    {
        Pai[,] layout = LayoutText.Parse(Accepted);
        var stage = new FreeSetStage(layout);
        // One write hits a tile and the other an empty cell. Both the current board and the
        // initial layout must keep their old values.
        layout[0, 0] = Pai.W4;
        layout[1, 2] = Pai.W4;
        Assert.Equal(Pai.M1, stage[0, 0]);
        Assert.Equal(Pai.M1, stage.GetInitialPai(Position.Get(0, 0)));
        Assert.Equal(Pai.NULL, stage[1, 2]);
        Assert.Equal(Accepted, StageTests.Snapshot(stage));
    }

    [Fact]
    public void ATransposedSize_ReadsBackCellForCell()
    {
        Pai[,] generated = LayoutInflater.InflatePaiArray(StageSize.P11_12, 77, 5);
        // Kinds are later read from the untouched original, because the first removal empties cell
        // (0, 0) of the copy itself. Removing two tiles at a time keeps the counts legal: four
        // become two, two become none.
        Pai[,] layout = Pais.Copy(generated);
        // Two tiles of the kinds in two opposite corners go, so empty cells take part too.
        EmptyOneMore(layout, generated[0, 0]);
        EmptyOneMore(layout, generated[0, 0]);
        EmptyOneMore(layout, generated[10, 11]);
        EmptyOneMore(layout, generated[10, 11]);

        var stage = new FreeSetStage(layout);
        Assert.Equal(StageSize.P11_12, stage.StageSize);
        Assert.Equal(Pai.NULL, stage[0, 0]);
        // The sides differ, 11 by 12, so swapped coordinates would show up as wrong cells or an
        // index out of range.
        for (int x = 0; x < 11; x++)
        {
            for (int y = 0; y < 12; y++)
            {
                Assert.Equal(layout[x, y], stage[x, y]);
                Assert.Equal(layout[x, y], stage.GetInitialPai(x, y));
            }
        }
    }

    /// <summary>
    /// Scans column by column and empties only the first match; without a match the layout stays
    /// unchanged.
    /// </summary>
    private static void EmptyOneMore(Pai[,] layout, Pai kind)
    {
        for (int x = 0; x < layout.GetLength(0); x++)
        {
            for (int y = 0; y < layout.GetLength(1); y++)
            {
                if (layout[x, y] == kind)
                {
                    layout[x, y] = Pai.NULL;
                    return;
                }
            }
        }
    }
}

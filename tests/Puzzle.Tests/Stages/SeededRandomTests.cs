/*
 * Compares SeededRandom with pinned numbers and with the framework's Random for the same seed,
 * call by call. The layouts depend on this exact sequence, so a changed draw would turn stored
 * seeds into other boards. Further tests cover seeds that share a sequence and the edges of the
 * ranges.
 */
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class SeededRandomTests
{
    [Fact]
    public void Seed100_GivesThePinnedFirstValues()
    {
        var generator = new SeededRandom(100);
        Assert.Equal(2080427802, generator.Next());
        Assert.Equal(341851734, generator.Next());
    }

    /// <summary>
    /// Ten chosen edge seeds plus forty drawn ones; the picker has a fixed seed, so each run tests
    /// the same fifty.
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int> { 0, 1, -1, 100, -100, 161803398, -161803398, int.MaxValue, int.MinValue, int.MinValue + 1 };
        var picker = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            seeds.Add(picker.Next(int.MinValue, int.MaxValue));
        }
        return seeds;
    }

    // The framework's seeded generator implements the same published algorithm and serves as a second oracle.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void MatchesTheFrameworksSeededGenerator(int seed)
    {
        var expected = new Random(seed);
        var actual = new SeededRandom(seed);
        // The kinds of call are interleaved on purpose: if one of them consumed a different number
        // of draws, the later comparisons would drift apart too.
        for (int i = 0; i < 500; i++)
        {
            switch (i % 5)
            {
                case 0:
                    Assert.Equal(expected.Next(), actual.Next());
                    break;
                case 1:
                    // Gives varying bounds from 1 to 200, never 0: for i = 1, 7919 % 200 is 119,
                    // so n is 120.
                    int n = 1 + (i * 7919 % 200);
                    Assert.Equal(expected.Next(n), actual.Next(n));
                    break;
                case 2:
                    Assert.Equal(expected.Next(1, 34), actual.Next(1, 34));
                    break;
                case 3:
                    Assert.Equal(expected.Next(-50, 50), actual.Next(-50, 50));
                    break;
                default:
                    Assert.Equal(expected.NextDouble(), actual.Sample());
                    break;
            }
        }
    }

    [Fact]
    public void SeedsOfOppositeSignAndTheMinimum_ShareTheirSequence()
    {
        AssertSameSequence(new SeededRandom(12345), new SeededRandom(-12345));
        AssertSameSequence(new SeededRandom(int.MaxValue), new SeededRandom(int.MinValue));
    }

    [Fact]
    public void Ranges()
    {
        var generator = new SeededRandom(3);
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.Next(2, 1));
        // An empty range gives its lower bound instead of throwing; just a reversed range is an
        // error.
        Assert.Equal(5, generator.Next(5, 5));
        Assert.Equal(0, generator.Next(0));
        for (int i = 0; i < 1000; i++)
        {
            int value = generator.Next(1, 34);
            // The upper bound is exclusive, so 34 must not appear.
            Assert.InRange(value, 1, 33);
            Assert.InRange(generator.Next(3), 0, 2);
        }
    }

    /// <summary>
    /// Advances both generators, so pass fresh ones to compare sequences from their start.
    /// </summary>
    private static void AssertSameSequence(SeededRandom a, SeededRandom b)
    {
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Next(), b.Next());
        }
    }
}

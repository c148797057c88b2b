using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    /// <summary>A new array of the removable pairs in random order (Fisher-Yates).</summary>
    /// <remarks>Draws from the thread's own shared generator: concurrent searches do not queue on a lock,
    /// and no sequence is meant to be reproducible.</remarks>
    public int[] GetShuffledRemovablePairs() => GetShuffledRemovablePairs(Random.Shared);

    /// <summary>The shuffled order drawn from the given generator.</summary>
    internal int[] GetShuffledRemovablePairs(Random random)
    {
        var removable = Updated(RemovableClass);
        var bits = new int[CountBits(removable)];
        WriteShuffledBits(removable, bits, random);
        return ToPairs(bits);
    }

    /// <summary>A new array of the removable pairs, those a person notices first coming first, with random spread:
    /// the shuffled order sorted stably by a random weight below a bound that grows with the position and is
    /// small for independent and neighbour pairs and large for complements of diagonal crosses.</summary>
    public int[] GetCognitiveAbilityBasedRemovablePairs() => GetCognitiveAbilityBasedRemovablePairs(Random.Shared);

    /// <summary>The cognitive order drawn from the given generator.</summary>
    internal int[] GetCognitiveAbilityBasedRemovablePairs(Random random)
    {
        var removable = Updated(RemovableClass);
        var bits = new int[CountBits(removable)];
        WriteCognitiveBits(Analyzer, removable, PairWords(IndependentClass), bits, random);
        return ToPairs(bits);
    }

    /// <summary>Writes the removable pairs' bits in shuffled order to the front of <paramref name="bits"/>
    /// and returns their number; the span must hold at least that many.</summary>
    internal static int WriteShuffledBits(ReadOnlySpan<ulong> removable, Span<int> bits, Random random)
    {
        var count = 0;
        for (var w = 0; w < removable.Length; w++)
        {
            var word = removable[w];
            while (word != 0)
            {
                bits[count++] = (w << 6) + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
            }
        }
        for (var i = count; i >= 2; i--)
        {
            var j = random.Next(i);
            (bits[j], bits[i - 1]) = (bits[i - 1], bits[j]);
        }
        return count;
    }

    /// <summary>Writes the removable pairs' bits in cognitive order to the front of <paramref name="bits"/>
    /// and returns their number; the span must hold at least that many.</summary>
    internal static int WriteCognitiveBits(Analyzer analyzer, ReadOnlySpan<ulong> removable, ReadOnlySpan<ulong> independent,
        Span<int> bits, Random random)
    {
        var n = WriteShuffledBits(removable, bits, random);

        // At most one weight per pair of the layout (256): small enough for the stack.
        Span<int> weights = stackalloc int[n];
        for (var i = 0; i < n; i++)
        {
            var k = GetCognitiveWeight(analyzer, independent, bits[i], i, n);
            weights[i] = k == 0 ? 0 : random.Next(k);
        }
        // Insertion sort: stable, so equal weights keep their shuffled order; n is a few dozen at most.
        for (var i = 1; i < n; i++)
        {
            var w = weights[i];
            var b = bits[i];
            var j = i - 1;
            while (j >= 0 && weights[j] > w)
            {
                weights[j + 1] = weights[j];
                bits[j + 1] = bits[j];
                j--;
            }
            weights[j + 1] = w;
            bits[j + 1] = b;
        }
        return n;
    }

    // The exclusive bound of the random weight of the pair at shuffled position i of n.
    private static int GetCognitiveWeight(Analyzer analyzer, ReadOnlySpan<ulong> independent, int bit, int i, int n)
    {
        if (analyzer.ComplementDiagonalCrossPairs.HasBit(bit))
        {
            return i + 2 * n / 3;
        }
        if (HasBit(independent, bit))
        {
            return i / 4;
        }
        if (analyzer.NeighborPairs.HasBit(bit))
        {
            return i / 3;
        }
        return i;
    }

    // Bits to pair indexes, in place.
    private int[] ToPairs(int[] bits)
    {
        var map = Analyzer.AllPossiblePaiPairs.Inverter!;
        for (var i = 0; i < bits.Length; i++)
        {
            bits[i] = map[bits[i]];
        }
        return bits;
    }
}

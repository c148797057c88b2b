using System.Numerics;

namespace VarnokPuzzle.Board;

public sealed partial class State
{
    /// <summary>A new array of the removable pairs in random order (Fisher-Yates).</summary>
    /// <remarks>Draws from the thread's own shared generator: concurrent searches do not queue on a lock,
    /// and no sequence is meant to be reproducible.</remarks>
    public int[] GetShuffledRemovablePairs()
    {
        var bits = ShuffledBits(Updated(RemovableClass));
        var map = Analyzer.AllPossiblePaiPairs.Inverter!;
        for (var i = 0; i < bits.Length; i++)
        {
            bits[i] = map[bits[i]];
        }
        return bits;
    }

    /// <summary>A new array of the removable pairs, those a person notices first coming first, with random spread:
    /// the shuffled order sorted stably by a random weight below a bound that grows with the position and is
    /// small for independent and neighbour pairs and large for complements of diagonal crosses.</summary>
    public int[] GetCognitiveAbilityBasedRemovablePairs()
    {
        var bits = ShuffledBits(Updated(RemovableClass));
        var independent = PairWords(IndependentClass);
        var n = bits.Length;

        // At most one weight per pair of the layout (256): small enough for the stack, and one allocation
        // less per step of a depth-first search.
        Span<int> weights = stackalloc int[n];
        var random = Random.Shared;
        for (var i = 0; i < n; i++)
        {
            var k = GetCognitiveWeight(independent, bits[i], i, n);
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
        var map = Analyzer.AllPossiblePaiPairs.Inverter!;
        for (var i = 0; i < n; i++)
        {
            bits[i] = map[bits[i]];
        }
        return bits;
    }

    // The exclusive bound of the random weight of the pair at shuffled position i of n.
    private int GetCognitiveWeight(ReadOnlySpan<ulong> independent, int bit, int i, int n)
    {
        if (Analyzer.ComplementDiagonalCrossPairs.HasBit(bit))
        {
            return i + 2 * n / 3;
        }
        if (HasBit(independent, bit))
        {
            return i / 4;
        }
        if (Analyzer.NeighborPairs.HasBit(bit))
        {
            return i / 3;
        }
        return i;
    }

    private static int[] ShuffledBits(ReadOnlySpan<ulong> words)
    {
        var count = CountBits(words);
        var bits = new int[count];
        var n = 0;
        for (var w = 0; w < words.Length; w++)
        {
            var word = words[w];
            while (word != 0)
            {
                bits[n++] = (w << 6) + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
            }
        }
        var random = Random.Shared;
        for (var i = count; i >= 2; i--)
        {
            var j = random.Next(i);
            (bits[j], bits[i - 1]) = (bits[i - 1], bits[j]);
        }
        return bits;
    }
}

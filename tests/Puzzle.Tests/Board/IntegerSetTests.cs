/*
 * Checks IntegerSet, a bit set of integers stored 64 to a word, against literal expected contents.
 * The type argument picks how an integer maps to a bit: Position sets use the value itself, while
 * PaiPair sets look it up in an index map given to the constructor. Tests build a set with Add or
 * AddAll, run an operation and compare ToArray, which lists a mutable set in ascending order.
 * Mutating calls return the set, so they chain; a test that needs the operand again works on Copy.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

public sealed class IntegerSetTests
{
    /// <summary>
    /// The word count is the size divided by 64, rounded up: 64 fits in one word and 65 needs two.
    /// Size 0 still gets one word, yet Fill must leave that set empty.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(64, 1, 64)]
    [InlineData(65, 2, 65)]
    [InlineData(247, 4, 247)]
    [InlineData(256, 4, 256)]
    public void FillSetsExactlyTheCapacity(int size, int words, int count)
    {
        var set = new IntegerSet<Position>(size).Fill();
        Assert.Equal(words, set.Words.Length);
        Assert.Equal(count, set.Count);
        Assert.Equal(size == 0, set.IsEmpty);
        if (size == 247)
        {
            // Three full words hold 192 bits, so 247 leaves 55 for the last word. The bits above
            // them must stay clear, or Count would exceed the capacity.
            Assert.Equal((1UL << 55) - 1, set.Words[3]);
        }
    }

    [Fact]
    public void CapacityErrors()
    {
        Assert.Equal("size must be >= 0.", Assert.Throws<ArgumentException>(() => new IntegerSet<Position>(-1)).Message);
        Assert.Equal("size must be <= 256.", Assert.Throws<ArgumentException>(() => new IntegerSet<Position>(257)).Message);
        // The map must have as many entries as the size, so two entries for size 3 are refused.
        Assert.Equal("Illegal converter/inverter size.", Assert.Throws<ArgumentException>(() => new IntegerSet<PaiPair>(3, [1, 2])).Message);
        // Ten elements take one word, so 64 would fall in a second word that is not there.
        Assert.Throws<IndexOutOfRangeException>(() => new IntegerSet<Position>(10).Add(64));
        Assert.Throws<IndexOutOfRangeException>(() => new IntegerSet<Position>(10).Add(-2));
    }

    /// <summary>
    /// Bits stand for slots of the map, not for values: 9000 is the third entry and sets bit 2.
    /// Asking for -1 gives false, but another value missing from the map, such as 1234, throws.
    /// CopyAndClear keeps the map, so Fill brings back the three mapped values.
    /// </summary>
    [Fact]
    public void PairSetsGoThroughTheIndexMap()
    {
        var set = new IntegerSet<PaiPair>(3, [7362, 7400, 9000]).Add(9000);

        Assert.Equal([0UL + (1UL << 2)], set.Words);
        Assert.Equal([9000], set.ToArray());
        Assert.False(set.Contains(-1));
        Assert.True(set.Contains(9000));
        Assert.False(set.Contains(7362));
        Assert.Throws<KeyNotFoundException>(() => set.Contains(1234));
        Assert.Equal([7362, 7400, 9000], set.CopyAndClear().Fill().ToArray());
    }

    [Fact]
    public void WordwiseAlgebra()
    {
        var a = new IntegerSet<Position>(200).AddAll([1, 70, 130, 199]);
        var b = new IntegerSet<Position>(200).AddAll([70, 131]);

        Assert.Equal([1, 70, 130, 131, 199], a.Copy().Add(b).ToArray());
        Assert.Equal([1, 130, 199], a.Copy().Remove(b).ToArray());
        Assert.Equal([70], a.Copy().Filter(b).ToArray());
        Assert.Equal([1, 130, 199], a.Diff(b).ToArray());
        Assert.Equal([1, 70, 130, 199], a.ToArray()); // the operands stay as they were
        Assert.False(a.IsNotCollideWith(b));
        Assert.True(a.IsNotCollideWith(new IntegerSet<Position>(200).Add(2)));
        // True because b holds 131, which a lacks. An empty argument has nothing that could be
        // lacking, so that case is false.
        Assert.True(a.IsNotIncludeSomeOf(b));
        Assert.False(a.IsNotIncludeSomeOf(a));
        Assert.False(a.IsNotIncludeSomeOf(new IntegerSet<Position>(200)));
        Assert.True(a.IsNotCollideWith(new IntegerSet<Position>(200)));
        // From here a itself changes: Remove takes 199 out in place, and the indexer puts it back.
        Assert.Equal(3, a.Remove(199).Count);
        a[199] = true;
        Assert.True(a[199]);
    }

    [Fact]
    public void EqualityAndHash()
    {
        // The hash starts at 17 and is multiplied by 37 for each 32-bit half of a word, so a
        // single zero word gives 17 * 37 * 37.
        Assert.Equal(17 * 1369, new IntegerSet<Position>(10).GetHashCode());
        var a = new IntegerSet<Position>(190).AddAll([3, 100, 189]);
        var b = new IntegerSet<Position>(190).AddAll([189, 3, 100]).SetReadOnly();
        Assert.True(a.Equals(b));
        Assert.True(b.Equals((object)a));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // 190 and 191 both need three words and the elements match, so only the size tells these
        // sets apart.
        Assert.False(a.Equals(new IntegerSet<Position>(191).AddAll([3, 100, 189])));
        Assert.False(a.Equals(null));

        // The expected sum is a constant expression that overflows int, which C# refuses to
        // compile outside an unchecked context.
        unchecked
        {
            // One word with both halves set: 17 * 1369 + upper * 37 + lower, wrapping.
            var set = new IntegerSet<Position>(64).AddAll([0, 63]);
            Assert.Equal(17 * 1369 + int.MinValue * 37 + 1, set.GetHashCode());
        }

        var mapA = new IntegerSet<PaiPair>(2, [5, 9]).Add(9);
        var mapB = new IntegerSet<PaiPair>(2, [5, 9]).Add(9);
        // Bit 1 is set in all three sets, so the maps must be compared too: here that bit means
        // 10, not 9.
        var mapC = new IntegerSet<PaiPair>(2, [5, 10]).Add(10);
        Assert.True(mapA.Equals(mapB));
        Assert.False(mapA.Equals(mapC));
    }

    [Fact]
    public void ReadOnlyElementListsKeepTheirOrder()
    {
        var plain = new IntegerSet<Position>(100).AddAll([50, 7]).SetReadOnly();
        Assert.True(plain.IsReadOnly);
        Assert.True(plain.HasReadOnlyEnumerator);
        Assert.Equal([7, 50], plain.ToList());

        // SetReadOnlyData keeps the sequence as given, while SetReadOnly above lists the elements
        // in ascending order.
        var given = new IntegerSet<Position>(100).SetReadOnlyData([50, 7, 30]);
        Assert.Equal([50, 7, 30], given.ToList());
        Assert.Equal([50, 7, 30], given.ToArray());
        Assert.Equal(3, given.Count);
    }

    [Fact]
    public void LiveEnumerationSeesChangesAhead()
    {
        var set = new IntegerSet<Position>(130).AddAll([1, 5, 100]);
        var seen = new List<int>();
        foreach (var element in set)
        {
            seen.Add(element);
            if (element == 1)
            {
                // The enumerator stands on 1 when this runs. 5 is ahead in the same word and must
                // vanish, 70 is ahead and must appear, and 0 is behind and must be missed. An
                // enumerator holding a saved copy of the current word would still return 5.
                set.Remove(5).Add(70).Add(0);
            }
        }
        Assert.Equal([1, 70, 100], seen);

        var empty = new IntegerSet<Position>(10).GetEnumerator();
        Assert.Equal(-1, empty.Current);
        Assert.False(empty.MoveNext());
    }

    [Fact]
    public void RandomValues()
    {
        Assert.Equal("set is empty", Assert.Throws<InvalidOperationException>(() => new IntegerSet<Position>(10).GetRandomValue()).Message);
        Assert.Equal(130, new IntegerSet<Position>(200).Add(130).GetRandomValue());
        Assert.Equal(9000, new IntegerSet<PaiPair>(3, [7362, 7400, 9000]).Add(9000).GetRandomValue());

        // The elements touch each of the four words: 3, then 64 and 65, then 190, then 255.
        var elements = new[] { 3, 64, 65, 190, 255 };
        var mutable = new IntegerSet<Position>(256).AddAll(elements);
        var readOnly = mutable.Copy().SetReadOnly();
        var drawnMutable = Enumerable.Range(0, 2000).Select(_ => mutable.GetRandomValue()).ToHashSet();
        var drawnReadOnly = Enumerable.Range(0, 2000).Select(_ => readOnly.GetRandomValue()).ToHashSet();
        // For the mutable set only membership is checked; the read-only one must yield each
        // element within 2000 draws.
        Assert.Subset(elements.ToHashSet(), drawnMutable);
        Assert.Equal(elements.ToHashSet(), drawnReadOnly);
    }

    [Fact]
    public void Text()
    {
        var positions = new IntegerSet<Position>(76).AddAll([Position.GetIndex(0, 0), Position.GetIndex(2, 0)]);
        Assert.Equal("IntegerSet<Position> (2) [( 0 , 0 ), ( 2 , 0 )]", positions.ToString());
        var pairs = new IntegerSet<PaiPair>(1, [7362]).Fill();
        Assert.Equal("IntegerSet<PaiPair> (1) [{( 0 , 0 )-( 2 , 0 )}]", pairs.ToString());
        // A set with another type argument can be built, but ToString has no form for it and
        // returns a message instead of throwing.
        Assert.Equal("Only available for Position and PaiPair.", new IntegerSet<string>(5).ToString());
    }
}

namespace VarnokPuzzle.Search;

/// <summary>
/// Builds removal sequences as small immutable links, so that thousands of sequences sharing
/// their earlier removals cost one object per removal and are only materialised when read.
/// </summary>
public static class RemoveRouteRecorder
{
    private static readonly int[] s_start = [];

    /// <summary>The empty sequence, shared by every start of a search.</summary>
    public static IRemoveRouteRecorder TerminusPoint { get; } = new StartRemoveRouteRecorder();

    /// <summary>A new sequence: <paramref name="recorder"/> followed by one removal.</summary>
    public static IRemoveRouteRecorder Append(IRemoveRouteRecorder recorder, int removedPair)
    {
        return new IndexRemoveRouteRecorder(recorder, removedPair);
    }

    /// <summary>A new sequence: one removal followed by <paramref name="recorder"/>.</summary>
    public static IRemoveRouteRecorder Prepend(IRemoveRouteRecorder recorder, int removedPair)
    {
        return new IndexReverseRemoveRouteRecorder(removedPair, recorder);
    }

    /// <summary>A new sequence: <paramref name="recorder"/> followed by <paramref name="removeRoute"/>.</summary>
    public static IRemoveRouteRecorder Append(IRemoveRouteRecorder recorder, IRemoveRouteRecorder removeRoute)
    {
        return new ConcatRemoveRouteRecorder(recorder, removeRoute);
    }

    /// <summary>A sequence held as one array (the array is kept, not copied; it must not change afterwards).</summary>
    internal static IRemoveRouteRecorder FromArray(int[] removedPairs)
    {
        return removedPairs.Length == 0 ? TerminusPoint : new ArrayRemoveRouteRecorder(removedPairs);
    }

    /// <summary>A sequence: <paramref name="recorder"/> followed by a copy of <paramref name="removedPairs"/>,
    /// as one link whatever their number.</summary>
    internal static IRemoveRouteRecorder Append(IRemoveRouteRecorder recorder, ReadOnlySpan<int> removedPairs)
    {
        if (removedPairs.IsEmpty)
        {
            return recorder;
        }

        if (recorder is StartRemoveRouteRecorder)
        {
            return new ArrayRemoveRouteRecorder(removedPairs.ToArray());
        }

        // A kept depth-first result's own removals, two bytes each where every index fits: the results of
        // a solve rate are most of what it allocates and what survives its collections.
        return Fits(removedPairs)
            ? new PrefixedShortArrayRemoveRouteRecorder(recorder, ToShorts(removedPairs))
            : new PrefixedArrayRemoveRouteRecorder(recorder, removedPairs.ToArray());
    }

    private static bool Fits(ReadOnlySpan<int> values)
    {
        foreach (int value in values)
        {
            if ((uint)value > ushort.MaxValue)
            {
                return false;
            }
        }

        return true;
    }

    private static ushort[] ToShorts(ReadOnlySpan<int> values)
    {
        var shorts = new ushort[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            shorts[i] = (ushort)values[i];
        }

        return shorts;
    }

    // Walks the link tree with an explicit stack: chains are as long as a game (up to 68
    // removals) and a recursive iterator would cost a nested enumerator per link.
    private static IEnumerable<int> Walk(IRemoveRouteRecorder root)
    {
        if (root is StartRemoveRouteRecorder)
        {
            return s_start;
        }

        var result = new List<int>();
        var stack = new Stack<(IRemoveRouteRecorder? Recorder, int Pair)>();
        stack.Push((root, 0));
        while (stack.Count > 0)
        {
            (IRemoveRouteRecorder? recorder, int pair) = stack.Pop();
            switch (recorder)
            {
                case null:
                    result.Add(pair);
                    break;
                case StartRemoveRouteRecorder:
                    break;
                case IndexRemoveRouteRecorder index:
                    stack.Push((null, index.RemovedPair));
                    stack.Push((index.Prev, 0));
                    break;
                case IndexReverseRemoveRouteRecorder reverse:
                    stack.Push((reverse.Post, 0));
                    stack.Push((null, reverse.RemovedPair));
                    break;
                case ArrayRemoveRouteRecorder array:
                    result.AddRange(array.RemovedPairs);
                    break;
                case PrefixedArrayRemoveRouteRecorder prefixed:
                    stack.Push((new ArrayRemoveRouteRecorder(prefixed.RemovedPairs), 0));
                    stack.Push((prefixed.Prev, 0));
                    break;
                case ShortArrayRemoveRouteRecorder shorts:
                    foreach (ushort removed in shorts.RemovedPairs)
                    {
                        result.Add(removed);
                    }

                    break;
                case PrefixedShortArrayRemoveRouteRecorder prefixedShorts:
                    stack.Push((new ShortArrayRemoveRouteRecorder(prefixedShorts.RemovedPairs), 0));
                    stack.Push((prefixedShorts.Prev, 0));
                    break;
                case ConcatRemoveRouteRecorder concat:
                    stack.Push((concat.Post, 0));
                    stack.Push((concat.Prev, 0));
                    break;
                default:
                    result.AddRange(recorder.Route);
                    break;
            }
        }

        return result;
    }

    private sealed class StartRemoveRouteRecorder : IRemoveRouteRecorder
    {
        public IEnumerable<int> Route => s_start;
    }

    private sealed class IndexRemoveRouteRecorder(IRemoveRouteRecorder prev, int removedPair) : IRemoveRouteRecorder
    {
        public IRemoveRouteRecorder Prev { get; } = prev;

        public int RemovedPair { get; } = removedPair;

        public IEnumerable<int> Route => Walk(this);
    }

    private sealed class IndexReverseRemoveRouteRecorder(int removedPair, IRemoveRouteRecorder post) : IRemoveRouteRecorder
    {
        public int RemovedPair { get; } = removedPair;

        public IRemoveRouteRecorder Post { get; } = post;

        public IEnumerable<int> Route => Walk(this);
    }

    // A whole path recorded at once: one array instead of one link per removal, which matters for
    // the hundreds of depth-first results an approximate search keeps.
    private sealed class ArrayRemoveRouteRecorder(int[] removedPairs) : IRemoveRouteRecorder
    {
        public int[] RemovedPairs { get; } = removedPairs;

        public IEnumerable<int> Route => Walk(this);
    }

    // A depth-first result: the removals that led to its start, then its own path as one array.
    private sealed class PrefixedArrayRemoveRouteRecorder(IRemoveRouteRecorder prev, int[] removedPairs) : IRemoveRouteRecorder
    {
        public IRemoveRouteRecorder Prev { get; } = prev;

        public int[] RemovedPairs { get; } = removedPairs;

        public IEnumerable<int> Route => Walk(this);
    }

    // The same with removals that each fit in two bytes.
    private sealed class PrefixedShortArrayRemoveRouteRecorder(IRemoveRouteRecorder prev, ushort[] removedPairs) : IRemoveRouteRecorder
    {
        public IRemoveRouteRecorder Prev { get; } = prev;

        public ushort[] RemovedPairs { get; } = removedPairs;

        public IEnumerable<int> Route => Walk(this);
    }

    // Read-time view of a two-byte array of removals while a route is materialised.
    private sealed class ShortArrayRemoveRouteRecorder(ushort[] removedPairs) : IRemoveRouteRecorder
    {
        public ushort[] RemovedPairs { get; } = removedPairs;

        public IEnumerable<int> Route => Walk(this);
    }

    private sealed class ConcatRemoveRouteRecorder(IRemoveRouteRecorder prev, IRemoveRouteRecorder post) : IRemoveRouteRecorder
    {
        public IRemoveRouteRecorder Prev { get; } = prev;

        public IRemoveRouteRecorder Post { get; } = post;

        public IEnumerable<int> Route => Walk(this);
    }
}

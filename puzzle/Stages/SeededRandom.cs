namespace VarnokPuzzle.Stages;

/// <summary>
/// The reproducible pseudo-random generator behind every seeded draw of the game (layouts, kind shuffles,
/// tile turning, the challenge image set). It is a subtractive generator whose arithmetic is fixed to the
/// bit, so a seed gives the same sequence on every machine and in every version.
/// </summary>
public sealed class SeededRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    // A multiplication by this constant, not a division by MBIG: the two can differ in the last bit.
    private const double SampleScale = 1.0 / MBIG;

    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    /// <summary>Creates a generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSEED - subtraction;
        _seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += MBIG;
            }
            mj = _seedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                _seedArray[i] -= _seedArray[1 + (i + 30) % 55];
                if (_seedArray[i] < 0)
                {
                    _seedArray[i] += MBIG;
                }
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    /// <summary>The next value in [0, 2147483647).</summary>
    public int Next() => Step();

    /// <summary>The next value in [0, <paramref name="maxValue"/>).</summary>
    public int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    /// <summary>The next value in [<paramref name="minValue"/>, <paramref name="maxValue"/>).</summary>
    public int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(minValue), "minValue must not exceed maxValue.");
        }
        long range = (long)maxValue - minValue;
        return (int)(Sample() * range) + minValue;
    }

    /// <summary>The next value in [0, 1).</summary>
    public double Sample() => Step() * SampleScale;

    private int Step()
    {
        int locINext = _inext + 1;
        if (locINext >= 56)
        {
            locINext = 1;
        }
        int locINextp = _inextp + 1;
        if (locINextp >= 56)
        {
            locINextp = 1;
        }
        int retVal = _seedArray[locINext] - _seedArray[locINextp];
        if (retVal == MBIG)
        {
            retVal--;
        }
        if (retVal < 0)
        {
            retVal += MBIG;
        }
        _seedArray[locINext] = retVal;
        _inext = locINext;
        _inextp = locINextp;
        return retVal;
    }
}

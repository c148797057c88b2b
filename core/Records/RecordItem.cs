using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TessaroCore.Records;

/// <summary>
/// One cell of the record table: counts, streaks, summed times and the three best clear times. An item read
/// from a file must be one the additions can produce (see <see cref="OnDeserialized"/>); totals stop at their
/// type's largest value instead of wrapping round to negative.
/// </summary>
public sealed class RecordItem : IJsonOnDeserialized
{
    private const int BestTimeCount = 3;
    private List<long> _bestClearTime = new();

    /// <summary>Games played (clears and failures).</summary>
    [JsonPropertyName("pc")] public int PlayCount { get; set; }

    /// <summary>Games cleared.</summary>
    [JsonPropertyName("cc")] public int ClearCount { get; set; }

    /// <summary>Clears in a row since the last failure.</summary>
    [JsonPropertyName("csc")] public int ClearStreakCount { get; set; }

    /// <summary>Longest streak reached.</summary>
    [JsonPropertyName("mcsc")] public int MaxClearStreakCount { get; set; }

    // The fastest clear times, ascending, at most three; a null list in a file reads as empty.
    [JsonInclude]
    [JsonPropertyName("bct")]
    private List<long> BestClearTimes
    {
        get => _bestClearTime;
        set => _bestClearTime = value ?? new List<long>();
    }

    /// <summary>Sum of the clear times of all clears (ms).</summary>
    [JsonPropertyName("tct")] public long TotalClaerTime { get; set; }

    /// <summary>Sum of the playing times of all games, clears included (ms).</summary>
    [JsonPropertyName("tpt")] public long TotalPlayTime { get; set; }

    /// <summary>What the last clear added to this item achieved.</summary>
    [JsonIgnore] public AwardFlag AwardFlag { get; private set; }

    /// <summary>ClearCount / PlayCount; 0 without plays.</summary>
    [JsonIgnore] public double ClearRatio => PlayCount == 0 ? 0.0 : (double)ClearCount / PlayCount;

    /// <summary>TotalClaerTime / ClearCount truncated; 0 without clears.</summary>
    [JsonIgnore] public long AvarageClearTime => ClearCount == 0 ? 0L : TotalClaerTime / ClearCount;

    /// <summary>The rank-th best time (1 = fastest); 0 when fewer are stored.</summary>
    public long BestClearTime(int rank) =>
        rank >= 1 && rank <= _bestClearTime.Count ? _bestClearTime[rank - 1] : 0L;

    /// <summary>Counts one clear with the time <paramref name="clearTime"/> and sets the flags it earned.</summary>
    public void AddClearRecord(long clearTime)
    {
        AwardFlag = AwardFlag.None;
        PlayCount = Add(PlayCount, 1);
        ClearCount = Add(ClearCount, 1);
        ClearStreakCount = Add(ClearStreakCount, 1);
        if (ClearStreakCount > MaxClearStreakCount)
        {
            MaxClearStreakCount = ClearStreakCount;
            AwardFlag = AwardFlag.MaxStreak;
        }
        TotalClaerTime = Add(TotalClaerTime, clearTime);
        TotalPlayTime = Add(TotalPlayTime, clearTime);
        for (var i = 0; i < BestTimeCount; i++)
        {
            if (i < _bestClearTime.Count && clearTime < _bestClearTime[i])
            {
                AwardFlag |= (AwardFlag)(2 << i);
                break;
            }
        }
        _bestClearTime.Add(clearTime);
        _bestClearTime.Sort();
        if (_bestClearTime.Count > BestTimeCount)
        {
            _bestClearTime.RemoveRange(BestTimeCount, _bestClearTime.Count - BestTimeCount);
        }
    }

    /// <summary>Counts one failure after <paramref name="playTime"/> ms; the streak ends.</summary>
    public void AddFailRecord(long playTime)
    {
        AwardFlag = AwardFlag.None;
        ClearStreakCount = 0;
        PlayCount = Add(PlayCount, 1);
        TotalPlayTime = Add(TotalPlayTime, playTime);
    }

    /// <summary>
    /// Refuses an item that no sequence of clears and failures can produce: a negative count or time, more
    /// clears than plays, a streak above its maximum or a maximum above the clears, more best times than three
    /// or than clears, or best times out of order.
    /// </summary>
    /// <exception cref="JsonException">The item is impossible.</exception>
    public void OnDeserialized()
    {
        var isPossible = PlayCount >= 0 && ClearCount >= 0 && ClearStreakCount >= 0 && MaxClearStreakCount >= 0
            && TotalClaerTime >= 0 && TotalPlayTime >= 0
            && ClearCount <= PlayCount && ClearStreakCount <= MaxClearStreakCount && MaxClearStreakCount <= ClearCount
            && _bestClearTime.Count <= BestTimeCount && _bestClearTime.Count <= ClearCount;
        for (var i = 0; isPossible && i < _bestClearTime.Count; i++)
        {
            isPossible = _bestClearTime[i] >= 0 && (i == 0 || _bestClearTime[i - 1] <= _bestClearTime[i]);
        }
        if (!isPossible)
        {
            throw new JsonException($"impossible record item: {this}");
        }
    }

    // Negative times are not produced by the game; a total at its largest value stays there.
    private static int Add(int total, int amount) => total > int.MaxValue - amount ? int.MaxValue : total + amount;

    private static long Add(long total, long amount)
    {
        var sum = unchecked(total + amount);
        return amount > 0 && sum < total ? long.MaxValue : sum;
    }

    /// <summary>Clears the award flags.</summary>
    public void ResetAward() => AwardFlag = AwardFlag.None;

    /// <inheritdoc/>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "Count {0}/{1}({2:F2}), Streak {3}({4}), Time {5}/{6}, Lap {7}-{8}-{9}",
        ClearCount, PlayCount, ClearRatio, ClearStreakCount, MaxClearStreakCount,
        TotalClaerTime, TotalPlayTime, BestClearTime(1), BestClearTime(2), BestClearTime(3));
}

namespace TessaroOnline.Challenges;

/// <summary>What the screens show of the player's result; no result reads Unchallenged.</summary>
public sealed class ChallengeResultView
{
    private const double MeanScore = 50.0;

    private readonly ChallengeResult? _challengeResult;
    private readonly ChallengeStatistics? _challengeStatistics;

    public ChallengeResultView(ChallengeResult? challengeResult, ChallengeStatistics? challengeStatistics)
    {
        _challengeResult = challengeResult;
        _challengeStatistics = challengeStatistics;
    }

    public ChallengeStatus ChallengeStatus => _challengeResult?.ChallengeStatus ?? ChallengeStatus.Unchallenged;

    /// <summary>Milliseconds; 0 without a result.</summary>
    public long ClearTime => _challengeResult?.ClearTime ?? 0;

    /// <summary>
    /// The standard score of the clear time, 1 point per standard deviation around 50, faster scoring higher: against
    /// the first-sight clears for a first-sight clear, else against all clears. 0 without a result, time, statistics
    /// or spread.
    /// </summary>
    public double DeviationClearTime
    {
        get
        {
            if (_challengeResult is not { ClearTime: not 0 } result || _challengeStatistics is not { } statistics)
            {
                return 0.0;
            }
            var (average, deviation) = result.ChallengeStatus == ChallengeStatus.FirstSightClear
                ? (statistics.AverageFirstSightClearTime, statistics.StdDevFirstSightClearTime)
                : (statistics.AverageClearTime, statistics.StdDevClearTime);
            return deviation == 0.0 ? 0.0 : (average - result.ClearTime) / deviation + MeanScore;
        }
    }
}

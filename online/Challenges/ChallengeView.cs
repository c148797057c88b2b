using TessaroCore.Challenges;
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroOnline.Challenges;

/// <summary>What the screens show of a challenge and its statistics; a missing challenge reads type Undefined.</summary>
public sealed class ChallengeView
{
    private readonly Challenge? _challenge;
    private readonly ChallengeStatistics? _challengeStatistics;

    public ChallengeView(Challenge? challenge, ChallengeStatistics? challengeStatistics)
    {
        _challenge = challenge;
        _challengeStatistics = challengeStatistics;
    }

    public ChallengeType ChallengeType => _challenge?.ChallengeType ?? ChallengeType.Undefined;

    public StageSize StageSize => _challenge?.StageSize ?? StageSize.UNDEFINED;

    public Difficulty NominalDifficulty => _challenge?.NominalDifficulty ?? Difficulty.Unspecified;

    public int EntryCount => _challengeStatistics?.EntryCount ?? 0;

    /// <summary>Clears per entry; 0 without statistics or entries.</summary>
    public double ClearRate => Rate(_challengeStatistics?.ClearCount);

    /// <summary>First-sight clears per entry; 0 without statistics or entries.</summary>
    public double FirstSightClearRate => Rate(_challengeStatistics?.FirstSightClearCount);

    /// <summary>Milliseconds; 0 without statistics.</summary>
    public double AverageClearTime => _challengeStatistics?.AverageClearTime ?? 0.0;

    /// <summary>Milliseconds; 0 without statistics.</summary>
    public double AverageFirstSightClearTime => _challengeStatistics?.AverageFirstSightClearTime ?? 0.0;

    private double Rate(int? count) =>
        count is null || _challengeStatistics is not { EntryCount: not 0 } statistics ? 0.0 : (double)count.Value / statistics.EntryCount;
}

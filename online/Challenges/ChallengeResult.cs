using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Challenges;

/// <summary>The player's result in one challenge.</summary>
public sealed class ChallengeResult
{
    public ChallengeResult(int resultId, int challengeId, ChallengeStatus challengeStatus, long clearTime)
    {
        ResultId = resultId;
        ChallengeId = challengeId;
        ChallengeStatus = challengeStatus;
        ClearTime = clearTime;
    }

    /// <summary>The server's id of the result.</summary>
    public int ResultId { get; }

    /// <summary>The challenge it belongs to.</summary>
    public int ChallengeId { get; }

    public ChallengeStatus ChallengeStatus { get; set; }

    /// <summary>Clear time in milliseconds; 0 while not cleared.</summary>
    public long ClearTime { get; set; }

    /// <summary>A clear: first-sight when nothing was reported before, else a plain clear.</summary>
    public void Clear(long clearTime)
    {
        ClearTime = clearTime;
        ChallengeStatus = ChallengeStatus == ChallengeStatus.Challenging ? ChallengeStatus.FirstSightClear : ChallengeStatus.Clear;
    }

    /// <summary>A failed attempt; the clear time stays.</summary>
    public void Fail() => ChallengeStatus = ChallengeStatus.Failure;

    /// <summary>Reads a row of getResults; null when a key is missing or a value is not a number that fits.</summary>
    public static ChallengeResult? Parse(IReadOnlyDictionary<string, string> row)
    {
        ArgumentNullException.ThrowIfNull(row);
        try
        {
            return new ChallengeResult(
                ChallengeRowReader.Int(row, RESULT_ID),
                ChallengeRowReader.Int(row, CHALLENGE_ID),
                (ChallengeStatus)ChallengeRowReader.Int(row, STATUS),
                ChallengeRowReader.Long(row, CLEAR_TIME));
        }
        catch (Exception)
        {
            return null;
        }
    }
}

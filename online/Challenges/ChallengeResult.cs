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

    /// <summary>
    /// Reads a row of getResults; null when a key is missing, a value is not a number that fits, or the status is
    /// none this client knows (nothing could show or apply the rule to it).
    /// </summary>
    public static ChallengeResult? Parse(IReadOnlyDictionary<string, string> row)
    {
        ArgumentNullException.ThrowIfNull(row);
        try
        {
            var status = (ChallengeStatus)ChallengeRowReader.Int(row, STATUS);
            if (!Enum.IsDefined(status))
            {
                return null;
            }
            return new ChallengeResult(
                ChallengeRowReader.Int(row, RESULT_ID),
                ChallengeRowReader.Int(row, CHALLENGE_ID),
                status,
                ChallengeRowReader.Long(row, CLEAR_TIME));
        }
        catch (Exception)
        {
            return null;
        }
    }
}

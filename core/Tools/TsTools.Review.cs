using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Records;
using VarnokPuzzle.Board;

namespace TessaroCore.Tools;

public static partial class TsTools
{
    /// <summary>Days after the last review request (or the rule's first run) before it asks again.</summary>
    public const int ReviewRequestIntervalDays = 7;

    /// <summary>Plays after the last review request before it asks again.</summary>
    public const int ReviewRequestIntervalPlays = 200;

    /// <summary>
    /// Whether to ask for a store review now: never once suppressed; the first run only stores today and answers
    /// false; afterwards true when <see cref="ReviewRequestIntervalDays"/> days or <see cref="ReviewRequestIntervalPlays"/>
    /// plays have passed since the stored request.
    /// </summary>
    public static bool IsRateAndReviewRequestNeed()
    {
        if (Settings.IsReviewRequestSuppressed)
        {
            return false;
        }

        var today = CoreTime.Today;
        if (Settings.ReviewRequestedDate == new DateTime(0))
        {
            Settings.ReviewRequestedDate = today;
            return false;
        }

        if ((today - Settings.ReviewRequestedDate.Date).TotalDays >= ReviewRequestIntervalDays)
        {
            return true;
        }

        var plays = Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified);
        return plays - Settings.ReviewRequestedPlayCount >= ReviewRequestIntervalPlays;
    }
}

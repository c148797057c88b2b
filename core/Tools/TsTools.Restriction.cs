/*
 * Combines three separately switched daily limits into one yes-or-no answer, reading a count or
 * the play timer only when its switch is on.
 */
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroCore.Timing;
using VarnokPuzzle.Board;

namespace TessaroCore.Tools;

public static partial class TsTools
{
    /// <summary>True when a daily limit in force is reached (plays, then clears, then minutes; limits inclusive).</summary>
    public static bool IsInPlayRestriction()
    {
        if (Settings.IsUsePlayCountRestriction
            && Record.PlayCount(StageSize.UNDEFINED, Difficulty.Unspecified, 0) >= Settings.PlayCountRestrictionLimit)
        {
            return true;
        }
        if (Settings.IsUseClearCountRestriction
            && Record.ClearCount(StageSize.UNDEFINED, Difficulty.Unspecified, 0) >= Settings.ClearCountRestrictionLimit)
        {
            return true;
        }
        // Minutes are whole, so with a limit of 30, 1,795,000 ms gives 29 and passes; 1,800,000 ms
        // restricts. PlayTimer must be initialized first, or this read throws.
        return Settings.IsUsePlayTimeRestriction && PlayTimer.PlayTimeMinuts >= Settings.PlayTimeRestrictionLimit;
    }
}

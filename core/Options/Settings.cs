using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroCore.Options;

/// <summary>
/// The user's options. Each option is one preference stored under its own property name; nothing is held
/// here besides the adapter, so every read asks the store and every write hands the value to it.
/// </summary>
public static partial class Settings
{
    private static IUserDataAdapter? s_adapter;

    /// <summary>Gives the options their storage adapter; called in start-up before any screen runs.</summary>
    public static void Initialize(IUserDataAdapter userDataAdapter) => s_adapter = userDataAdapter;

    private static IUserDataAdapter Adapter =>
        s_adapter ?? throw new InvalidOperationException("Settings is not initialized");

    private static T Get<T>(T defaultValue, string propertyName) => Adapter.GetValue(defaultValue, propertyName);

    private static void Set<T>(T value, string propertyName) => Adapter.SetValue(value, propertyName);

    /// <summary>Application version at the last start-up ("0" before the first).</summary>
    public static string Version { get => Get("0", nameof(Version)); set => Set(value, nameof(Version)); }

    /// <summary>Stage size of the next free game.</summary>
    public static StageSize StageSize { get => Get(StageSize.L14_6, nameof(StageSize)); set => Set(value, nameof(StageSize)); }

    /// <summary>Difficulty of the next free game (Unspecified = any).</summary>
    public static Difficulty Difficulty { get => Get(Difficulty.Unspecified, nameof(Difficulty)); set => Set(value, nameof(Difficulty)); }

    /// <summary>Stage-size filter of the records panel (UNDEFINED = all).</summary>
    public static StageSize FilteredStageSize { get => Get(StageSize.UNDEFINED, nameof(FilteredStageSize)); set => Set(value, nameof(FilteredStageSize)); }

    /// <summary>Difficulty filter of the records panel (Unspecified = all).</summary>
    public static Difficulty FilteredDifficulty { get => Get(Difficulty.Unspecified, nameof(FilteredDifficulty)); set => Set(value, nameof(FilteredDifficulty)); }

    /// <summary>Whether difficulty selection is offered.</summary>
    public static bool IsSelectDifficultyAvailable { get => Get(false, nameof(IsSelectDifficultyAvailable)); set => Set(value, nameof(IsSelectDifficultyAvailable)); }

    /// <summary>Set when a game starts; the title applies the filter follow-up once and clears it.</summary>
    public static bool IsFirstShowRecordAfterGame { get => Get(false, nameof(IsFirstShowRecordAfterGame)); set => Set(value, nameof(IsFirstShowRecordAfterGame)); }

    /// <summary>After a game the record filters follow it.</summary>
    public static bool IsFollowRecordFiltering { get => Get(true, nameof(IsFollowRecordFiltering)); set => Set(value, nameof(IsFollowRecordFiltering)); }

    /// <summary>The followed difficulty filter is the last stage's class rather than the chosen difficulty.</summary>
    public static bool IsFollowRecordFilteringUnspecifiedDifficulty
    {
        get => Get(true, nameof(IsFollowRecordFilteringUnspecifiedDifficulty));
        set => Set(value, nameof(IsFollowRecordFilteringUnspecifiedDifficulty));
    }

    /// <summary>Daily play-count limit in force.</summary>
    public static bool IsUsePlayCountRestriction { get => Get(false, nameof(IsUsePlayCountRestriction)); set => Set(value, nameof(IsUsePlayCountRestriction)); }

    /// <summary>Daily play-count limit.</summary>
    public static int PlayCountRestrictionLimit { get => Get(10, nameof(PlayCountRestrictionLimit)); set => Set(value, nameof(PlayCountRestrictionLimit)); }

    /// <summary>Daily clear-count limit in force.</summary>
    public static bool IsUseClearCountRestriction { get => Get(false, nameof(IsUseClearCountRestriction)); set => Set(value, nameof(IsUseClearCountRestriction)); }

    /// <summary>Daily clear-count limit.</summary>
    public static int ClearCountRestrictionLimit { get => Get(5, nameof(ClearCountRestrictionLimit)); set => Set(value, nameof(ClearCountRestrictionLimit)); }

    /// <summary>Daily play-time limit in force.</summary>
    public static bool IsUsePlayTimeRestriction { get => Get(false, nameof(IsUsePlayTimeRestriction)); set => Set(value, nameof(IsUsePlayTimeRestriction)); }

    /// <summary>Daily play-time limit in minutes.</summary>
    public static int PlayTimeRestrictionLimit { get => Get(15, nameof(PlayTimeRestrictionLimit)); set => Set(value, nameof(PlayTimeRestrictionLimit)); }

    /// <summary>The play-time limit also stops a running game.</summary>
    public static bool IsRestrictWhilePlaying { get => Get(false, nameof(IsRestrictWhilePlaying)); set => Set(value, nameof(IsRestrictWhilePlaying)); }

    /// <summary>Whether difficulty labels are shown.</summary>
    public static bool IsShowDifficulty { get => Get(true, nameof(IsShowDifficulty)); set => Set(value, nameof(IsShowDifficulty)); }

    /// <summary>Whether the game shows the number of removable pairs.</summary>
    public static bool IsShowRemovablePairCount { get => Get(false, nameof(IsShowRemovablePairCount)); set => Set(value, nameof(IsShowRemovablePairCount)); }

    /// <summary>Stuck check offered.</summary>
    public static bool IsUseCheckStuck { get => Get(false, nameof(IsUseCheckStuck)); set => Set(value, nameof(IsUseCheckStuck)); }

    /// <summary>Solvability check offered.</summary>
    public static bool IsUseCheckSolvable { get => Get(false, nameof(IsUseCheckSolvable)); set => Set(value, nameof(IsUseCheckSolvable)); }

    /// <summary>The title screen may use the online services.</summary>
    public static bool IsUseInternet { get => Get(true, nameof(IsUseInternet)); set => Set(value, nameof(IsUseInternet)); }

    /// <summary>The title screen shows today's challenge.</summary>
    public static bool IsShowTodaysChallenge { get => Get(true, nameof(IsShowTodaysChallenge)); set => Set(value, nameof(IsShowTodaysChallenge)); }

    /// <summary>Whether the clear time of today's challenge is shown.</summary>
    public static bool IsShowCleartimeOfTodaysChallenge
    {
        get => Get(true, nameof(IsShowCleartimeOfTodaysChallenge));
        set => Set(value, nameof(IsShowCleartimeOfTodaysChallenge));
    }

    /// <summary>Challenge type chosen on the title screen.</summary>
    public static ChallengeType SelectedTodaysChallengeType
    {
        get => Get(ChallengeType.Today, nameof(SelectedTodaysChallengeType));
        set => Set(value, nameof(SelectedTodaysChallengeType));
    }

    /// <summary>The user declined review requests for good.</summary>
    public static bool IsReviewRequestSuppressed { get => Get(false, nameof(IsReviewRequestSuppressed)); set => Set(value, nameof(IsReviewRequestSuppressed)); }

    /// <summary>Date of the first or last review request; the zero date means none yet.</summary>
    public static DateTime ReviewRequestedDate { get => Get(new DateTime(0), nameof(ReviewRequestedDate)); set => Set(value, nameof(ReviewRequestedDate)); }

    /// <summary>All-time play count at the last review request.</summary>
    public static int ReviewRequestedPlayCount { get => Get(0, nameof(ReviewRequestedPlayCount)); set => Set(value, nameof(ReviewRequestedPlayCount)); }

    internal static void ResetForTests() => s_adapter = null;
}

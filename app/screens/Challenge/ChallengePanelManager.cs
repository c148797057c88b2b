using Engine.Objects;
using Engine.UI;
using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Challenges;

namespace TessaroApp.Screens.Challenge;

/// <summary>
/// The today's-challenge panel of the title: for one challenge type, a row per day of the last week, the totals over
/// every challenge of the type, and a summary of the player's entries and streaks. Everything comes from the cached
/// challenges and views; the panel never goes to the network itself.
/// </summary>
public sealed class ChallengePanelManager : Component
{
    /// <summary>The key of the summary line.</summary>
    public const string SummaryKey = "Record_TodaysChallenge_Label";

    private readonly List<ChallengeUnitController> _challengeUnitControllers = [];

    /// <summary>The rows, refreshed in this order; set in the scene.</summary>
    public List<ChallengeUnitController> ChallengeUnitControllers => _challengeUnitControllers;

    /// <summary>The summary line; set in the scene.</summary>
    public Text? ChallengeResult { get; set; }

    /// <summary>Refreshes every row, then the summary line, for <paramref name="challengeType"/>.</summary>
    public void Reflesh(ChallengeType challengeType)
    {
        foreach (var row in _challengeUnitControllers)
        {
            row.SetChallengeValue(challengeType);
        }

        var counts = TodaysChallengeManager.GetClearStreakCount(challengeType);
        if (ChallengeResult is not null)
        {
            ChallengeResult.Content = SummaryKey.GetLocalized(
                counts.MyEntryCount,
                counts.FirstSightClearStreakCount,
                counts.MaxFirstSightClearStreakCount,
                counts.ClearStreakCount,
                counts.MaxClearStreakCount) ?? string.Empty;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        foreach (var row in _challengeUnitControllers)
        {
            row.ClearText();
        }
    }
}

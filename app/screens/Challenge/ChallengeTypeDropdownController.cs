using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Challenges;

namespace TessaroApp.Screens.Challenge;

/// <summary>The challenge type shown on the challenge panel and started by the title: the types on offer, in order.</summary>
public sealed class ChallengeTypeDropdownController : DropdownController<ChallengeType>
{
    /// <summary>The key of an item's text for a challenge type.</summary>
    public static string GetLabelKey(ChallengeType challengeType) => $"TodaysChallenge_Type_{challengeType}";

    /// <inheritdoc/>
    protected override void InitSource() => Source = [.. TodaysChallengeManager.AvailableChallengeTypes];

    /// <inheritdoc/>
    protected override string GetItemString(ChallengeType item) => GetLabelKey(item).GetLocalized() ?? item.ToString();
}

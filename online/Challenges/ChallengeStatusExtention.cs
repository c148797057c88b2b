using System.Collections.ObjectModel;
using System.Globalization;
using TessaroCore.Ports;

namespace TessaroOnline.Challenges;

/// <summary>The localized labels of the challenge statuses, built once at first use.</summary>
public static class ChallengeStatusExtention
{
    // Built in the locale current at first use and kept for the process; a missing label leaves it unusable.
    private static Lazy<IReadOnlyDictionary<ChallengeStatus, string>> s_labels = new(BuildLabels);

    /// <summary>Every status and its label.</summary>
    /// <exception cref="InvalidProgramException">A status has no text in the string table.</exception>
    public static IReadOnlyDictionary<ChallengeStatus, string> ChallengeStatusLabels => s_labels.Value;

    /// <summary>The label of a status.</summary>
    public static string GetLabel(this ChallengeStatus status) => ChallengeStatusLabels[status];

    private static IReadOnlyDictionary<ChallengeStatus, string> BuildLabels()
    {
        var labels = new Dictionary<ChallengeStatus, string>();
        foreach (var status in Enum.GetValues<ChallengeStatus>())
        {
            var text = ResourceExtensions.GetLocalized(string.Format(CultureInfo.InvariantCulture, "ChallengeStatus_{0}", status));
            labels[status] = text ?? throw new InvalidProgramException(string.Format(CultureInfo.InvariantCulture, "{0} has no label.", status));
        }
        return new ReadOnlyDictionary<ChallengeStatus, string>(labels);
    }

    internal static void ResetForTests() => s_labels = new(BuildLabels);
}

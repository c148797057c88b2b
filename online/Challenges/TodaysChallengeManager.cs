using System.Collections.ObjectModel;
using TessaroCore.Challenges;
using VarnokPuzzle.Board;

namespace TessaroOnline.Challenges;

/// <summary>Today's challenges of the offered types.</summary>
public static class TodaysChallengeManager
{
    private static readonly HashSet<ChallengeType> s_outdated = new();
    private static bool s_isSubscribed;

    /// <summary>The stage sizes of each challenge type, in order.</summary>
    public static IReadOnlyDictionary<ChallengeType, IReadOnlyList<StageSize>> AvailableStageSizesForChallengeType { get; } =
        new ReadOnlyDictionary<ChallengeType, IReadOnlyList<StageSize>>(new Dictionary<ChallengeType, IReadOnlyList<StageSize>>
        {
            [ChallengeType.Today] = Array.AsReadOnly(new[] { StageSize.L14_6, StageSize.L16_7, StageSize.L17_8 }),
            [ChallengeType.TodayPortrait] = Array.AsReadOnly(new[] { StageSize.P8_10, StageSize.P9_12, StageSize.P10_12 }),
        });

    /// <summary>The challenge types given to <see cref="Initialize"/>.</summary>
    public static IReadOnlyList<ChallengeType> AvailableChallengeTypes { get; private set; } = Array.Empty<ChallengeType>();

    /// <summary>Keeps the offered types and follows changes of their data. No network access.</summary>
    public static void Initialize(IEnumerable<ChallengeType> availableChallengeTypes)
    {
        ArgumentNullException.ThrowIfNull(availableChallengeTypes);
        var types = availableChallengeTypes.ToArray();
        if (types.Length == 0)
        {
            // No parameter name: it would be appended to the system's fixed message.
            throw new ArgumentException("availableChallengeTypes is empty");
        }
        AvailableChallengeTypes = Array.AsReadOnly(types);
        lock (s_outdated)
        {
            if (!s_isSubscribed)
            {
                ChallengeManager.ChallengeDataChanged += OnChallengeDataChanged;
                s_isSubscribed = true;
            }
        }
    }

    /// <summary>Whether the downloaded data of a type is outdated.</summary>
    internal static bool IsOutdated(ChallengeType challengeType)
    {
        lock (s_outdated)
        {
            return s_outdated.Contains(challengeType);
        }
    }

    private static void OnChallengeDataChanged(ChallengeType challengeType)
    {
        if (!AvailableChallengeTypes.Contains(challengeType))
        {
            return;
        }
        lock (s_outdated)
        {
            s_outdated.Add(challengeType);
        }
    }

    internal static void ResetForTests()
    {
        lock (s_outdated)
        {
            s_outdated.Clear();
            s_isSubscribed = false;
        }
        AvailableChallengeTypes = Array.Empty<ChallengeType>();
    }
}

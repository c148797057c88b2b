using TessaroCore.Challenges;

namespace TessaroOnline.Challenges;

/// <summary>The outbox's entry: the last finished challenge game; type Undefined when empty.</summary>
internal readonly record struct PendingChallengeResult(ChallengeType ChallengeType, int Number, long ClearTime)
{
    public static PendingChallengeResult Empty => new(ChallengeType.Undefined, 0, 0);

    public bool IsEmpty => ChallengeType == ChallengeType.Undefined;
}

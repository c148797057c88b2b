using TessaroCore.Challenges;

namespace TessaroOnline.Backup;

/// <summary>The online identity with its name and the pending challenge result, as a restore must put them back.</summary>
internal sealed record PlayerSnapshot(
    int PlayerId,
    int Password,
    string? PlayerName,
    ChallengeType OutboxType,
    int OutboxNumber,
    long OutboxClearTime);

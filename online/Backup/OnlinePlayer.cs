using TessaroCore.Challenges;
using TessaroCore.Ports;
using TessaroOnline.Challenges;
using TessaroOnline.Login;

namespace TessaroOnline.Backup;

/// <summary>
/// The online identity and the challenge outbox as the backup reads and replaces them: the login's player id,
/// password and name, and the challenge manager's pending result.
/// </summary>
internal static class OnlinePlayer
{
    // The login keeps the name without a getter; its preference is read directly for the snapshot.
    private const string PlayerNameKey = "PlayerName";

    public static int PlayerId => NetworkLogin.Instance.PlayerId;

    public static int Password => NetworkLogin.Instance.Password;

    /// <summary>Forgets the player's cached challenge state, the identity and the outbox.</summary>
    public static void ClearChallengePlayer() => TodaysChallengeManager.ClearPlayer();

    /// <summary>Replaces the identity; the name is forgotten.</summary>
    public static void RestorePlayer(int playerId, int password) => NetworkLogin.Instance.RestorePlayer(playerId, password);

    public static PlayerSnapshot Take() => new(
        NetworkLogin.Instance.PlayerId,
        NetworkLogin.Instance.Password,
        UserDataAdapterProvider.GetUserDataAdapter().GetValue<string?>(null, PlayerNameKey),
        ChallengeManager.RegisterWaitChallengeType,
        ChallengeManager.RegisterWaitChallengeNumber,
        ChallengeManager.RegisterWaitChallengeClearTime);

    /// <summary>
    /// Puts identity, name and outbox back as they were in the snapshot. The outbox lives in its preferences, which
    /// the challenge manager reads at every send, so they are written back directly.
    /// </summary>
    public static void PutBack(PlayerSnapshot snapshot)
    {
        var login = NetworkLogin.Instance;
        login.RestorePlayer(snapshot.PlayerId, snapshot.Password);
        login.PlayerName = snapshot.PlayerName;
        var adapter = UserDataAdapterProvider.GetUserDataAdapter();
        adapter.SetValue(snapshot.OutboxType, nameof(ChallengeManager.RegisterWaitChallengeType));
        adapter.SetValue(snapshot.OutboxNumber, nameof(ChallengeManager.RegisterWaitChallengeNumber));
        adapter.SetValue(snapshot.OutboxClearTime, nameof(ChallengeManager.RegisterWaitChallengeClearTime));
    }
}

using TessaroCore.Challenges;
using TessaroCore.Ports;

namespace TessaroOnline.Backup;

/// <summary>
/// The online identity and the challenge outbox as the backup reads and replaces them: the stored player id,
/// password and name, and the pending challenge result.
/// </summary>
internal static class OnlinePlayer
{
    private const string PlayerIdKey = "PlayerId";
    private const string PasswordKey = "Password";
    private const string PlayerNameKey = "PlayerName";
    private const string OutboxTypeKey = "RegisterWaitChallengeType";
    private const string OutboxNumberKey = "RegisterWaitChallengeNumber";
    private const string OutboxClearTimeKey = "RegisterWaitChallengeClearTime";

    private static IUserDataAdapter Adapter => UserDataAdapterProvider.GetUserDataAdapter();

    public static int PlayerId => Adapter.GetValue(0, PlayerIdKey);

    public static int Password => Adapter.GetValue(0, PasswordKey);

    /// <summary>Forgets the player's cached challenge state and empties the outbox.</summary>
    public static void ClearChallengePlayer()
    {
        var adapter = Adapter;
        adapter.SetValue(ChallengeType.Undefined, OutboxTypeKey);
        adapter.SetValue(0, OutboxNumberKey);
        adapter.SetValue(0L, OutboxClearTimeKey);
    }

    /// <summary>Replaces the identity; the name is forgotten.</summary>
    public static void RestorePlayer(int playerId, int password)
    {
        var adapter = Adapter;
        adapter.Delete(PlayerNameKey);
        adapter.SetValue(playerId, PlayerIdKey);
        adapter.SetValue(password, PasswordKey);
    }

    public static PlayerSnapshot Take()
    {
        var adapter = Adapter;
        return new PlayerSnapshot(
            adapter.GetValue(0, PlayerIdKey),
            adapter.GetValue(0, PasswordKey),
            adapter.GetValue<string?>(null, PlayerNameKey),
            adapter.GetValue(ChallengeType.Undefined, OutboxTypeKey),
            adapter.GetValue(0, OutboxNumberKey),
            adapter.GetValue(0L, OutboxClearTimeKey));
    }

    /// <summary>Puts identity, name and outbox back as they were in the snapshot.</summary>
    public static void PutBack(PlayerSnapshot snapshot)
    {
        RestorePlayer(snapshot.PlayerId, snapshot.Password);
        var adapter = Adapter;
        if (snapshot.PlayerName is not null)
        {
            adapter.SetValue(snapshot.PlayerName, PlayerNameKey);
        }
        adapter.SetValue(snapshot.OutboxType, OutboxTypeKey);
        adapter.SetValue(snapshot.OutboxNumber, OutboxNumberKey);
        adapter.SetValue(snapshot.OutboxClearTime, OutboxClearTimeKey);
    }
}

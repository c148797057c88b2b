using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TessaroServer.Data;
using TessaroServer.Protocol;

namespace TessaroServer.Scripts;

/// <summary>Registration, login check and name of a player.</summary>
internal static class PlayerScripts
{
    public static void Register(ScriptRegistry scripts)
    {
        scripts.Register("registerPlayer.php", RegisterPlayerAsync);
        scripts.Register("checkPlayer.php", CheckPlayerAsync);
        scripts.Register("getPlayerName.php", GetPlayerNameAsync);
    }

    private static async Task<string> RegisterPlayerAsync(ScriptContext context)
    {
        var password = context.Form.Int("password", 0, int.MaxValue);
        context.CheckAccessKey(password);
        var id = await context.WriteAsync(async write => Convert.ToInt64(await Database.ScalarAsync(write.Transaction,
            $"INSERT INTO {context.Tables.Players} (password, name, created) VALUES (@password, NULL, @created) RETURNING id",
            ("@password", password), ("@created", context.NowText)), CultureInfo.InvariantCulture));
        return RowWriter.Text(id);
    }

    // The client proves its password by its digest; an unknown id or a wrong password makes it register anew.
    // Repeated wrong passwords for an id or from an address are slowed down and then refused as forbidden, which the
    // client takes for a server error: the owner of an id under attack keeps the identity.
    private static async Task<string> CheckPlayerAsync(ScriptContext context)
    {
        var playerId = context.Form.Int("player_id", 1);
        var hashedPassword = context.Form.Text("password");
        context.CheckAccessKey(playerId, hashedPassword);
        LoginThrottle.Attempt? attempt = null;
        if (context.Logins is { } logins)
        {
            attempt = logins.Begin(context.Tables.Prefix, playerId, context.ClientAddress)
                ?? throw new ScriptError(ScriptError.Forbidden, "too many wrong passwords");
            if (attempt.Delay > TimeSpan.Zero)
            {
                await Task.Delay(attempt.Delay, context.Clock, context.CancellationToken);
            }
        }
        await using var connection = await context.OpenAsync();
        var password = await context.PlayerPasswordAsync(connection, playerId);
        var expected = AccessKeys.Hash(password.ToString(CultureInfo.InvariantCulture));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(hashedPassword)))
        {
            throw new ScriptError(ScriptError.AuthError, "wrong password");
        }
        attempt?.Succeeded();
        return "OK";
    }

    private static async Task<string> GetPlayerNameAsync(ScriptContext context)
    {
        var playerId = context.Form.Int("player_id", 1);
        await using var connection = await context.OpenAsync();
        await using var command = Database.Command(connection, $"SELECT name FROM {context.Tables.Players} WHERE id = @id", ("@id", playerId));
        await using var reader = await command.ExecuteReaderAsync(context.CancellationToken);
        if (!await reader.ReadAsync(context.CancellationToken))
        {
            throw new ScriptError(ScriptError.DataNotFound, "unknown player");
        }
        // A player without a name of their own is known by the number.
        return reader.IsDBNull(0) ? "Player " + playerId.ToString(CultureInfo.InvariantCulture) : reader.GetString(0);
    }
}

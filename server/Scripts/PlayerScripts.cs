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
        await using var connection = await context.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync(context.CancellationToken);
        await using var insert = Database.Command(connection,
            $"INSERT INTO {context.Tables.Players} (password, name, created) VALUES (@password, '', @created) RETURNING id",
            ("@password", password), ("@created", context.NowText));
        insert.Transaction = transaction;
        var id = Convert.ToInt64(await insert.ExecuteScalarAsync(context.CancellationToken), CultureInfo.InvariantCulture);
        await using var name = Database.Command(connection, $"UPDATE {context.Tables.Players} SET name = @name WHERE id = @id",
            ("@name", "Player " + id.ToString(CultureInfo.InvariantCulture)), ("@id", id));
        name.Transaction = transaction;
        await name.ExecuteNonQueryAsync(context.CancellationToken);
        await transaction.CommitAsync(context.CancellationToken);
        return RowWriter.Text(id);
    }

    // The client proves its password by its digest; an unknown id or a wrong password makes it register anew.
    private static async Task<string> CheckPlayerAsync(ScriptContext context)
    {
        var playerId = context.Form.Int("player_id", 1);
        var hashedPassword = context.Form.Text("password");
        context.CheckAccessKey(playerId, hashedPassword);
        await using var connection = await context.OpenAsync();
        var password = await context.PlayerPasswordAsync(connection, playerId);
        var expected = AccessKeys.Hash(password.ToString(CultureInfo.InvariantCulture));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(hashedPassword)))
        {
            throw new ScriptError(ScriptError.AuthError, "wrong password");
        }
        return "OK";
    }

    private static async Task<string> GetPlayerNameAsync(ScriptContext context)
    {
        var playerId = context.Form.Int("player_id", 1);
        await using var connection = await context.OpenAsync();
        var name = await Database.ScalarAsync(connection, $"SELECT name FROM {context.Tables.Players} WHERE id = @id", ("@id", playerId));
        return name as string ?? throw new ScriptError(ScriptError.DataNotFound, "unknown player");
    }
}

using System.Data.Common;
using System.Globalization;
using TessaroServer.Data;
using TessaroServer.Hosting;

namespace TessaroServer.Protocol;

/// <summary>What a script sees of its request: the form, the table set its prefix chose, the store and the settings.</summary>
public sealed class ScriptContext
{
    public ScriptContext(FormFields form, TableSet tables, Database database, ServerOptions options, TimeProvider clock, CancellationToken cancellationToken)
    {
        Form = form;
        Tables = tables;
        Database = database;
        Options = options;
        Clock = clock;
        CancellationToken = cancellationToken;
    }

    public FormFields Form { get; }

    public TableSet Tables { get; }

    public Database Database { get; }

    public ServerOptions Options { get; }

    public TimeProvider Clock { get; }

    public CancellationToken CancellationToken { get; }

    /// <summary>The client's address as the limits per client count it.</summary>
    public string ClientAddress { get; init; } = "unknown";

    /// <summary>The counts of the login check's wrong passwords, shared by every request of the server.</summary>
    public LoginThrottle? Logins { get; init; }

    /// <summary>The server's time as stored in the tables.</summary>
    public string NowText => Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public Task<DbConnection> OpenAsync() => Database.OpenAsync(CancellationToken);

    /// <summary>Runs the work in a transaction of the store's writers; its result once its changes are durable.</summary>
    public Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work) => Database.WriteAsync(work, CancellationToken);

    /// <summary>Checks the access key over the values (the request constant follows them).</summary>
    public void CheckAccessKey(params object[] values) => AccessKeys.Check(Form, AccessKeys.Expected(Options.RequestConstant, values));

    /// <summary>Refuses a "datetime" that is malformed (400) or farther from the server's clock than the tolerance (415).</summary>
    public void CheckDatetime()
    {
        if (!DateTime.TryParseExact(Form.Text("datetime"), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var sent))
        {
            throw new ScriptError(ScriptError.DataNotFound, "datetime is malformed");
        }
        var difference = (Clock.GetUtcNow().UtcDateTime - sent).Duration();
        if (difference > TimeSpan.FromSeconds(Options.DatetimeToleranceSeconds))
        {
            throw new ScriptError(ScriptError.DatetimeError, "datetime is too far from the server's clock");
        }
    }

    /// <summary>The player's stored password, after the checks every signed request of a player makes.</summary>
    public async Task<int> PlayerPasswordAsync(DbConnection connection, int playerId)
    {
        await using var command = Database.Command(connection, PlayerPasswordSql, ("@id", playerId));
        return await PlayerPasswordAsync(command, CancellationToken);
    }

    /// <inheritdoc cref="PlayerPasswordAsync(DbConnection, int)"/>
    public async Task<int> PlayerPasswordAsync(WriteScope write, int playerId)
    {
        await using var command = Database.Command(write.Transaction, PlayerPasswordSql, ("@id", playerId));
        return await PlayerPasswordAsync(command, write.CancellationToken);
    }

    private string PlayerPasswordSql => $"SELECT password, is_blocked FROM {Tables.Players} WHERE id = @id";

    private static async Task<int> PlayerPasswordAsync(DbCommand command, CancellationToken cancellationToken)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            throw new ScriptError(ScriptError.AuthError, "unknown player");
        }
        if (reader.GetInt64(1) != 0)
        {
            throw new ScriptError(ScriptError.BlockedPlayer, "blocked player");
        }
        return checked((int)reader.GetInt64(0));
    }
}

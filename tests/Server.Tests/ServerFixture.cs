using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TessaroServer.Hosting;

namespace TessaroServer.Tests;

/// <summary>
/// A real server on 127.0.0.1 with a free port over a fresh database of the given store, and a plain HTTP client to it.
/// A class of tests that holds for both stores is abstract, with one sealed class per store.
/// </summary>
public abstract class ServerTest(StoreKind store = StoreKind.Sqlite) : IAsyncLifetime
{
    protected internal const string Constant = "Tq7vLm2xKp";
    private static readonly HttpClient s_client = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 10, 1, 0, 0, TimeSpan.Zero));

    protected ServerOptions Options { get; } = new() { ListenUrl = "http://127.0.0.1:0", RequestConstant = Constant };

    protected TessaroServerHost Server { get; private set; } = null!;

    /// <summary>The test's database, open to the test itself too.</summary>
    protected TestStore Store { get; private set; } = null!;

    /// <summary>What the server logged.</summary>
    protected RecordingLogger Log { get; } = new();

    /// <summary>The database file of a test on SQLite.</summary>
    protected string DatabasePath => Path.Combine(_folder, "tessaro.db");

    /// <summary>The server's day number today.</summary>
    protected int Today => (int)(Clock.GetUtcNow().UtcDateTime.Ticks / TimeSpan.TicksPerDay);

    protected string Now => Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        Store = await TestStore.CreateAsync(store, _folder);
        Options.DatabaseProvider = Store.Provider;
        Options.ConnectionString = Store.ConnectionString;
        Server = await TessaroServerHost.StartAsync(Options, Clock, Log);
    }

    /// <summary>Stops the server, does what is given to its database meanwhile, and starts it again over the same database.</summary>
    protected async Task RestartAsync(Func<Task>? whileStopped = null)
    {
        await Server.DisposeAsync();
        if (whileStopped is not null)
        {
            await whileStopped();
        }
        Server = await TessaroServerHost.StartAsync(Options, Clock, Log);
    }

    public async Task DisposeAsync()
    {
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        if (Store is not null)
        {
            await Store.DisposeAsync();
        }
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    protected static List<Dictionary<string, string>> Rows(string reply) => System.Text.Json.JsonSerializer.Deserialize<List<Dictionary<string, string>>>(reply)!;

    protected internal static string H(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    protected internal static string Key(params object[] values) => H(string.Concat(values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture))) + Constant);

    /// <summary>Posts a form to a script; "table_prefix" and "version" are added unless given.</summary>
    protected async Task<string> PostAsync(string script, params (string Name, string Value)[] fields)
    {
        var response = await PostRawAsync("test_" + script, fields);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    protected async Task<HttpResponseMessage> PostRawAsync(string path, (string Name, string Value)[] fields)
    {
        var pairs = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();
        if (!pairs.Any(p => p.Key == "table_prefix"))
        {
            pairs.Add(new("table_prefix", "test_"));
        }
        if (!pairs.Any(p => p.Key == "version"))
        {
            pairs.Add(new("version", "1"));
        }
        using var content = new FormUrlEncodedContent(pairs);
        return await s_client.PostAsync(new Uri(Server.BaseUrl, path), content);
    }

    protected async Task<(int Id, int Password)> RegisterPlayerAsync(int password = 1234)
    {
        var reply = await PostAsync("registerPlayer.php", ("password", password.ToString()), ("access_key", Key(password)));
        return (int.Parse(reply, CultureInfo.InvariantCulture), password);
    }

    /// <summary>The seed that the clients' search tries at the index for the day: day, year, month, then the index.</summary>
    protected static int SeedOf(int day, int index = 0) =>
        int.Parse(DateTime.MinValue.AddDays(day).ToString("ddyyMM", CultureInfo.InvariantCulture) + index.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    protected async Task<int> RegisterChallengeAsync(int type = 1, int? number = null, int stageSize = 6, int? seed = null, int difficulty = 3)
    {
        var day = number ?? Today;
        var reply = await PostAsync("registerChallenge.php", ("type", type.ToString()), ("number", day.ToString()), ("stage_size", stageSize.ToString()),
            ("seed", (seed ?? SeedOf(day)).ToString()), ("difficulty", difficulty.ToString()), ("datetime", Now), ("access_key", Key(type, day)));
        return int.Parse(reply, CultureInfo.InvariantCulture);
    }

    protected async Task<int> RegisterResultAsync(int challengeId, (int Id, int Password) player)
    {
        var reply = await PostAsync("registerResult.php", ("challenge_id", challengeId.ToString()), ("player_id", player.Id.ToString()),
            ("datetime", Now), ("access_key", Key(challengeId, player.Id, player.Password)));
        return int.Parse(reply, CultureInfo.InvariantCulture);
    }

    protected Task<string> UpdateResultAsync(int resultId, (int Id, int Password) player, int status, long clearTime) =>
        PostAsync("updateResult.php", ("result_id", resultId.ToString()), ("player_id", player.Id.ToString()), ("status", status.ToString()),
            ("clear_time", clearTime.ToString()), ("access_key", Key(resultId, player.Id, player.Password, status, clearTime)));
}

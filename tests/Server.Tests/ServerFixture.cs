using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TessaroServer.Hosting;

namespace TessaroServer.Tests;

/// <summary>A real server on 127.0.0.1 with a free port over a fresh database file, and a plain HTTP client to it.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected const string Constant = "Tq7vLm2xKp";
    private static readonly HttpClient s_client = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 10, 1, 0, 0, TimeSpan.Zero));

    protected ServerOptions Options { get; } = new() { ListenUrl = "http://127.0.0.1:0", RequestConstant = Constant };

    protected TessaroServerHost Server { get; private set; } = null!;

    /// <summary>What the server logged.</summary>
    protected RecordingLogger Log { get; } = new();

    protected string DatabasePath => Path.Combine(_folder, "tessaro.db");

    /// <summary>The server's day number today.</summary>
    protected int Today => (int)(Clock.GetUtcNow().UtcDateTime.Ticks / TimeSpan.TicksPerDay);

    protected string Now => Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        Options.ConnectionString = "Data Source=" + DatabasePath + ";Pooling=False";
        Server = await TessaroServerHost.StartAsync(Options, Clock, Log);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    protected static string H(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    protected static string Key(params object[] values) => H(string.Concat(values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture))) + Constant);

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

    protected async Task<int> RegisterChallengeAsync(int type = 1, int? number = null, int stageSize = 6, int seed = 1026030, int difficulty = 3)
    {
        var day = number ?? Today;
        var reply = await PostAsync("registerChallenge.php", ("type", type.ToString()), ("number", day.ToString()), ("stage_size", stageSize.ToString()),
            ("seed", seed.ToString()), ("difficulty", difficulty.ToString()), ("datetime", Now), ("access_key", Key(type, day)));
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

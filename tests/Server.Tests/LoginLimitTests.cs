/*
 * Tests how wrong passwords are slowed and then refused, per player and per client address. The
 * base class sends login checks over HTTP and sorts them into two kinds: prompt ones, answered
 * while the fake server clock stands still, and held ones, which finish only when the test
 * advances that clock. Its derived classes spend one of the two limits and then try a right
 * password, with and without trust in the forwarded address. The last class drives LoginThrottle
 * directly, without a server, to check its bound on memory and the key made from an address.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using TessaroServer.Protocol;

namespace TessaroServer.Tests;

/// <summary>Login checks sent with an optional forwarded client address, on a server clock that only the test moves.</summary>
public abstract class LoginLimitTest : ServerTest
{
    private static readonly HttpClient s_client = new();

    protected static string Wrong => H("1");

    /// <summary>
    /// The access key is made over the same id and hash that are sent, so it is valid even for a
    /// wrong password, and the reply depends on the password and the limits alone.
    /// </summary>
    protected async Task<string> CheckAsync(int playerId, string hashedPassword, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.BaseUrl, "test_checkPlayer.php"))
        {
            Content = new FormUrlEncodedContent([new("player_id", playerId.ToString()), new("password", hashedPassword),
                new("access_key", Key(playerId, hashedPassword)), new("table_prefix", "test_"), new("version", "1")]),
        };
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        using var response = await s_client.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>A check answered without the server's clock moving.</summary>
    protected async Task<string> PromptAsync(Task<string> check) => await check.WaitAsync(TimeSpan.FromSeconds(20));

    /// <summary>A check that waits on the server's clock: not answered while it stands, then how long it made the clock run.</summary>
    protected async Task<(string Reply, TimeSpan Waited)> HeldAsync(Task<string> check)
    {
        // A tenth of a second of real time lets the request reach the server; if it is answered by
        // then, it did not wait on the clock.
        await Task.Delay(100);
        Assert.False(check.IsCompleted, "the try was answered without waiting");
        var waited = TimeSpan.Zero;
        while (!check.IsCompleted)
        {
            // Moves the server in steps of 250 milliseconds and pauses briefly in real time, so
            // that the reply can come back. The total can overshoot the true wait, as steps may
            // pass while the reply is under way, but it cannot fall short of it.
            Clock.Advance(TimeSpan.FromMilliseconds(250));
            waited += TimeSpan.FromMilliseconds(250);
            await Task.WhenAny(check, Task.Delay(5));
        }
        return (await check, waited);
    }

    /// <summary>Wrong passwords from one address up to its limit, each for another unknown player.</summary>
    protected async Task SpendAddressLimitAsync(string forwardedFor)
    {
        // The first third of the limit is answered at once and the rest is slowed: with a limit of
        // 30, tries 0 to 9 are prompt and 10 to 29 are held.
        var free = Options.LoginFailureLimitPerAddress / 3;
        for (var i = 0; i < Options.LoginFailureLimitPerAddress; i++)
        {
            // A different player each time keeps each player's own count at one, so only the count
            // of the address grows.
            var check = CheckAsync(1000 + i, Wrong, forwardedFor);
            Assert.Equal("error:401", i < free ? await PromptAsync(check) : (await HeldAsync(check)).Reply);
        }
    }
}

public sealed class LoginLimitPerPlayerTests : LoginLimitTest
{
    [Fact]
    public async Task WrongPasswordsForOnePlayerAreSlowedThenRefusedUntilTheWindowHasPassed()
    {
        var player = await RegisterPlayerAsync(4321);
        var right = H("4321");
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("error:401", await PromptAsync(CheckAsync(player.Id, Wrong)));
        }
        var waits = new List<TimeSpan>();
        // The three prompt tries above already count, so with a limit of 10 this loop makes seven
        // more, all of them held.
        for (var i = 3; i < Options.LoginFailureLimitPerPlayer; i++)
        {
            var (reply, waited) = await HeldAsync(CheckAsync(player.Id, Wrong));
            Assert.Equal("error:401", reply);
            waits.Add(waited);
        }

        // Refused as forbidden, not as a wrong password: the client keeps its identity and tries later.
        Assert.Equal("error:403", await PromptAsync(CheckAsync(player.Id, right)));
        Assert.Equal("error:403", await PromptAsync(CheckAsync(player.Id, right)));
        // At least a quarter second, doubling with each wrong password up to four seconds (the clock may run a step past a wait).
        var least = waits.Select((_, i) => TimeSpan.FromMilliseconds(Math.Min(250 << i, 4000))).ToList();
        Assert.True(waits.Zip(least).All(p => p.First >= p.Second), string.Join(", ", waits));
        // Two checks were refused above but only one entry is expected, so repeated refusals must
        // not flood the log.
        var refusal = Assert.Single(Log.ServerEntries, e => e.Text.Contains("refused"));
        Assert.Equal(LogLevel.Warning, refusal.Level);
        Assert.Contains("player test_" + player.Id, refusal.Text);
        // Looks through the entries of all categories, not only the server's own, for either
        // password hash.
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains(right) || e.Text.Contains(Wrong));

        // Moves the clock by the whole window at once, after which the same password that was
        // refused is accepted promptly.
        Clock.Advance(TimeSpan.FromSeconds(Options.LoginFailureWindowSeconds));
        Assert.Equal("OK", await PromptAsync(CheckAsync(player.Id, right)));
        // A right password clears the player's count.
        Assert.Equal("error:401", await PromptAsync(CheckAsync(player.Id, Wrong)));
    }

    [Fact]
    public async Task WithoutAProxyTheForwardedAddressIsIgnored()
    {
        var player = await RegisterPlayerAsync(4321);
        // The header is not trusted here, so these tries count against the address of the
        // connection itself. The check below names another address and gives the right password,
        // and is still refused.
        await SpendAddressLimitAsync("203.0.113.7");

        Assert.Equal("error:403", await PromptAsync(CheckAsync(player.Id, H("4321"), "203.0.113.8")));
    }
}

public sealed class LoginLimitBehindProxyTests : LoginLimitTest
{
    public LoginLimitBehindProxyTests()
    {
        Options.BehindProxy = true;
    }

    [Fact]
    public async Task WrongPasswordsFromOneAddressRefuseThatAddressAloneWhateverPlayerItNames()
    {
        var player = await RegisterPlayerAsync(4321);
        await SpendAddressLimitAsync("203.0.113.7");

        Assert.Equal("error:403", await PromptAsync(CheckAsync(player.Id, H("4321"), "203.0.113.7")));
        // The same player and password pass from another address, so neither the player nor the
        // proxy's own address was locked by the failures.
        Assert.Equal("OK", await PromptAsync(CheckAsync(player.Id, H("4321"), "203.0.113.8")));
        Assert.Contains(Log.ServerEntries, e => e.Level == LogLevel.Warning && e.Text.Contains("address 203.0.113.7"));
    }
}

public sealed class LoginThrottleTests
{
    [Fact]
    public void AFloodOfNewKeysKeepsTheCountBoundedAndAPlayerAtItsLimitRefused()
    {
        var clock = new FakeTimeProvider();
        var throttle = new LoginThrottle(10, 30, TimeSpan.FromMinutes(15), clock, NullLogger.Instance);
        for (var i = 0; i < 10; i++)
        {
            // A result that is not null lets the try go ahead. The test never reports an outcome,
            // so these ten begun tries alone use up the player's limit of 10.
            Assert.NotNull(throttle.Begin("test_", 1, "192.0.2.1"));
        }

        for (var i = 0; i < 3 * LoginThrottle.MaxKeys; i++)
        {
            throttle.Begin("test_", 100 + i, "10.0." + (i >> 8 & 255) + "." + (i & 255) + "/" + i);
            Assert.True(throttle.KeyCount <= LoginThrottle.MaxKeys);
        }

        // The address is new, so only the player's own count can refuse the try. It must have
        // survived while three times MaxKeys passes forced other keys out.
        Assert.Null(throttle.Begin("test_", 1, "192.0.2.99"));
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 counts as the plain IPv4 one. Two IPv6 addresses that share
    /// their first 64 bits get the same key, so changing the lower half gains no new count.
    /// </summary>
    [Theory]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    public void AnAddressIsCountedByItsIPv4FormOrItsIPv6Subnet(string address, string key) =>
        Assert.Equal(key, ClientAddress.Key(System.Net.IPAddress.Parse(address)));
}

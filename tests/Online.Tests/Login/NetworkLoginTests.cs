/*
 * Exercises NetworkLogin over a scripted database: without a stored identity a login registers a
 * player and then asks for the name, and with one it sends a check. The tests read the outcome
 * from the login's properties, the stored preferences and the recorded analytics events. Logins
 * made within one test share the same fake database and the same store, so a second login finds
 * the identity that the first one saved. An operation the test has not scripted throws inside the
 * login.
 */
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroOnline.Tests.Fakes;

namespace TessaroOnline.Tests.Login;

public sealed class NetworkLoginTests : OnlineTest
{
    private readonly FakeOnlineDb _db = new();

    private NetworkLogin NewLogin() => new(_db, NewAdapter());

    [Fact]
    public async Task TheFirstLoginRegistersAndStoresTheNewIdentity()
    {
        // The start value lies outside the range asserted below, so the test also fails if the
        // delegate never runs.
        var sentPassword = -1;
        _db.RegisterPlayer = password =>
        {
            sentPassword = password;
            return Task.FromResult(321);
        };
        // Only id 321 has a name, so a request with a wrong id would show up in the stored
        // PlayerName.
        _db.GetPlayerName = id => Task.FromResult<string?>(id == 321 ? "Player 321" : null);
        var login = NewLogin();
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, login.NetworkAvailableStatus);

        Assert.True(await login.LoginPlayerAsync());

        // The upper bound leaves out int.MaxValue, which matches what Random.Next() can return.
        Assert.InRange(sentPassword, 0, int.MaxValue - 1);
        // The order is fixed by the data: the name request needs the id that the registration
        // returns.
        Assert.Equal(["RegisterPlayer", "GetPlayerName"], _db.Calls);
        Assert.True(login.IsLoggedIn);
        Assert.True(login.IsRegisteredPlayer);
        Assert.Equal(NetworkAvailableStatus.Normal, login.NetworkAvailableStatus);
        Assert.Equal("321", Store.Preferences["PlayerId"]);
        Assert.Equal(sentPassword.ToString(), Store.Preferences["Password"]);
        // The name is stored in quotes while the numbers are stored bare, so the expected text
        // contains the quotes.
        Assert.Equal("\"Player 321\"", Store.Preferences["PlayerName"]);

        // The next login of the stored player checks it, with the stored password.
        _db.CheckPlayer = (id, password) => Task.FromResult(id == 321 && password == sentPassword);
        // CheckPlayer had no delegate during the first login, so that login could not have
        // succeeded by way of a check. The counts below span both logins: one registration, one
        // check.
        Assert.True(await NewLogin().LoginPlayerAsync());
        Assert.Equal(1, _db.Count("CheckPlayer"));
        Assert.Equal(1, _db.Count("RegisterPlayer"));
    }

    [Fact]
    public async Task ARefusedCheckIsFalseWithoutAnEventAndKeepsTheIdentity()
    {
        var login = NewLogin();
        login.RestorePlayer(7, 99);
        _db.CheckPlayer = (_, _) => Task.FromResult(false);

        Assert.False(await login.LoginPlayerAsync());

        Assert.False(login.IsLoggedIn);
        // A check answered with false is a valid reply and not a failure, so the status stays
        // Normal and the name is not requested.
        Assert.Equal(NetworkAvailableStatus.Normal, login.NetworkAvailableStatus);
        Assert.Empty(Analyzer.Events);
        Assert.Equal((7, 99), (login.PlayerId, login.Password));
        Assert.Equal(0, _db.Count("GetPlayerName"));
    }

    /// <summary>
    /// AUTH_ERROR is the one row that forgets the identity. The others keep it, so a later login
    /// can go on with the same player.
    /// </summary>
    public static TheoryData<string, NetworkAvailableStatus, string?, bool> Failures => new()
    {
        // The check's reply, the status it leads to, the event sent, and whether the identity is forgotten.
        { "AUTH_ERROR", NetworkAvailableStatus.PlayerDataReset, "ChallengePlayerReset", true },
        { "SERVER_MAINTENANCE", NetworkAvailableStatus.ServerMaintenance, "ServerMaintenance", false },
        { "NETWORK_ACCESS_ERROR", NetworkAvailableStatus.NetworkAccessError, "NetworkAccessError", false },
        { "DATETIME_ERROR", NetworkAvailableStatus.DatetimeIncorrect, "FatalError", false },
        { "CLIENT_VERSION_ERROR", NetworkAvailableStatus.VersionError, "FatalError", false },
        { "BLOCKED_PLAYER", NetworkAvailableStatus.ServerError, null, false },
        { "DB_ERROR", NetworkAvailableStatus.ServerError, null, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedLoginBecomesAStatusAndItsEvent(string errorName, NetworkAvailableStatus status, string? eventName, bool isForgotten)
    {
        // NETWORK_ACCESS_ERROR is appended because it is not among the values of ErrorCodes;
        // Single would throw if a name were missing or found twice.
        var error = OnlineDbException.ErrorCodes.Values.Append(OnlineDbException.NETWORK_ACCESS_ERROR).Single(e => e.ErrorMessage == errorName);
        var login = NewLogin();
        login.RestorePlayer(42, 99);
        _db.CheckPlayer = (_, _) => Task.FromException<bool>(error.AddDescription("x"));

        Assert.False(await login.LoginPlayerAsync());

        Assert.Equal(status, login.NetworkAvailableStatus);
        Assert.False(login.IsLoggedIn);
        // The whole list is compared, so a second event, or an event in a row that expects none,
        // fails the test.
        Assert.Equal(eventName is null ? [] : [eventName], Analyzer.Events.Select(e => e.Name));
        if (eventName is "ChallengePlayerReset" or "NetworkAccessError")
        {
            // The event must carry 42 even for ChallengePlayerReset, where the login's own id is 0
            // afterwards. The id therefore has to be read before the identity is cleared.
            Assert.Equal("42", Analyzer.Events.Single().Parameters!["PlayerId"]!.ToString());
        }
        if (eventName == "FatalError")
        {
            Assert.Equal(errorName, Analyzer.Events.Single().Parameters!["Message"]);
        }
        Assert.Equal(isForgotten ? (0, 0) : (42, 99), (login.PlayerId, login.Password));
    }

    [Fact]
    public async Task AFailureThatIsNotADatabaseErrorIsReportedShortAndLeavesTheStatus()
    {
        var login = NewLogin();
        login.RestorePlayer(42, 99);
        // The 200 filler characters alone exceed the limit of 120 checked below, so the test
        // passes only if the message is cut. The trace text stands after them, beyond any such
        // cut.
        var reply = "error:404 /var/www/secret/path.php at 10.1.2.3 " + new string('x', 200) + "\n   at Some.Trace()";
        _db.CheckPlayer = (_, _) => Task.FromException<bool>(OnlineDb.ToError(reply));

        Assert.False(await login.LoginPlayerAsync());

        Assert.Equal(NetworkAvailableStatus.Normal, login.NetworkAvailableStatus);
        var message = (string)Assert.Single(EventsNamed("FatalError"))!["Message"]!;
        Assert.StartsWith("NotImplementedException: error:404", message);
        Assert.True(message.Length <= 120, message);
        Assert.DoesNotContain("Trace", message);
    }

    [Fact]
    public async Task ARegistrationWhoseNameRequestFailsKeepsTheNewIdentity()
    {
        _db.RegisterPlayer = _ => Task.FromResult(55);
        _db.GetPlayerName = _ => Task.FromException<string?>(OnlineDbException.NETWORK_ACCESS_ERROR.AddDescription("down"));
        var login = NewLogin();

        Assert.False(await login.LoginPlayerAsync());

        Assert.False(login.IsLoggedIn);
        // The id and password must be saved before the name request. Otherwise a failure there
        // would lose the registered player, and the next login would register another one.
        Assert.Equal(55, login.PlayerId);
        Assert.True(Store.Preferences.ContainsKey("Password"));
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, login.NetworkAvailableStatus);
    }

    [Fact]
    public void RestoringAnIdentityForgetsTheName()
    {
        var login = NewLogin();
        login.PlayerName = "Old";
        login.RestorePlayer(7, 99);
        Assert.Equal((7, 99), (login.PlayerId, login.Password));
        // A forgotten name is stored as the text "null"; the key itself stays in the preferences.
        Assert.Equal("null", Store.Preferences["PlayerName"]);
        // The provider has to be initialized before Instance is read, because the shared login
        // takes its database from there. Two reads must give the same object.
        OnlineDbProvider.Initialize(() => _db);
        Assert.Same(NetworkLogin.Instance, NetworkLogin.Instance);
    }
}

/*
 * Checks the online server that the game runs inside itself: starting it by default, leaving it
 * alone when another host is set, and stopping it in the middle of a start. The first two tests go
 * through StartApplication and a login, and use the database file as evidence of whether the
 * embedded server ran. The last one calls EmbeddedOnlineServer directly to overlap a stop with a
 * start.
 */
using TessaroApp.Shell.Online;
using TessaroCore.Options;
using TessaroOnline.Login;

namespace TessaroApp.Tests.Online;

public sealed class EmbeddedOnlineServerTests : ShellTestBase
{
    [Fact]
    public void WithTheHostLeftAtItsDefaultTheGameServesItsOwnChallenges()
    {
        EmbeddedOnlineServer.AutoStart = true;
        StartApplication();
        var baseUrl = Finish(EmbeddedOnlineServer.GetBaseUrlAsync(), 30);
        Assert.True(baseUrl.IsLoopback);

        Assert.True(Finish(NetworkLogin.Instance.LoginPlayerAsync(), 30));
        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.True(NetworkLogin.Instance.PlayerId > 0);
        Assert.True(File.Exists(DataFile(EmbeddedOnlineServer.DatabaseFileName)));
    }

    [Theory]
    [InlineData("http://192.0.2.1/tessaro/")] // plain HTTP to another host is refused before any traffic
    [InlineData("not an address")]
    public void AHostThatCannotBeUsedIsANetworkFailure(string host)
    {
        StartApplication();
        Settings.OnlineHost = host;
        // The services are configured again because the host was changed after the application had
        // started.
        OnlineServices.Configure(Run.Loop);

        Assert.False(Finish(NetworkLogin.Instance.LoginPlayerAsync(), 30));
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, NetworkLogin.Instance.NetworkAvailableStatus);
        Assert.False(File.Exists(DataFile(EmbeddedOnlineServer.DatabaseFileName)));
    }

    // A game that ends while its server is still starting must not leave the server listening behind it.
    [Fact]
    public async Task StoppingWhileTheStartIsUnderWayStopsTheServerOnceItHasStarted()
    {
        EmbeddedOnlineServer.Use(DataFolder, "St0pConst!");
        var start = EmbeddedOnlineServer.EnsureStarted();
        // Makes sure the start is still pending; otherwise the stop below would meet a running
        // server and the overlap would go untested.
        Assert.False(start.IsCompleted);

        await EmbeddedOnlineServer.StopAsync().WaitAsync(TimeSpan.FromSeconds(30));

        var host = await start.WaitAsync(TimeSpan.FromSeconds(30));
        using var client = new System.Net.Sockets.TcpClient();
        // Record is xUnit's class here, which returns the exception or null, not the game's record
        // store.
        var refused = await Record.ExceptionAsync(() => client.ConnectAsync(host.BaseUrl.Host, host.BaseUrl.Port).WaitAsync(TimeSpan.FromSeconds(10)));
        // Null means the connection succeeded, so the server is still listening. It is disposed
        // first so that it does not outlive the failing assertion.
        if (refused is null)
        {
            await host.DisposeAsync();
        }
        Assert.IsType<System.Net.Sockets.SocketException>(refused);
    }
}

/*
 * Covers which addresses the server agrees to listen on and with what certificate. The HTTPS class
 * writes a self-signed certificate to disk and points the inherited Options at it, then makes one
 * request that accepts that certificate alone. The plain class starts hosts directly with options
 * of its own, so it can see the start fail, and once runs the server program as a process to check
 * its exit code and output. Port 0 is used throughout, which lets the system choose a free port,
 * so the tests read the real address from the server and never assume one.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using TessaroServer.Hosting;

namespace TessaroServer.Tests;

public sealed class HttpsListeningTests : ServerTest, IDisposable
{
    private const string CertificatePassword = "test-only-pass";
    /// <summary>
    /// The random name keeps parallel runs from overwriting each other's certificate; Dispose
    /// removes the file.
    /// </summary>
    private readonly string _certificatePath = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N") + ".pfx");
    private readonly X509Certificate2 _certificate;

    public HttpsListeningTests()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects by number and not by name, so the address goes in as an IP entry
        // among the subject's alternative names.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // A day of margin on both sides of now keeps the certificate valid even when clocks differ
        // a little.
        _certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        Directory.CreateDirectory(Path.GetDirectoryName(_certificatePath)!);
        // The PFX carries the private key as well, which the server needs to answer a handshake;
        // the same password has to reach it through Options.
        File.WriteAllBytes(_certificatePath, _certificate.Export(X509ContentType.Pfx, CertificatePassword));
        Options.ListenUrl = "https://127.0.0.1:0";
        Options.CertificatePath = _certificatePath;
        Options.CertificatePassword = CertificatePassword;
    }

    [Fact]
    public async Task AnHttpsAddressIsServedWithTheConfiguredCertificate()
    {
        X509Certificate2? presented = null;
        using var client = new HttpClient(new SocketsHttpHandler
        {
            SslOptions =
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                {
                    // Makes a copy, because the certificate handed to the callback need not
                    // outlive the handshake, and the assertion below reads it later.
                    presented = certificate is null ? null : new X509Certificate2(certificate);
                    // Takes the place of the usual chain check, which a self-signed certificate
                    // fails. Only the certificate made in the constructor is accepted, so another
                    // one would break the request itself.
                    return presented?.Thumbprint == _certificate.Thumbprint;
                },
            },
        });
        using var form = new FormUrlEncodedContent([new("player_id", "1"), new("table_prefix", "test_"), new("version", "1")]);

        var response = await client.PostAsync(new Uri(Server.BaseUrl, "test_getPlayerName.php"), form);

        Assert.Equal(Uri.UriSchemeHttps, Server.BaseUrl.Scheme);
        Assert.Equal(_certificate.Thumbprint, presented?.Thumbprint);
        // An answer in the server's own error format shows that the request got through TLS to the
        // script handling; the test does not need it to succeed.
        Assert.Equal("error:400", await response.Content.ReadAsStringAsync());
    }

    public void Dispose()
    {
        _certificate.Dispose();
        File.Delete(_certificatePath);
    }
}

public sealed class PlainListeningTests
{
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://example.com:0")]
    public async Task PlainHttpOnAnAddressBeyondLoopbackIsRefusedUnlessBehindAProxy(string listenUrl)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Without pooling, closing a connection really closes the file, so the folder can be
            // deleted at the end.
            var options = new ServerOptions { ListenUrl = listenUrl, ConnectionString = "Data Source=" + Path.Combine(folder, "t.db") + ";Pooling=False" };
            var refusal = await Assert.ThrowsAsync<ServerSettingsException>(() => TessaroServerHost.StartAsync(options));
            Assert.Contains("BehindProxy", refusal.Message);
            // The refusal has to come before the database is touched: no file may have been made.
            Assert.False(File.Exists(Path.Combine(folder, "t.db")));

            // The same options with one flag changed now start, so the missing flag was the sole
            // reason for the refusal.
            options.BehindProxy = true;
            // Declared inside the try block, so the server is stopped before the finally block
            // deletes its folder.
            await using var server = await TessaroServerHost.StartAsync(options);
            Assert.Equal(Uri.UriSchemeHttp, server.BaseUrl.Scheme);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task TheServerProgramSaysInOneLineWhyItWillNotListenAndExits()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessaro-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A real process is needed here, since the exit code and the single line on standard
            // error cannot be seen from a host started inside the test.
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TessaroServer.dll"));
            // The double underscore stands for the section separator in .NET configuration, so
            // this sets ListenUrl in the section Tessaro.
            start.Environment["Tessaro__ListenUrl"] = "http://0.0.0.0:0";
            start.Environment["Tessaro__ConnectionString"] = "Data Source=" + Path.Combine(folder, "t.db");
            using var process = System.Diagnostics.Process.Start(start)!;
            // Both streams are read while the process runs. Waiting for the exit first could hang
            // once the child filled a pipe that nobody empties.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            // A server that did start listening would run on, so the wait needs a bound.
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the server program did not exit");

            Assert.Equal(TessaroServerHost.SettingsExitCode, process.ExitCode);
            var lines = (await error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The expected text is 61 characters long, so only the start of the line is fixed and
            // the advice after it may change. Assert.Single makes sure that no stack trace
            // follows.
            Assert.Equal("Tessaro server: plain HTTP listens only on a loopback address", Assert.Single(lines)[..61]);
            Assert.DoesNotContain("listening", await output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task AnHttpsAddressWithoutACertificateIsRefused()
    {
        // An in-memory database leaves no file to clean up.
        var options = new ServerOptions { ListenUrl = "https://127.0.0.1:0", ConnectionString = "Data Source=:memory:" };
        var refusal = await Assert.ThrowsAsync<ServerSettingsException>(() => TessaroServerHost.StartAsync(options));
        Assert.Contains("CertificatePath", refusal.Message);
    }
}

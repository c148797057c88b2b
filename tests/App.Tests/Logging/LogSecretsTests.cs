using System.Globalization;
using TessaroApp.Shell.Logging;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroOnline.Backup;
using TessaroOnline.Challenges;
using TessaroOnline.Contact;
using TessaroOnline.Db;
using TessaroOnline.Login;
using TessaroServer.Hosting;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Logging;

/// <summary>
/// A whole road of the online services with the game's log open at its finest level: registration, login, a
/// rejected login, a daily challenge, a backup under a passphrase and its restore, an unreachable server and a
/// contact message that cannot be sent.
/// The failures are in the log, and no entry holds a password, a key or the passphrase.
/// </summary>
public sealed class LogSecretsTests : ShellTestBase
{
    private const string RequestConstant = "Zq9wXc4vBn";
    private const string Passphrase = "plover swamp 4711";
    private const string PrivateText = "my own words 8642";

    [Fact]
    public async Task The_log_of_a_whole_online_road_holds_no_password_key_or_passphrase()
    {
        var logFolder = DataFile("state");
        var serverFolder = Directory.CreateTempSubdirectory("tessaro-log-server-").FullName;
        var server = await TessaroServerHost.StartAsync(new ServerOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            ConnectionString = "Data Source=" + Path.Combine(serverFolder, "tessaro.db") + ";Pooling=False",
            RequestConstant = RequestConstant,
        });
        var secrets = new List<string> { RequestConstant, Passphrase, "8642", Uri.EscapeDataString(PrivateText) };
        try
        {
            // The loop runs on a thread of its own without the test framework's context, as the game's main thread does.
            await Task.Run(() =>
            {
                using var log = GameLog.Install(logFolder, Microsoft.Extensions.Logging.LogLevel.Trace);
                using var errors = StandardErrorLog.Install();
                StartApplication();
                Settings.OnlineRequestConstant = RequestConstant;
                secrets.Add(Settings.BackupFileMarker);
                OnlineDb.UseEndpoint(new OnlineDbEndpoint(server.BaseUrl, RequestConstant));
                var login = NetworkLogin.Instance;

                // Registration, then the stored player logs in again; a short password would say nothing in the log.
                do
                {
                    login.ClearPlayer();
                    Assert.True(Finish(login.LoginPlayerAsync()), "registration failed");
                }
                while (login.Password < 100_000);

                var (player, password) = (login.PlayerId, login.Password);
                secrets.Add(password.ToString(CultureInfo.InvariantCulture));
                secrets.Add(OnlineDb.Hash(password.ToString(CultureInfo.InvariantCulture)));
                Assert.True(Finish(login.LoginPlayerAsync()), "login failed");

                var day = DateTime.Now.Date.DaysFromEpoh();
                // The day's first seed, of the form the server accepts for the day: its day, year and month digits, then 0.
                var seed = int.Parse(DateTime.MinValue.AddDays(day).ToString("ddyyMM", CultureInfo.InvariantCulture) + "0", CultureInfo.InvariantCulture);
                var challenge = Finish(ChallengeManager.RegisterChallengeAsync(ChallengeType.Today, day, StageSize.L14_6, seed, Difficulty.Easy));
                Assert.NotNull(challenge);
                Assert.NotNull(Finish(ChallengeManager.EntryChallengeAsync(challenge)));

                Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
                BackupDataManager.Initialize(BackupDataManager.AndroidDeviceType);
                var backup = Finish(BackupDataManager.CreateBackupDataAsync())!;
                var file = new MemoryStream();
                Assert.True(Finish(BackupDataManager.StoreBackupDataAsync(file, backup, Passphrase)));
                Assert.Null(Finish(BackupDataManager.DecodeBackupDataAsync(new MemoryStream(file.ToArray()), "wrong " + Passphrase)));
                var decoded = Finish(BackupDataManager.DecodeBackupDataAsync(new MemoryStream(file.ToArray()), Passphrase))!;
                Assert.Equal(password, decoded.Password);
                Assert.True(Finish(BackupDataManager.RestoreBackupDataAsync(decoded)));

                // A password the server does not know, then a server that does not answer: both failures are logged.
                const int wrongPassword = 918_273_645;
                secrets.Add(wrongPassword.ToString(CultureInfo.InvariantCulture));
                secrets.Add(OnlineDb.Hash(wrongPassword.ToString(CultureInfo.InvariantCulture)));
                login.RestorePlayer(player, wrongPassword);
                Assert.False(Finish(login.LoginPlayerAsync()));
                login.RestorePlayer(player, password);
                OnlineDb.UseEndpoint(new OnlineDbEndpoint(new Uri("http://127.0.0.1:9/"), RequestConstant));
                Assert.False(Finish(login.LoginPlayerAsync(), 40));

                // The contact form's failure is logged without the address, which carries the player's own text.
                ContactForm.HostSource = () => Task.FromResult(new Uri("http://127.0.0.1:9/"));
                Assert.Equal(ContactSendResult.Failed, Finish(ContactForm.SendAsync(PrivateText, "Ver:1.0.0", "1.0.0"), 40));
                Run.Step(10);
            });

            var log = string.Join("\n", Directory.GetFiles(logFolder).Select(File.ReadAllText));
            Assert.Contains("online: Request checkPlayer.php failed: OnlineDbException: AUTH_ERROR", log, StringComparison.Ordinal);
            Assert.Contains("online: Request checkPlayer.php failed: OnlineDbException: NETWORK_ACCESS_ERROR", log, StringComparison.Ordinal);
            Assert.Contains("contact: Message not sent: HttpRequestException", log, StringComparison.Ordinal);
            Assert.Contains("start: Start-up done", log, StringComparison.Ordinal);
            Assert.Contains("seeds: ", log, StringComparison.Ordinal);
            foreach (var secret in secrets)
            {
                Assert.False(log.Contains(secret, StringComparison.OrdinalIgnoreCase), $"the log holds the secret {secret}:\n{log}");
            }
        }
        finally
        {
            ContactForm.ResetForTests();
            await server.DisposeAsync();
            Directory.Delete(serverFolder, recursive: true);
        }
    }
}

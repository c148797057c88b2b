/*
 * Brackets each backup test with a reset of the static backup state, since that state outlives the
 * test instance. The constructor resets, sets the device type and then starts the services;
 * Dispose resets again before the base cleans up. WriteAsync and ReadAsync form a round trip in
 * memory through the real encoder and decoder, sharing one default passphrase.
 */
using TessaroOnline.Backup;

namespace TessaroOnline.Tests.Backup;

/// <summary>The static services with the device type set and the storage provider over the test store.</summary>
public abstract class BackupTestBase : OnlineTest
{
    protected const string Passphrase = "secret phrase";

    protected BackupTestBase()
    {
        BackupDataManager.ResetForTests();
        PrepareRecovery.SavePreferences = null;
        BackupDataManager.Initialize(BackupDataManager.AndroidDeviceType);
        InitializeServices(new TessaroOnline.Db.OnlineDb(null));
    }

    /// <summary>The backup actions sent to analytics, in order.</summary>
    protected IEnumerable<string> BackupActions() =>
        Analyzer.Events.Where(e => e.Name == "BackupData").Select(e => $"{e.Parameters!["action"]}:{e.Parameters!["result"]}");

    protected static async Task<byte[]> WriteAsync(BackupData data, string passphrase = Passphrase, string? deviceType = BackupDataManager.AndroidDeviceType, int version = 1)
    {
        var stream = new MemoryStream();
        // Asserted here, so that a failed store ends the test instead of handing on a partly
        // written file.
        Assert.True(await BackupDataManager.InnerStoreBackupDataAsync(stream, data, passphrase, deviceType, version));
        return stream.ToArray();
    }

    protected static Task<BackupData?> ReadAsync(byte[] file, string passphrase = Passphrase) =>
        BackupDataManager.DecodeBackupDataAsync(new MemoryStream(file), passphrase);

    public override void Dispose()
    {
        BackupDataManager.ResetForTests();
        PrepareRecovery.SavePreferences = null;
        base.Dispose();
    }
}

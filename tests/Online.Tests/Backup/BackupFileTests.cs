/*
 * Pins the backup file format and the way BackupDataManager reads and writes it. A file is a
 * 16-byte vector followed by AES-CBC cipher text of text lines: marker, device type, version,
 * player id, password, then the record text. Most tests write a file or build one with Encrypt,
 * read it back and compare both the result and the reported actions. Device type and marker are
 * shared static settings, so a test that needs them unset or changed does so itself first.
 */
using System.Security.Cryptography;
using System.Text;
using TessaroCore.Options;
using TessaroOnline.Backup;

namespace TessaroOnline.Tests.Backup;

public sealed class BackupFileTests : BackupTestBase
{
    // Computed apart from this code (Python's hashlib and the openssl command line) for the default marker as salt.
    [Theory]
    [InlineData("secret phrase", "8eddba3b4181999523afc1cdc6f845d1")]
    [InlineData("パスフレーズ", "e43048d80e6196402c1fa920b37b03ae")]
    public void KeyIsPbkdf2OfThePassphraseWithTheMarkerAsSalt(string passphrase, string expectedKey)
    {
        // The 32 hex digits are 16 bytes, the key size of AES-128. A change in the derivation
        // would make existing backups unreadable.
        Assert.Equal(expectedKey, Convert.ToHexStringLower(BackupDataManager.GetKeyFromPassphrase(passphrase)));
    }

    [Fact]
    public async Task FileIsTheVectorThenTheCipherTextOfTheLines()
    {
        // Passing a fixed vector makes the output repeatable, so it can be compared byte by byte.
        var vector = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
        var stream = new MemoryStream();
        var data = new BackupData(42, 987654, "{\"L14_6\":{}}\n");

        Assert.True(await BackupDataManager.InnerStoreBackupDataAsync(stream, data, Passphrase, "Android", 1, vector));

        // openssl enc -aes-128-cbc -K <key above> -iv 000102..0f over "TessaroBackupV1\nAndroid\n1\n42\n987654\n{"L14_6":{}}\n"
        Assert.Equal(
            "000102030405060708090a0b0c0d0e0f"
            + "712a252b3f9e87c763d6131d42154cbe8c7e4e3d97c98f2678e9ac30e13f74a4"
            + "8b9e5b6d5243aa8e4ca51364d60a37e7ae9692048c766ef2e9da46e1546de0a7",
            Convert.ToHexStringLower(stream.ToArray()));
        // Storing closes the stream it was given; MemoryStream.ToArray still works after that.
        Assert.False(stream.CanWrite);
        Assert.Equal(["store:True"], BackupActions());
    }

    /// <summary>
    /// Lengths are the vector plus padded text. For the first row the lines take 16 + 8 + 2 + 2 + 8
    /// = 36 bytes, padded to 48, plus 16 gives 64. The 13 characters of the third row make 49,
    /// which needs 64 and gives 80. An empty record text comes back as null.
    /// </summary>
    [Theory]
    [InlineData(null, null, 64)]
    [InlineData("", null, 64)]
    [InlineData("\n\r\n{\"a\":1}\r\n\n", "\n\r\n{\"a\":1}\r\n\n", 80)]
    [InlineData("記録 ✓", "記録 ✓", 64)]
    public async Task RecordTextComesBackCharacterForCharacter(string? written, string? expected, int fileLength)
    {
        var file = await WriteAsync(new BackupData(7, 1234567, written));

        var read = await ReadAsync(file);

        Assert.Equal(fileLength, file.Length);
        Assert.NotNull(read);
        Assert.Equal((7, 1234567, expected, 1), (read.PlayerId, read.Password, read.RecordRawData, read.FormatVersion));
        Assert.Equal(["store:True", "decode:True"], BackupActions());
    }

    [Fact]
    public async Task TwoBackupsOfTheSameContentDifferThroughout()
    {
        var data = new BackupData(1, 2, "{}");
        var first = await WriteAsync(data);
        var second = await WriteAsync(data);

        Assert.Equal(first.Length, second.Length);
        Assert.NotEqual(first.AsSpan(0, 16).ToArray(), second.AsSpan(0, 16).ToArray());
        // A fresh vector per file changes the first cipher block, and CBC chaining carries the
        // difference into each later one.
        for (var block = 16; block < first.Length; block += 16)
        {
            Assert.NotEqual(first.AsSpan(block, 16).ToArray(), second.AsSpan(block, 16).ToArray());
        }
    }

    /// <summary>
    /// The comparison respects case, so "android" is not "Android". The last row is wrong in both
    /// device type and version and must report the device type, so that check comes first.
    /// </summary>
    [Theory]
    [InlineData("iOS", 1)]
    [InlineData("android", 1)]
    [InlineData("iOS", 2)]
    public async Task AnotherDeviceTypeFailsTypedEvenWithAnotherVersion(string deviceType, int version)
    {
        var file = await WriteAsync(new BackupData(1, 2, "{}"), deviceType: deviceType, version: version);

        var error = await Assert.ThrowsAsync<DeviceTypeMismatchException>(() => ReadAsync(file));

        Assert.Equal(deviceType, error.DeviceType);
        Assert.Equal("devicemismatch:False", BackupActions().Last());
    }

    /// <summary>
    /// Zero and negative versions parse as numbers, so they count as unsupported versions and not
    /// as broken text.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-1)]
    public async Task AnotherVersionFailsTyped(int version)
    {
        var file = await WriteAsync(new BackupData(1, 2, "{}"), version: version);

        var error = await Assert.ThrowsAsync<UnsupportedVersionException>(() => ReadAsync(file));

        Assert.Equal(version, error.Version);
        Assert.Equal("unsuppoertedversion:False", BackupActions().Last());
    }

    [Fact]
    public async Task WrongPassphraseOrShortFileGivesNone()
    {
        var file = await WriteAsync(new BackupData(1, 2, "{}"));

        // Case and leading spaces are part of the passphrase, so either change gives another key.
        Assert.Null(await ReadAsync(file, "secret phrasE"));
        Assert.Null(await ReadAsync(file, " " + Passphrase));
        // Fifteen bytes cannot hold the vector, and dropping the last byte leaves cipher text that
        // is not a multiple of 16.
        Assert.Null(await ReadAsync(file[..15]));
        Assert.Null(await ReadAsync(file[..^1]));
        Assert.Null(await ReadAsync([]));
    }

    /// <summary>
    /// A wrong marker means the file is foreign, and null comes back with no action reported. Once
    /// the marker matches, a missing line or a bad number reports decode_fail; 2147483648 is one
    /// above the largest int.
    /// </summary>
    [Theory]
    [InlineData("OtherGameBackup\nAndroid\n1\n1\n2\n", false)]
    [InlineData("tessarobackupv1\nAndroid\n1\n1\n2\n", false)]
    [InlineData("TessaroBackupV1\nAndroid\n1\n1\n", true)]
    [InlineData("TessaroBackupV1\nAndroid\n1\nx\n2\n", true)]
    [InlineData("TessaroBackupV1\nAndroid\n1\n2147483648\n2\n", true)]
    [InlineData("TessaroBackupV1\nAndroid\n1\n11111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111\n2\n", true)]
    public async Task ForeignOrBrokenPlainTextGivesNone(string plainText, bool reportsDecodeFailure)
    {
        var file = Encrypt(plainText);

        Assert.Null(await ReadAsync(file));

        Assert.Equal(reportsDecodeFailure ? ["decode_fail:False"] : Array.Empty<string>(), BackupActions());
    }

    /// <summary>
    /// The second row starts with a byte order mark, which is skipped, and uses bare carriage
    /// returns. The break after 6 ends the password line, so the next one already belongs to the
    /// record text and is kept.
    /// </summary>
    [Theory]
    [InlineData("TessaroBackupV1\r\nAndroid\r\n 1 \r\n+5\r\n-6\r\n{}", 5, -6, "{}")]
    [InlineData("\uFEFFTessaroBackupV1\rAndroid\r1\r5\r6\r\r{}", 5, 6, "\r{}")]
    public async Task LinesEndInAnyBreakAndNumbersTakeSignsAndSpaces(string plainText, int playerId, int password, string recordText)
    {
        var read = await ReadAsync(Encrypt(plainText));

        Assert.NotNull(read);
        Assert.Equal((playerId, password, recordText), (read.PlayerId, read.Password, read.RecordRawData));
    }

    [Fact]
    public async Task BytesThatAreNotUtf8GiveNone()
    {
        // The byte 0xff never occurs in UTF-8. The five lines before it are valid, so the failure
        // comes from decoding the record text strictly instead of replacing bad bytes.
        byte[] plain = [.. Encoding.UTF8.GetBytes("TessaroBackupV1\nAndroid\n1\n1\n2\n{\"a\":\""), 0xdf, 0x8e, 0x94, 0xff, .. Encoding.UTF8.GetBytes("\"}")];
        using var aes = Aes.Create();
        aes.Key = BackupDataManager.GetKeyFromPassphrase(Passphrase);
        aes.IV = new byte[16];

        Assert.Null(await ReadAsync([.. aes.IV, .. aes.EncryptCbc(plain, aes.IV)]));
        Assert.Equal(["decode_fail:False"], BackupActions());
    }

    [Fact]
    public async Task UnsetDeviceTypeWritesOnlyTheVectorAndTheMarkerLine()
    {
        // Clears the device type, so storing fails after the marker line has already been written.
        BackupDataManager.ResetForTests();
        var stream = new MemoryStream();

        Assert.False(await BackupDataManager.StoreBackupDataAsync(stream, new BackupData(1, 2, "{}"), Passphrase));

        var file = stream.ToArray();
        // The marker line is exactly 16 bytes, so padding adds a whole block: 16 for the vector +
        // 16 + 16 = 48.
        Assert.Equal(48, file.Length);
        Assert.Equal("TessaroBackupV1\n", Decrypt(file));
        Assert.Equal(["store_fail:False"], BackupActions());
        Assert.Null(await ReadAsync(file));
        Assert.Equal("decode_fail:False", BackupActions().Last());
    }

    [Fact]
    public void FirstDeviceTypeWins()
    {
        BackupDataManager.ResetForTests();
        BackupDataManager.Initialize("Android");
        // The second call is ignored without an exception.
        BackupDataManager.Initialize("Desktop");

        Assert.Equal("Android", BackupDataManager.DeviceType);
    }

    [Fact]
    public async Task MarkerSettingSaltsTheKeyAndAnInvalidOneFallsBack()
    {
        var defaultKey = BackupDataManager.GetKeyFromPassphrase(Passphrase);
        var file = await WriteAsync(new BackupData(3, 4, "{}"));

        // The key is derived from the current setting at each call, so a changed marker makes
        // older files unreadable until it is put back.
        Settings.BackupFileMarker = "AnotherMarker15";
        Assert.NotEqual(defaultKey, BackupDataManager.GetKeyFromPassphrase(Passphrase));
        Assert.Null(await ReadAsync(file));

        // A marker that is not accepted counts as the default one, so the first file opens again.
        Settings.BackupFileMarker = "too short";
        Assert.Equal(defaultKey, BackupDataManager.GetKeyFromPassphrase(Passphrase));
        Assert.NotNull(await ReadAsync(file));
    }

    /// <summary>
    /// Builds a file around any plain text, letting tests feed the reader content that the writer
    /// would not produce. The key uses the marker set at the time of the call.
    /// </summary>
    private static byte[] Encrypt(string plainText)
    {
        using var aes = Aes.Create();
        aes.Key = BackupDataManager.GetKeyFromPassphrase(Passphrase);
        aes.IV = new byte[16];
        return [.. aes.IV, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), aes.IV)];
    }

    /// <summary>
    /// Takes the vector from the first 16 bytes and decrypts the rest, bypassing the reader so that
    /// a file it rejects can still be inspected.
    /// </summary>
    private static string Decrypt(byte[] file)
    {
        using var aes = Aes.Create();
        aes.Key = BackupDataManager.GetKeyFromPassphrase(Passphrase);
        return Encoding.UTF8.GetString(aes.DecryptCbc(file.AsSpan(16), file.AsSpan(0, 16)));
    }
}

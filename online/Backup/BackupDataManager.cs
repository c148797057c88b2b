using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TessaroCore.Analytics;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;

namespace TessaroOnline.Backup;

/// <summary>
/// Builds a backup of the records and the online identity, writes it as an encrypted file and reads it back with
/// its checks. A file is a 16-byte vector in clear, then AES-128-CBC (PKCS#7) of five text lines (marker, device
/// type, version, player id, password) followed by the records text; the key comes from the passphrase.
/// </summary>
public static partial class BackupDataManager
{
    /// <summary>The device type that this system writes and accepts.</summary>
    public const string AndroidDeviceType = "Android";

    /// <summary>The only format version.</summary>
    public const int CurrentFormatVersion = 1;

    /// <summary>Iterations of the key derivation.</summary>
    public const int KeyDerivationIterations = 1234;

    private const int KeyLength = 16;
    private const int VectorLength = 16;

    // Bounds against a damaged or foreign file: a header line is a marker, a device type or a decimal number, and a
    // records file of many years of play stays far below the bound of the whole text.
    private const int MaxHeaderLineLength = 256;
    private const int MaxRecordTextLength = 16 * 1024 * 1024;

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Reading refuses bytes that are not UTF-8 instead of replacing them: the writer never makes such bytes, and in a
    // damaged file they are the first trace of a garbled block.
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The device type of this installation; none until <see cref="Initialize"/>.</summary>
    public static string? DeviceType { get; set; }

    /// <summary>Sets <see cref="DeviceType"/> unless it is set already: the first value wins.</summary>
    public static void Initialize(string deviceType)
    {
        DeviceType ??= deviceType;
    }

    /// <summary>The content of a backup of the present state; none when reading it failed.</summary>
    public static async Task<BackupData?> CreateBackupDataAsync(IUserDataAdapter? userDataAdapter = null)
    {
        var adapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
        try
        {
            var text = await adapter.ReadRawFileAsync(Record.RecordFileName);
            return new BackupData(OnlinePlayer.PlayerId, OnlinePlayer.Password, text, CurrentFormatVersion);
        }
        catch (Exception)
        {
            AppAnalytics.BackupData("create_fail", false);
            return null;
        }
    }

    /// <summary>Writes the backup file under this installation's device type; true when the whole file was written. Closes the stream.</summary>
    public static Task<bool> StoreBackupDataAsync(Stream outStream, BackupData backupData, string passphrase) =>
        InnerStoreBackupDataAsync(outStream, backupData, passphrase, DeviceType, CurrentFormatVersion);

    /// <summary>Writes a backup file naming the given device type and version; true when the whole file was written. Closes the stream.</summary>
    public static Task<bool> InnerStoreBackupDataAsync(Stream outStream, BackupData? backupData, string passphrase, string? deviceType, int version) =>
        InnerStoreBackupDataAsync(outStream, backupData, passphrase, deviceType, version, RandomNumberGenerator.GetBytes(VectorLength));

    /// <summary>Writes a backup file with the given initialisation vector (tests pin known answers with a fixed one).</summary>
    internal static async Task<bool> InnerStoreBackupDataAsync(Stream outStream, BackupData? backupData, string passphrase, string? deviceType, int version, byte[] vector)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(outStream);
            using var aes = Aes.Create();
            aes.Key = GetKeyFromPassphrase(passphrase);
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            aes.IV = vector;
            await outStream.WriteAsync(aes.IV);
            var crypto = new CryptoStream(outStream, aes.CreateEncryptor(), CryptoStreamMode.Write);
            await using (var writer = new StreamWriter(crypto, s_utf8NoBom))
            {
                await writer.WriteAsync(Settings.BackupFileMarker + "\n");
                if (deviceType is null)
                {
                    throw new NullReferenceException("DeviceType is null");
                }
                ArgumentNullException.ThrowIfNull(backupData);
                await writer.WriteAsync(deviceType + "\n");
                await writer.WriteAsync(version.ToString(CultureInfo.InvariantCulture) + "\n");
                await writer.WriteAsync(backupData.PlayerId.ToString(CultureInfo.InvariantCulture) + "\n");
                await writer.WriteAsync(backupData.Password.ToString(CultureInfo.InvariantCulture) + "\n");
                if (backupData.RecordRawData is not null)
                {
                    await writer.WriteAsync(backupData.RecordRawData);
                }
            }
            AppAnalytics.BackupData("store", true);
            return true;
        }
        catch (Exception e)
        {
            // The error's own text only: neither the passphrase nor the identity is part of it.
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "The encryption failed. {0}", e.Message));
            AppAnalytics.BackupData("store_fail", false);
            return false;
        }
        finally
        {
            outStream?.Dispose();
        }
    }

    /// <summary>
    /// Reads and checks a backup file; none when it does not decode with the passphrase or is not a backup.
    /// Closes the stream.
    /// </summary>
    /// <exception cref="DeviceTypeMismatchException">The file was written on another type of device.</exception>
    /// <exception cref="UnsupportedVersionException">The file has another format version.</exception>
    public static async Task<BackupData?> DecodeBackupDataAsync(Stream inStream, string passphrase)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(inStream);
            using var aes = Aes.Create();
            aes.Key = GetKeyFromPassphrase(passphrase);
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            var vector = new byte[VectorLength];
            var filled = 0;
            while (filled < VectorLength)
            {
                var read = await inStream.ReadAsync(vector.AsMemory(filled));
                if (read == 0)
                {
                    break;
                }
                filled += read;
            }
            aes.IV = vector;
            using var crypto = new CryptoStream(inStream, aes.CreateDecryptor(), CryptoStreamMode.Read);
            using var reader = new StreamReader(crypto, s_strictUtf8, detectEncodingFromByteOrderMarks: true);
            var lines = new BoundedLineReader(reader);

            var marker = await lines.ReadLineAsync(MaxHeaderLineLength);
            if (marker is null || !string.Equals(marker, Settings.BackupFileMarker, StringComparison.Ordinal))
            {
                return null;
            }
            var deviceType = await lines.ReadLineAsync(MaxHeaderLineLength) ?? throw new InvalidDataException("no device type");
            var ownDeviceType = DeviceType ?? throw new NullReferenceException("DeviceType is null");
            if (!string.Equals(deviceType, ownDeviceType, StringComparison.Ordinal))
            {
                await lines.ReadRestAsync(MaxRecordTextLength);
                AppAnalytics.BackupData("devicemismatch", false);
                throw new DeviceTypeMismatchException(deviceType);
            }
            var version = ParseNumber(await lines.ReadLineAsync(MaxHeaderLineLength));
            if (version != CurrentFormatVersion)
            {
                await lines.ReadRestAsync(MaxRecordTextLength);
                AppAnalytics.BackupData("unsuppoertedversion", false);
                throw new UnsupportedVersionException(version);
            }
            var playerId = ParseNumber(await lines.ReadLineAsync(MaxHeaderLineLength));
            var password = ParseNumber(await lines.ReadLineAsync(MaxHeaderLineLength));
            var rest = await lines.ReadRestAsync(MaxRecordTextLength);
            AppAnalytics.BackupData("decode", true);
            return new BackupData(playerId, password, rest.Length == 0 ? null : rest, CurrentFormatVersion);
        }
        catch (Exception e) when (e is not DeviceTypeMismatchException and not UnsupportedVersionException)
        {
            AppAnalytics.BackupData("decode_fail", false);
            return null;
        }
        finally
        {
            inStream?.Dispose();
        }
    }

    /// <summary>The AES-128 key of a passphrase: PBKDF2 with HMAC-SHA1, the marker as salt, 1234 iterations.</summary>
    public static byte[] GetKeyFromPassphrase(string passphrase)
    {
        ArgumentNullException.ThrowIfNull(passphrase);
        var salt = Encoding.UTF8.GetBytes(Settings.BackupFileMarker);
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passphrase), salt, KeyDerivationIterations, HashAlgorithmName.SHA1, KeyLength);
    }

    private static int ParseNumber(string? line)
    {
        if (line is null || !int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            throw new InvalidDataException("not a 32-bit decimal number");
        }
        return value;
    }

    internal static void ResetForTests() => DeviceType = null;
}

/*
 * Feeds a series of damaged backup files to the restore dialog of one running application and
 * checks that each is refused without a trace. Run makes one valid backup, then stores a different
 * old state and takes its report as the reference. Each round damages a copy or encrypts a faulty
 * text, picks the file through PathPicker, starts the restore and matches the notice shown against
 * the known failures. The old state is never written again between rounds, so a restore that slips
 * through also makes the rounds after it differ from the reference.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using TessaroApp.Online;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.FilePicker;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroOnline.Backup;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace BackupReliability;

/// <summary>
/// Damaged backup files restored through the real dialog, one after another: each must end in one of the three
/// failure notices with the records file and the identity's stored texts unchanged and no work file left.
/// </summary>
internal static class DamagedFilesRun
{
    private const string Passphrase = "correct horse";

    /// <summary>
    /// Used in rotation by file number: with 13 kinds, file 0 and file 13 are both "bit-flip". Each
    /// name needs a case in Damage, which throws for an unknown one.
    /// </summary>
    private static readonly string[] s_kinds =
    [
        "bit-flip", "bit-flips", "truncation", "wrong-passphrase", "wrong-marker", "foreign-device", "other-version",
        "random-bytes", "appended-block", "number-overflow", "huge-header-line", "shorter-than-vector", "swapped-blocks",
    ];

    /// <summary>
    /// Returns 0 when each file was refused with the state unchanged and no flow failed, otherwise
    /// 1. The seed fixes the sequence of random picks.
    /// </summary>
    public static int Run(int count, int seed, TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("tessaro-damaged-").FullName;
        var data = Path.Combine(root, "data");
        var filePath = Path.Combine(root, "picked.tsd");
        using var session = AppSession.Start(data);
        BackupDataManager.Initialize(BackupDataManager.AndroidDeviceType);
        // The backup must come first: making it clears the records and writes its own.
        // WriteOldState then replaces them, and only after that is the reference report taken.
        var valid = MakeValidBackup(session);
        session.WriteOldState();
        var before = session.Report();
        var picker = new PathPicker();
        PlatformFilePicker.Override = _ => picker;
        var dialog = BackupDialogPanel.Create();
        var notices = Notices();
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        var random = new Random(seed);
        Task<DialogResult>? answer = null;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            var kind = s_kinds[i % s_kinds.Length];
            // The costly kind takes the place of the regular one at files 1249, 3749 and so on, so
            // a run of fewer than 1250 files does not include it.
            var huge = i % 2500 == 1249;
            if (huge)
            {
                kind = "huge-record-text";
            }
            var (bytes, passphrase) = Damage(kind, valid, random);
            File.WriteAllBytes(filePath, bytes);
            // The dialog is opened again only once its last answer is in; while it stays open
            // after a refusal, the next file is tried in the same dialog.
            if (answer is null || answer.IsCompleted)
            {
                answer = dialog.ShowBackupDialogAsync(BackupType.Restore);
            }
            // Set before the click, because the picker hands over this path as soon as it is
            // asked.
            picker.Next = filePath;
            dialog.OnFilePickButtonClicked();
            session.PumpUntil(() => dialog.FilePath == filePath && !dialog.IsRunning);
            dialog.PassphraseText!.Text = passphrase;
            dialog.OnDoButtonClicked();
            var controller = DialogFacade.DialogController!;
            if (!session.PumpUntil(() => controller.IsShowing, 60))
            {
                failures.Add($"{i} {kind}: no notice");
                // Without a notice there is nothing to confirm or compare, so the file counts as a
                // failure and is left out of the outcome table.
                continue;
            }
            // With no match, FirstOrDefault yields a tuple whose Name is null, and the message
            // itself is then reported as unexpected.
            var notice = notices.FirstOrDefault(n => n.Matches(controller.Message!.Content)).Name ?? "unexpected: " + controller.Message!.Content;
            controller.OnOkButtonClicked();
            session.PumpUntil(() => !dialog.IsRunning);
            session.Runner.Step();
            var key = kind + " -> " + notice;
            outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
            // Taken after the notice is confirmed and the dialog has stopped running, so it shows
            // the state the restore ended with.
            var after = session.Report();
            if (notice.StartsWith("unexpected", StringComparison.Ordinal) || after != before)
            {
                // Only the first failure is dumped, since later ones may merely inherit the state
                // it changed.
                if (failures.Count == 0 && Environment.GetEnvironmentVariable("BACKUP_RELIABILITY_DUMP") is { } dump)
                {
                    File.WriteAllBytes(dump + ".damaged", bytes);
                    File.WriteAllBytes(dump + ".valid", valid);
                    File.Copy(Path.Combine(session.DataFolder, Record.RecordFileName), dump + ".restored", true);
                }
                failures.Add($"{i} {kind}: {notice}; state {(after == before ? "unchanged" : after.ToString())}");
            }
        }
        // Counts failures of background flows that showed no notice; they fail the run even if
        // each file was refused.
        var flowFailures = session.Runner.Loop.Flows.RecentFailures.Count;
        output.WriteLine($"damaged backup files: {count} (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s");
        foreach (var (outcome, n) in outcomes)
        {
            output.WriteLine($"  {outcome}: {n}");
        }
        output.WriteLine($"  state changed or not refused: {failures.Count}; failed flows: {flowFailures}");
        foreach (var failure in failures.Take(20))
        {
            output.WriteLine("    " + failure);
        }
        // The override is static and would otherwise outlive this run.
        PlatformFilePicker.Override = null;
        Directory.Delete(root, true);
        return failures.Count == 0 && flowFailures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The records and identity differ from those of WriteOldState, so a restore that wrongly
    /// succeeds changes the report. The backup is made by the application's own code and so has the
    /// real file layout.
    /// </summary>
    private static byte[] MakeValidBackup(AppSession session)
    {
        session.Finish(Record.ClearAllAsync());
        session.Finish(Record.AddClearRecordAsync(StageSize.P8_10, Difficulty.Normal, 100));
        session.Finish(Record.AddClearRecordAsync(StageSize.P10_12, Difficulty.Ultimate, 100));
        var text = File.ReadAllText(Path.Combine(session.DataFolder, Record.RecordFileName));
        var stream = new MemoryStream();
        session.Finish(BackupDataManager.StoreBackupDataAsync(stream, new BackupData(AppSession.NewIdentity.PlayerId, AppSession.NewIdentity.Password, text), Passphrase));
        return stream.ToArray();
    }

    private static (byte[] Bytes, string Passphrase) Damage(string kind, byte[] valid, Random random)
    {
        // Works on a copy, because the valid bytes serve all later rounds.
        var bytes = (byte[])valid.Clone();
        switch (kind)
        {
            case "bit-flip":
                FlipBit(bytes, random);
                return (bytes, Passphrase);
            case "bit-flips":
                for (var n = random.Next(2, 9); n > 0; n--)
                {
                    FlipBit(bytes, random);
                }
                return (bytes, Passphrase);
            case "truncation":
                // The upper bound is exclusive, so at least one byte is lost, and the file may end
                // up empty.
                return (bytes[..random.Next(0, bytes.Length)], Passphrase);
            case "wrong-passphrase":
                return (bytes, Passphrase + (char)random.Next('a', 'z' + 1));
            case "wrong-marker":
                // Encrypted with the right passphrase, as are the other handmade texts, so
                // decryption succeeds and it is the content that has to be refused.
                return (Encrypt("TessaroBackupV2\nAndroid\n1\n9\n99\n{}", random), Passphrase);
            case "foreign-device":
                // Some names miss "Android" only by case, a trailing space or one accented letter,
                // so a comparison that trims or ignores case would let them pass.
                var device = new[] { "iOS", "android", "Android ", "", "Desktop", "Andr\u00f6id" }[random.Next(6)];
                return (Encrypt($"{Settings.DefaultBackupFileMarker}\n{device}\n1\n9\n99\n{{}}", random), Passphrase);
            case "other-version":
                var version = new[] { 0, 2, -1, 255, int.MaxValue }[random.Next(5)];
                return (Encrypt($"{Settings.DefaultBackupFileMarker}\nAndroid\n{version.ToString(CultureInfo.InvariantCulture)}\n9\n99\n{{}}", random), Passphrase);
            case "random-bytes":
                var noise = new byte[random.Next(0, 4096)];
                random.NextBytes(noise);
                return (noise, Passphrase);
            case "appended-block":
                // Adds 16, 32 or 48 bytes, so the length remains a multiple of the cipher block
                // and does not give the damage away.
                var extra = new byte[16 * random.Next(1, 4)];
                random.NextBytes(extra);
                return ([.. bytes, .. extra], Passphrase);
            case "number-overflow":
                // Even the shortest number, eleven nines, is above int.MaxValue (2,147,483,647),
                // so it cannot be read as an int player id.
                return (Encrypt($"{Settings.DefaultBackupFileMarker}\nAndroid\n1\n{new string('9', random.Next(11, 40))}\n99\n{{}}", random), Passphrase);
            case "huge-header-line":
                return (Encrypt($"{Settings.DefaultBackupFileMarker}\nAndroid\n1\n{new string('1', random.Next(100_000, 1_000_000))}\n99\n{{}}", random), Passphrase);
            case "shorter-than-vector":
                return (bytes[..random.Next(0, 16)], Passphrase);
            case "swapped-blocks":
                // Block 0 is the vector, so the cipher blocks run from 1 to this count: a file of
                // 80 bytes has 5 blocks, and a and b lie in 1 to 4.
                var blocks = (bytes.Length / 16) - 1;
                var a = 1 + random.Next(blocks);
                var b = 1 + random.Next(blocks);
                if (a == b)
                {
                    // Equal picks would leave the file intact, so b moves to block 2 if a is 1 and
                    // to block 1 otherwise. This needs at least two cipher blocks.
                    b = a == 1 ? 2 : 1;
                }
                // ToArray copies the block before the next line overwrites it; a span alone would
                // then show the new bytes.
                var block = bytes.AsSpan(a * 16, 16).ToArray();
                bytes.AsSpan(b * 16, 16).CopyTo(bytes.AsSpan(a * 16, 16));
                block.CopyTo(bytes.AsSpan(b * 16, 16));
                return (bytes, Passphrase);
            case "huge-record-text":
                // The header is acceptable and the JSON well-formed, so only the records text,
                // padded by 17 million characters, can be the reason to refuse.
                return (Encrypt($"{Settings.DefaultBackupFileMarker}\nAndroid\n1\n9\n99\n{{\"L14_6\":{{}}, \"pad\":\"{new string('x', 17_000_000)}\"}}", random), Passphrase);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// XOR with a single set bit changes the chosen byte for certain, which a random new value
    /// would not. The byte may also lie in the vector, where CBC passes the flip on to the first
    /// plaintext block alone.
    /// </summary>
    private static void FlipBit(byte[] bytes, Random random) => bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));

    /// <summary>
    /// Builds the file layout by hand: 16 bytes of vector, then the CBC blocks with the default
    /// PKCS7 padding. A text of 20 bytes becomes 32 encrypted bytes and a file of 48. The vector
    /// comes from the seeded generator, so it repeats with the seed.
    /// </summary>
    private static byte[] Encrypt(string plainText, Random random)
    {
        using var aes = Aes.Create();
        aes.Key = BackupDataManager.GetKeyFromPassphrase(Passphrase);
        var vector = new byte[16];
        random.NextBytes(vector);
        return [.. vector, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), vector)];
    }

    // The three failure notices a restore may end in; the typed ones carry the file's value in their message.
    private static List<(string Name, Func<string, bool> Matches)> Notices()
    {
        // A character not expected in any message stands in for the value. Splitting the localized
        // text at it leaves the fixed words before and after, and a shown message matches if it
        // starts and ends with them, whatever value lies between.
        const string Marker = "\u0001";
        (string Name, Func<string, bool> Matches) Exact(DialogResources notice)
        {
            // Without a localized text the resource name is what the message is compared with.
            var text = notice.MessageKey.GetLocalized() ?? notice.ResourceName;
            return (notice.ResourceName, m => m == text);
        }
        (string Name, Func<string, bool> Matches) WithValue(DialogResources notice)
        {
            var parts = (notice.MessageKey.GetLocalized(Marker) ?? notice.ResourceName).Split(Marker);
            return (notice.ResourceName, m => m.StartsWith(parts[0], StringComparison.Ordinal) && m.EndsWith(parts[^1], StringComparison.Ordinal));
        }
        return [Exact(DialogFacade.NotifyFailRestoreBackupData), WithValue(DialogFacade.NotifyDeviceTypeMismatch), WithValue(DialogFacade.NotifyUnsupportedVersion)];
    }

    private sealed class PathPicker : IFilePicker
    {
        public string? Next { get; set; }

        /// <summary>
        /// The task is already complete and carries the value Next has at the time of the call.
        /// </summary>
        public Task<string?> PickFileAsync(IReadOnlyList<string> mimeTypes) => Task.FromResult(Next);

        public Task<bool> ExportFileAsync(string path) => Task.FromResult(false);
    }
}

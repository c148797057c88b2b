/*
 * Feeds mutated copies of sound and known bad inputs to the readers of preferences, locales, WAV
 * and PNG files. Each test builds a few sources, lets Mutations.Of derive damaged versions from
 * them, and runs the reader on each one. The preference store has to open whatever it gets, while
 * the other three may refuse with InvalidDataException; another exception type escapes the catch
 * and fails the test. Results that are accepted are checked for consistency.
 */
using Engine.Audio;
using Engine.Backend;
using Engine.Localization;
using Engine.Storage;
using Engine.Tests.Audio;
using Tessaro.Tests.Shared;

namespace Engine.Tests.Storage;

/// <summary>
/// Every reader of stored or shipped data, fed thousands of damaged copies of what the code itself writes and of
/// the inputs that once broke it: nothing but the reader's one documented error comes out, and what it takes is
/// sound.
/// </summary>
public sealed class StoredDataFuzzTests : IDisposable
{
    private const int Mutants = 3000;
    /// <summary>
    /// The seed is fixed and shared by the tests, so a mutant that fails in one run can be met
    /// again in the next.
    /// </summary>
    private const int Seed = 20261227;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void DamagedPreferenceFilesNeverStopTheStoreAndWhatItKeepsWritesBackWhole()
    {
        // Serves only to produce realistic bytes through Serialize; it has its own file name and
        // is not flushed, so it stays apart from the file under test.
        var sound = PreferenceStore.Open(_folder.Path, "written.json");
        sound.SetString("StageSize", "11");
        sound.SetString("BackgroundColor", "{\"A\":255,\"R\":11,\"G\":100,\"B\":27}");
        sound.SetString("Stage", "\"{\\\"_ir_\\\":true,\\\"_sr_\\\":0.5}\"");
        sound.SetString("Name", "\"Ünïcode 漢字\"");
        byte[][] sources =
        [
            sound.Serialize(),
            [0x7B, 0x22, 0x80, 0x22, 0x3A, 0x22, 0x22, 0x7D],
            "{\"a\":\"\\ud800\"}"u8.ToArray(),
        ];
        var path = _folder.File(PreferenceStore.DefaultFileName);

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            File.WriteAllBytes(path, damaged);

            var store = PreferenceStore.Open(_folder.Path);
            // Taken before the flush, as the record of what the store accepted from the damaged
            // file.
            var kept = store.Keys.ToDictionary(key => key, key => store.GetString(key));

            Assert.True(store.Flush());
            var reopened = PreferenceStore.Open(_folder.Path);
            Assert.False(reopened.DamagedFileFound);
            // What was accepted must survive writing and reading unchanged, so an entry that
            // cannot be written back faithfully must not be kept in the first place.
            Assert.Equal(kept, reopened.Keys.ToDictionary(key => key, key => reopened.GetString(key)));
            // Copies set aside would otherwise pile up in the folder over thousands of mutants.
            foreach (var aside in Directory.GetFiles(_folder.Path, "*" + PreferenceStore.DamagedInfix + "*"))
            {
                File.Delete(aside);
            }
        }
    }

    [Fact]
    public void DamagedLocaleFilesAreRefusedOnlyAsInvalidData()
    {
        string[] sources =
        [
            """{"locale":"en","name":"English","font":"f.ttf","tables":{"StringTable":[{"id":1,"key":"A","text":"a %%{0}"},{"id":2,"key":"B","text":"b"}]}}""",
            """{"locale":"en","tables":{"T":[{"id":1,"key":"a","text":"\ud800"}]}}""",
        ];

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            try
            {
                var locale = LocaleData.Parse(damaged, "fuzz.json");
                // Accepting a mutant is fine, but then the locale must have a code and its tables
                // must have names.
                Assert.False(string.IsNullOrEmpty(locale.Info.Code));
                Assert.All(locale.TableNames, name => Assert.False(string.IsNullOrEmpty(name)));
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void DamagedWavFilesAreRefusedOnlyAsInvalidDataAndTakenOnesStayInsideTheFile()
    {
        byte[][] sources =
        [
            Wav.Pcm(200),
            Wav.Pcm(50, channels: 2, rate: 8000, bits: 8, extraChunk: true),
            Convert.FromHexString("5249464600000000574156454A554E4BF0FFFF7F"),
        ];
        var backend = new HeadlessBackend();

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            WavFormat format;
            try
            {
                format = WavFormat.Read(damaged);
            }
            catch (InvalidDataException)
            {
                // The backend must refuse the same bytes in the same way as the format reader, so
                // the two cannot disagree on what a valid clip is.
                Assert.Throws<InvalidDataException>(() => backend.LoadClip(damaged));
                continue;
            }

            // The sum is made in long: a damaged header can claim a length near the int limit, and
            // an int sum could wrap to a negative number.
            Assert.InRange(format.DataOffset + (long)format.DataLength, 0, damaged.Length);
            // Duration comes from a division by header values, where a zero would give infinity or
            // NaN.
            Assert.True(double.IsFinite(format.DurationSeconds) && format.DurationSeconds >= 0);
            Assert.Equal(format.DurationSeconds, backend.LoadClip(damaged).LengthSeconds);
        }
    }

    [Fact]
    public void DamagedPngFilesAreRefusedOnlyAsInvalidData()
    {
        // 6 x 5 pixels of 4 bytes; the cast wraps at 256, so byte 7 is 259 - 256 = 3 and the
        // samples vary.
        var picture = new PixelImage(6, 5, [.. Enumerable.Range(0, 6 * 5 * 4).Select(i => (byte)(i * 37))]);
        byte[][] sources = [PngCodec.Encode(picture), PngCodec.Encode(picture, withAlpha: false)];

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            try
            {
                var decoded = PngCodec.Decode(damaged);
                // Pixels come out as four bytes each, also from the source that was encoded
                // without alpha.
                Assert.Equal(decoded.Width * decoded.Height * 4, decoded.Rgba.Length);
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}

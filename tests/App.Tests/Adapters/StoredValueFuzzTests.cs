/*
 * Serializes one good value of each type, damages the text and reads it back through GetValue.
 * StoredValue.IsAcceptable then judges the result, so a mutant may read as another allowed value
 * and need not give the default. The failure message carries the damaged text, from which the case
 * can be repeated.
 */
using System.Text;
using System.Text.Json;
using Tessaro.Tests.Shared;
using TessaroApp.Shell.Adapters;
using TessaroCore.Data;
using TessaroCore.Ports;
using VarnokPuzzle.Touch;
using Method = VarnokPuzzle.Touch.TouchAssistant.AssistMethod;

namespace TessaroApp.Tests.Adapters;

/// <summary>
/// The adapter's typed reading of stored values, fed damaged copies of the JSON texts it writes: it never throws,
/// and what it returns is a value its type allows (or the caller's default).
/// </summary>
public sealed class StoredValueFuzzTests : ShellTestBase
{
    /// <summary>
    /// The number asked for per checked value; the seven values make 4200.
    /// </summary>
    private const int Mutants = 600;
    private const int Seed = 20261227;

    [Fact]
    public void Damaged_stored_values_read_as_allowed_values_or_the_default()
    {
        StartLoop();
        var adapter = new PlatformUserDataAdapter();
        Check(adapter, new IntColor(255, 11, 100, 27));
        Check(adapter, new[] { new Method(TouchAssistant.AssistType.SNAP_NEAREST, 0.5), TouchAssistant.AssistType.NO_ASSIST.Create() });
        Check(adapter, new HashSet<PaiImageSet> { PaiImageSet.Typhoon, PaiImageSet.Default });
        Check(adapter, Difficulty.VeryDifficult);
        Check(adapter, new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local));
        Check(adapter, 1234567890123L);
        Check(adapter, "\"quoted\" Ünïcode");
    }

    private static void Check<T>(PlatformUserDataAdapter adapter, T defaultValue)
    {
        // The seven types have different names, so their keys do not meet.
        var key = "Fuzz" + typeof(T).Name;
        var written = JsonSerializer.Serialize(defaultValue, UserDataJson.Options);
        foreach (var damaged in Mutations.Of([written], Mutants, Seed))
        {
            // Damaged bytes may no longer be UTF-8; GetString puts replacement characters in their
            // place and does not throw.
            var text = Encoding.UTF8.GetString(damaged);
            if (text.Length == 0)
            {
                continue;
            }

            PlatformStorage.Store.SetString(key, text);
            // Without this the value cached in the round before would be returned and the new text
            // not read.
            adapter.ClearCache();

            var value = adapter.GetValue(defaultValue, key);

            Assert.True(StoredValue.IsAcceptable(value, defaultValue), $"{typeof(T).Name} from {text}");
        }
    }
}

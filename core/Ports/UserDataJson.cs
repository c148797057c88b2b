using System.Text.Encodings.Web;
using System.Text.Json;

namespace TessaroCore.Ports;

/// <summary>
/// The JSON settings every storage adapter uses for stored values and files: enum values as numbers,
/// enum names as dictionary keys, both read strictly (see <see cref="StrictEnumConverterFactory"/>), a member
/// or key given twice refused, and the relaxed encoder so stored texts stay readable.
/// </summary>
public static class UserDataJson
{
    /// <summary>Shared, read-only serializer options.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            AllowDuplicateProperties = false,
        };
        options.Converters.Add(new StrictEnumConverterFactory());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

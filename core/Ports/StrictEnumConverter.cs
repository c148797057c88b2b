using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TessaroCore.Ports;

/// <summary>
/// Enumerations in stored data, read strictly: a value is its integer and must be one the enumeration defines
/// (for a flag enumeration, bits of its flags only); a map key is exactly a member's name, case and all. The
/// serializer's own converter takes "11", "l14_6", " L14_6" and "L14_6, L16_7" as keys and any integer as a
/// value, which turns damage into wrong records.
/// </summary>
internal sealed class StrictEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly bool s_isFlags = typeof(T).GetCustomAttribute<FlagsAttribute>() is not null;

        private static readonly long s_allFlags = Enum.GetValues<T>().Aggregate(0L, (all, value) => all | ToInt64(value));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var number))
            {
                throw new JsonException($"{typeof(T).Name} must be an integer.");
            }
            var value = (T)Enum.ToObject(typeof(T), number);
            if (ToInt64(value) != number || !IsDefined(value))
            {
                throw new JsonException($"{number} is not a {typeof(T).Name}.");
            }
            return value;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(ToInt64(value));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A member's name is the one text a defined value writes as (the parser alone also takes numbers,
            // blanks, other cases and lists); no lookup table is built, which keeps a type's first use cheap.
            var name = reader.GetString();
            if (name is null || !Enum.TryParse<T>(name, ignoreCase: false, out var value) || !Enum.IsDefined(value) || !string.Equals(value.ToString(), name, StringComparison.Ordinal))
            {
                throw new JsonException($"\"{name}\" is not a {typeof(T).Name} name.");
            }
            return value;
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (!Enum.IsDefined(value))
            {
                throw new JsonException($"{ToInt64(value)} is not a {typeof(T).Name} and has no name.");
            }
            writer.WritePropertyName(value.ToString());
        }

        private static bool IsDefined(T value) =>
            Enum.IsDefined(value) || (s_isFlags && (ToInt64(value) & ~s_allFlags) == 0);

        private static long ToInt64(T value) => ((IConvertible)value).ToInt64(CultureInfo.InvariantCulture);
    }
}

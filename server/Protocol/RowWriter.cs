/*
 * Builds a JSON array in memory from rows of string pairs, keeping their order; no rows give "[]".
 * Numbers go through Text first, as Write takes only strings.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TessaroServer.Protocol;

/// <summary>Writes a reply of rows: a JSON array of flat objects whose values are all strings.</summary>
public static class RowWriter
{
    /// <summary>
    /// Letters such as é, and &lt; or &amp;, stay unescaped; quotes and backslashes are still
    /// escaped.
    /// </summary>
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(IEnumerable<IReadOnlyList<KeyValuePair<string, string>>> rows)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, s_options))
        {
            writer.WriteStartArray();
            foreach (var row in rows)
            {
                writer.WriteStartObject();
                foreach (var (key, value) in row)
                {
                    writer.WriteString(key, value);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        // Disposing the writer above flushed its buffer; read earlier, the stream could lack text.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "R" gives text that parses back to the same double: 0.1 becomes "0.1".
    /// </summary>
    public static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}

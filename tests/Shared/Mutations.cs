using System.Text;

namespace Tessaro.Tests.Shared;

/// <summary>
/// Damage as a hostile disk or a careless editor makes it, reproducible from a seed: bits flipped, bytes
/// changed, runs dropped, repeated or moved, the data cut short, and tokens that readers trip over put in
/// (huge and negative numbers, nulls, lone surrogates, bytes that are not UTF-8, brackets).
/// </summary>
public static class Mutations
{
    private static readonly byte[][] s_tokens =
    [
        .. new[]
        {
            "null", "-1", "0", "1e400", "-1e400", "2147483648", "-2147483649", "9223372036854775807", "1.5", "NaN",
            "\"", "{", "}", "[", "]", ",", ":", "\"\"", "[null]", "{}", "\\ud800", "\\udc00", "\\u0000", "true",
        }.Select(Encoding.UTF8.GetBytes),
        [0x80], [0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0xFF, 0xFF, 0xFF, 0x7F],
    ];

    /// <summary>
    /// <paramref name="count"/> damaged copies of the <paramref name="sources"/> (picked in turn at random), each
    /// with one to four changes; the same <paramref name="seed"/> gives the same copies.
    /// </summary>
    public static IEnumerable<byte[]> Of(IReadOnlyList<byte[]> sources, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var data = new List<byte>(sources[random.Next(sources.Count)]);
            var edits = 1 + random.Next(4);
            for (var e = 0; e < edits; e++)
            {
                Mutate(data, random);
            }

            yield return [.. data];
        }
    }

    /// <summary>The same for texts, as their UTF-8 bytes.</summary>
    public static IEnumerable<byte[]> Of(IReadOnlyList<string> sources, int count, int seed) =>
        Of(sources.Select(Encoding.UTF8.GetBytes).ToArray(), count, seed);

    private static void Mutate(List<byte> data, Random random)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        var run = data.Count == 0 ? 0 : 1 + random.Next(Math.Min(16, data.Count - at));
        switch (random.Next(8))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = (byte)random.Next(256);
                break;
            case 2:
                data.RemoveRange(at, run);
                break;
            case 3:
                data.InsertRange(at, data.GetRange(at, run));
                break;
            case 4:
                data.RemoveRange(at, data.Count - at);
                break;
            case 5:
                data.InsertRange(at, s_tokens[random.Next(s_tokens.Length)]);
                break;
            case 6 when run > 0:
                var moved = data.GetRange(at, run);
                data.RemoveRange(at, run);
                data.InsertRange(data.Count == 0 ? 0 : random.Next(data.Count + 1), moved);
                break;
            default:
                // A digit changed into another: numbers that stay well-formed but mean something else.
                var digits = Enumerable.Range(0, data.Count).Where(i => data[i] is >= (byte)'0' and <= (byte)'9').ToArray();
                if (digits.Length > 0)
                {
                    data[digits[random.Next(digits.Length)]] = (byte)('0' + random.Next(10));
                }

                break;
        }
    }
}

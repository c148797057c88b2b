using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TessaroServer.Protocol;

/// <summary>The protocol's digests: SHA-1 in lower-case hexadecimal, and access keys over decimal texts and the request constant.</summary>
public static class AccessKeys
{
    public static string Hash(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The key a client computes over the values, in order, and the request constant.</summary>
    public static string Expected(string requestConstant, params object[] values)
    {
        var builder = new StringBuilder();
        foreach (var value in values)
        {
            builder.Append(value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value.ToString());
        }
        return Hash(builder.Append(requestConstant).ToString());
    }

    /// <summary>Refuses a request whose key differs from the expected one (compared in constant time).</summary>
    public static void Check(FormFields form, string expected)
    {
        var sent = form.Text("access_key");
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sent), Encoding.ASCII.GetBytes(expected)))
        {
            throw new ScriptError(ScriptError.InvalidAccessKey, "wrong access key");
        }
    }
}

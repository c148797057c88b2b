using Tessaro.Tests.Shared.Server;

namespace TessaroServer.Tests;

/// <summary>The game's forms sent to a server process of its own, on the test tables.</summary>
internal static class ServerProcessForms
{
    private static readonly HttpClient s_client = new();

    /// <summary>Posts the script's form and gives the reply's text; a reply other than 2xx fails the test.</summary>
    public static async Task<string> PostAsync(ServerProcess server, string script, params (string Name, string Value)[] fields)
    {
        var pairs = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).Append(new("table_prefix", "test_")).Append(new("version", "1"));
        using var content = new FormUrlEncodedContent(pairs);
        using var response = await s_client.PostAsync(new Uri(server.BaseUrl, "test_" + script), content);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }
}

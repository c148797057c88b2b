namespace TessaroServer.Data;

/// <summary>
/// One of the two sets of tables a request may use, named by its table prefix. The names come from this fixed list,
/// never from a request's text.
/// </summary>
public sealed class TableSet
{
    public static readonly TableSet Master = new("master_");
    public static readonly TableSet Test = new("test_");

    /// <summary>Every set, by its prefix.</summary>
    public static IReadOnlyDictionary<string, TableSet> ByPrefix { get; } = new Dictionary<string, TableSet>(StringComparer.Ordinal)
    {
        [Master.Prefix] = Master,
        [Test.Prefix] = Test,
    };

    private TableSet(string prefix)
    {
        Prefix = prefix;
        Players = prefix + "players";
        Challenges = prefix + "challenges";
        Results = prefix + "results";
        Totals = prefix + "totals";
        ChallengeCounts = prefix + "challenge_counts";
    }

    public string Prefix { get; }

    public string Players { get; }

    public string Challenges { get; }

    public string Results { get; }

    /// <summary>Each challenge type's counts over all its challenges and results, kept as the results change.</summary>
    public string Totals { get; }

    /// <summary>Each challenge's entries and clears, and the sums of its clear times, kept as the results change.</summary>
    public string ChallengeCounts { get; }
}

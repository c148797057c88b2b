/*
 * Builds the diagnostic text of an analysis in two stages. The header lines come straight from
 * properties and the board array. The route statistics are then gathered in one pass over the
 * blocked-route table into local collections, which are reduced to minimum, maximum and mean.
 */
using System.Globalization;
using System.Text;

namespace VarnokPuzzle.Board;

public sealed partial class Analyzer
{
    /// <summary>A multi-line summary for diagnostics: sides, board text, counts and blocked-route statistics.</summary>
    public override string ToString()
    {
        // Keeps the averages printed with a decimal point whatever the machine's culture.
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendFormat(ic, "Analyer status for [ {0} x {1} ](kind {2} ) Remain {3} step.", Width, Height, PaiKindCount, RemainStepCount).AppendLine();
        sb.Append(Pais.PaiArray2String(_paiArray)).AppendLine();
        // The peripheral figure is the one-cell ring around the board: 17 x 11 gives 60, which is
        // 19 * 13 - 17 * 11.
        sb.AppendFormat(ic, "Positons : {0}( {1} index 0 - {2} ) Remained( {3} peripheral {4} )",
            "RemainedPositions", RemainedPositions.Count, PositionMax, RemainedPositions.Count, (Width + Height) * 2 + 4).AppendLine();
        sb.AppendFormat(ic, "Pairs : AllPossiblePaiPairs( {0} ) CheckablePairs( {1} ) RemovablePairs( {2} ) IndependentRemovablePairs( {3} )",
            AllPossiblePaiPairs.Count, CheckablePairs.Count, RemovablePairs.Count, IndependentRemovablePairs.Count).AppendLine();
        sb.Append("Dictionary : ").AppendLine();
        sb.Append("  Routes : ").AppendLine();

        // IntegerSet compares by content, so equal routes met under different pairs collapse into
        // one; a route must not change while it is in here, since its hash comes from its bits.
        var distinct = new HashSet<IntegerSet<Position>>();
        var perBlocked = new List<int>();
        var perBlocking = new Dictionary<int, HashSet<IntegerSet<Position>>>();
        var perEntry = new List<int>();
        // Table slots and blocking entries are bit numbers, while the route lookup takes pair
        // indexes; this map translates.
        var map = AllPossiblePaiPairs.Inverter!;
        for (var b = 0; b < _blockedRemoveRoute.Length; b++)
        {
            var entry = _blockedRemoveRoute[b];
            if (entry == null)
            {
                // Skipped slots add nothing to perBlocked, so they do not pull its minimum down to
                // 0.
                continue;
            }
            var ofPair = new HashSet<IntegerSet<Position>>();
            foreach (var q in entry.BlockingBits)
            {
                var routes = GetBlockedRemoveRoute(map[b], map[q])!;
                // Counted per blocked and blocking pair without merging: routes {A, B} under one
                // blocker and {B} under another add 2 and 1 here, but 2 to perBlocked.
                perEntry.Add(routes.Length);
                if (!perBlocking.TryGetValue(q, out var ofBlocking))
                {
                    ofBlocking = [];
                    perBlocking[q] = ofBlocking;
                }
                foreach (var route in routes)
                {
                    distinct.Add(route);
                    ofPair.Add(route);
                    ofBlocking.Add(route);
                }
            }
            perBlocked.Add(ofPair.Count);
        }
        var lengths = distinct.Select(r => r.Count).ToList();
        sb.AppendFormat(ic, "    All routes {0} Length({1}-{2} ave {3:f2})", distinct.Count, Min(lengths), Max(lengths), Mean(lengths));
        sb.AppendFormat(ic, "  pair has ({0}-{1} ave {2:f2}) routes.", Min(perBlocked), Max(perBlocked), Mean(perBlocked)).AppendLine();
        var blockingCounts = perBlocking.Values.Select(s => s.Count).ToList();
        sb.AppendFormat(ic, "    A pair blockes ({0}-{1} ave {2:f2}) routes.", Min(blockingCounts), Max(blockingCounts), Mean(blockingCounts));
        sb.AppendFormat(ic, "  for one pair ({0}-{1} ave {2:f2}) routes blokes.", Min(perEntry), Max(perEntry), Mean(perEntry)).AppendLine();
        return sb.ToString();
    }

    // An empty table (every pair removable at the start) prints zeros.
    private static int Min(List<int> values) => values.Count == 0 ? 0 : values.Min();

    private static int Max(List<int> values) => values.Count == 0 ? 0 : values.Max();

    /// <summary>
    /// Average throws on an empty list, hence the guard.
    /// </summary>
    private static double Mean(List<int> values) => values.Count == 0 ? 0 : values.Average();
}

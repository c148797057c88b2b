/*
 * Runs the text output of positions, pairs, sets and the analyzer, and one error message, under
 * cultures that write numbers differently. The expected strings are fixed, so a number formatted
 * with the current culture would show up as a mismatch, such as "1,20" for "1.20".
 */
using System.Globalization;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Board;

/// <summary>Texts keep their invariant form under cultures with other minus signs and decimal separators.</summary>
public sealed class CultureTests
{
    [Theory]
    [InlineData("fi-FI")]
    [InlineData("de-DE")]
    public void TextsIgnoreTheCurrentCulture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        // The culture is restored in finally, so a failed assertion does not leave it changed for
        // code that runs afterwards in the same context.
        try
        {
            Assert.Equal("( -1 , 5 )", Position.Get(-1, 5).ToString());
            Assert.Equal("{( -1 , 0 )-( 0 , 0 )}", PaiPair.Get(-1, 0, 0, 0).ToString());
            // Index 0 is the cell (-1, -1), so adding 0 is enough to print negative coordinates.
            Assert.Equal("IntegerSet<Position> (1) [( -1 , -1 )]", new IntegerSet<Position>(76).Add(0).ToString());
            var summary = new Analyzer(Pais.String2PaiArray("一一\n一一")).ToString();
            Assert.Contains("Length(1-1 ave 1.00)", summary);
            Assert.Contains("for one pair (1-2 ave 1.20) routes blokes.", summary);
            // The pair is built from position indexes that do not form a pair of this board, so
            // the lookup throws and its message quotes the number.
            var foreign = PaiPair.GetIndex(0, 360);
            Assert.Equal($"{foreign.ToString(CultureInfo.InvariantCulture)} is not PaiPair.",
                Assert.Throws<InvalidOperationException>(() => new State(Pais.String2PaiArray("一一\n一一")).GetSampleRemoveRoute(foreign)).Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

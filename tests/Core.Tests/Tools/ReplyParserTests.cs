using TessaroCore.Tools;

namespace TessaroCore.Tests.Tools;

public sealed class ReplyParserTests
{
    public static TheoryData<string?, string> Replies => new()
    {
        { null, "" },
        { "", "" },
        { "  \n ", "" },
        { "[]", "" },
        { "[{\"a\":\"1\",\"b\":\"x y\"}]", "a=1;b=x y" },
        { " [ { \"a\" : \"1\" } , { \"b\" : \"\" } ] ", "a=1|b=" },
        // A repeated key keeps its last value; an empty object is dropped.
        { "[{\"a\":\"1\",\"a\":\"2\"},{}]", "a=2" },
        // An object holding a bare number is skipped whole; the next one is still read.
        { "[{\"a\":\"1\",\"n\":5},{\"b\":\"2\"}]", "b=2" },
        // A nested object: the inner one is a flat object of its own and is read; the outer one is not.
        { "[{\"o\":{\"c\":\"3\"}}]", "c=3" },
        // An escaped quote stays inside the value and is decoded; an escaped slash is left as it is.
        { "[{\"q\":\"say \\\"hi\\\"\",\"s\":\"a\\/b\"}]", "q=say \"hi\";s=a\\/b" },
        // No comma between objects, and text outside them, are both fine.
        { "junk{\"a\":\"1\"}{\"b\":\"2\"}more", "a=1|b=2" },
        // A key needs at least one character.
        { "[{\"\":\"1\"}]", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ReadsOnlyFlatObjectsOfStrings(string? reply, string expected)
    {
        var rows = TsTools.ParsePhpJsonArraysString(reply);
        var text = string.Join("|", rows.Select(row => string.Join(";", row.Select(p => p.Key + "=" + p.Value))));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ALongHostileReplyIsScannedQuickly()
    {
        // Many backslashes and quotes that never close an object: a backtracking scan would take exponential time.
        var reply = "[{\"a\":\"" + new string('\\', 20_000) + "\\\"" + new string('x', 20_000);
        var rows = TsTools.ParsePhpJsonArraysString(reply);
        Assert.Empty(rows);
    }
}

/*
 * Checks the assist types and the AssistMethod values built from them: which types take a
 * distance, how large it may be and what a refusal says. A value comes from Create,
 * CreateWithRange or the constructor, and the table sends its types through all three, split by
 * whether they take an operand. The other tests pin the JSON form of a settings list and the list
 * that TouchAssistant.Nothing gives.
 */
using System.Text.Json;
using VarnokPuzzle.Touch;
using static VarnokPuzzle.Touch.TouchAssistant.AssistType;
using AssistMethod = VarnokPuzzle.Touch.TouchAssistant.AssistMethod;
using AssistType = VarnokPuzzle.Touch.TouchAssistant.AssistType;

namespace VarnokPuzzle.Tests.Touch;

public sealed class AssistMethodTests
{
    [Theory]
    [InlineData(NO_ASSIST, true, 0)]
    [InlineData(NO_SELECT, true, 0)]
    [InlineData(SELECT_IF_TOUCH, true, 0)]
    [InlineData(SELECT_IF_OPEN, true, 0)]
    [InlineData(SELECT_IF_REMOVABLE, true, 0)]
    [InlineData(SELECT_IF_REMOVE_COMPLETED, true, 0)]
    [InlineData(SNAP_IF_OPEN, false, 2)]
    [InlineData(SNAP_IF_REMOVABLE, false, 2)]
    [InlineData(SNAP_IF_REMOVE_COMPLETED, false, 2)]
    [InlineData(SNAP_IF_ALONE, false, 3)]
    [InlineData(SNAP_NEAREST, false, 2)]
    [InlineData(SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED, false, 2)]
    public void OperandTable(AssistType type, bool noOperand, double limit)
    {
        Assert.Equal(noOperand, type.IsNoOperand());
        Assert.Equal(limit, type.GetLimit());
        Assert.Equal((int)type, (int)Enum.Parse<AssistType>(type.ToString()));
        if (noOperand)
        {
            Assert.Equal(0, type.Create().EffectiveDistance);
            // For a type without an operand, CreateWithRange refuses even 0, but the constructor
            // accepts 0, which is also the distance such a method carries in its stored form.
            Assert.Equal(type + " need no argument", Assert.Throws<ArgumentException>(() => type.CreateWithRange(0)).Message);
            Assert.Equal(type + " need no argument", Assert.Throws<ArgumentException>(() => new AssistMethod(type, 0.5)).Message);
            Assert.Equal(type, new AssistMethod(type, 0).AssistType);
        }
        else
        {
            Assert.Equal(limit, type.CreateWithRange(limit).EffectiveDistance);
            Assert.Equal(0, type.CreateWithRange(0).EffectiveDistance);
            string range = "effectiveDistance must be 0 <= x <= " + limit;
            Assert.Equal(range, Assert.Throws<ArgumentException>(() => type.CreateWithRange(limit + 0.5)).Message);
            Assert.Equal(range, Assert.Throws<ArgumentException>(() => type.CreateWithRange(-0.1)).Message);
            // NaN makes both x < 0 and x > limit false, so a check written only with those two
            // would let it through. The range rule has to refuse it as well.
            Assert.Equal(range, Assert.Throws<ArgumentException>(() => new AssistMethod(type, double.NaN)).Message);
            Assert.Equal("effectiveDistance need argument 0 <= x <= " + limit, Assert.Throws<ArgumentException>(() => type.Create()).Message);
        }
    }

    [Fact]
    public void TheNamedCases()
    {
        Assert.Equal(3, SNAP_IF_ALONE.CreateWithRange(3).EffectiveDistance);
        Assert.Equal("effectiveDistance must be 0 <= x <= 2", Assert.Throws<ArgumentException>(() => SNAP_NEAREST.CreateWithRange(2.5)).Message);
        Assert.Equal("effectiveDistance need argument 0 <= x <= 2", Assert.Throws<ArgumentException>(() => SNAP_NEAREST.Create()).Message);
        Assert.Equal("NO_ASSIST need no argument", Assert.Throws<ArgumentException>(() => NO_ASSIST.CreateWithRange(0)).Message);
    }

    [Fact]
    public void StoredForm_RoundTrips()
    {
        var methods = new List<AssistMethod> { SNAP_NEAREST.CreateWithRange(0.25), NO_ASSIST.Create() };
        string text = JsonSerializer.Serialize(methods);
        // The type is stored as its number, 10 for SNAP_NEAREST, so renumbering the enum would
        // change what an already stored list means.
        Assert.Equal("[{\"AssistType\":10,\"EffectiveDistance\":0.25},{\"AssistType\":0,\"EffectiveDistance\":0}]", text);
        List<AssistMethod> read = JsonSerializer.Deserialize<List<AssistMethod>>(text)!;
        Assert.Equal(SNAP_NEAREST, read[0].AssistType);
        Assert.Equal(0.25, read[0].EffectiveDistance);
        Assert.Equal(NO_ASSIST, read[1].AssistType);
        // Reading keeps the range rule: 5 is above the limit of 2 for SNAP_NEAREST. The test asks
        // for a failure but leaves the exception type open.
        Assert.ThrowsAny<Exception>(() => JsonSerializer.Deserialize<AssistMethod>("{\"AssistType\":10,\"EffectiveDistance\":5}"));
    }

    [Fact]
    public void Nothing_IsANewSingleNoAssistList()
    {
        List<AssistMethod> nothing = TouchAssistant.Nothing;
        Assert.Equal(NO_ASSIST, Assert.Single(nothing).AssistType);
        // Two reads give two lists, so a caller that changes its own does not change the next
        // caller's.
        Assert.NotSame(nothing, TouchAssistant.Nothing);
    }
}

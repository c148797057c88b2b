/*
 * Checks the Tools helpers that turn values into texts, colours, random members and size lists,
 * and the version test that guards patches. None of them needs a running loop, so the class has no
 * shell base. The text cases are computed while the Texts table is built, and the test method only
 * compares the finished strings.
 */
using TessaroApp.Shell.Common;

namespace TessaroApp.Tests.Common;

public sealed class TextToolsTests
{
    /// <summary>
    /// The helpers run when this table is read, so an exception in one row fails the whole theory.
    /// The time 83456 ms is 1 min 23 s 456 ms, and the hundredths are cut to 45, not rounded to 46.
    /// The katakana is the Shift_JIS byte pair 83 41, whose second byte is the letter A and stays
    /// as it is, giving %83A. A lone line feed is written as carriage return plus line feed.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        // Time-attack texts: hours, minutes and seconds fields, capped at 99:59'59"99.
        { "83456 ms", Tools.GetTimeAttackString(83_456), "1'23\"45" },
        { "1 h 2 min 3.45 s", Tools.GetTimeAttackString(3_600_000 + 2 * 60_000 + 3_450), "1:02'03\"45" },
        { "5000 ms", Tools.GetTimeAttackString(5_000), "5\"00" },
        { "above the cap", Tools.GetTimeAttackString(Tools.MAX_PALYING_TIME + 1_000_000), "99:59'59\"99" },
        { "record 0 ms, time attack", Tools.GetRecordTimeString(0, true), "-" },
        { "record 0 ms, playing time", Tools.GetRecordTimeString(0, false), "-" },
        { "record 83456 ms, time attack", Tools.GetRecordTimeString(83_456, true), "1'23\"45" },

        // Shift_JIS escapes.
        { "space", Tools.Encode4ShiftJis("a b"), "a%20b" },
        { "line feed", Tools.Encode4ShiftJis("\n"), "%0d%0a" },
        { "tilde", Tools.Encode4ShiftJis("~"), "%7e" },
        { "katakana A", Tools.Encode4ShiftJis("\u30a2"), "%83A" },
        { "kept characters", Tools.Encode4ShiftJis("Az09*-.:_"), "Az09*-.:_" },
        { "reserved characters", Tools.Encode4ShiftJis("&=?"), "%26%3d%3f" },
        { "empty", Tools.Encode4ShiftJis(""), "" },
        { "null", Tools.Encode4ShiftJis(null), "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Time_texts_and_shift_jis_escapes(string @case, string actual, string expected)
    {
        // The label does not affect the outcome; it tells the rows apart in the test output.
        Assert.NotEmpty(@case);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Record_times_outside_time_attack_use_the_playing_time_text()
    {
        // Compares with the shared formatter instead of a fixed text, so the playing-time format
        // can change without touching this test.
        Assert.Equal(TessaroCore.Tools.TsTools.GetFormattedPlayingTime(83_456), Tools.GetRecordTimeString(83_456, false));
    }

    /// <summary>
    /// The patch belongs to version 0.9, so it runs for 0 and 0.8.5 but no longer for 0.9 itself.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("0.8.5", true)]
    [InlineData("0.9", false)]
    [InlineData("1.0", false)]
    public void Patches_run_only_for_older_system_versions(string systemVersion, bool runs)
    {
        var ran = false;
        Tools.DoPatch("0.9", () => ran = true, systemVersion);
        Assert.Equal(runs, ran);
    }

    [Fact]
    public void Patch_arguments_are_required()
    {
        Assert.Throws<ArgumentNullException>(() => Tools.DoPatch(null!, () => { }, "0"));
        Assert.Throws<ArgumentNullException>(() => Tools.DoPatch("0.9", null!, "0"));
    }

    [Fact]
    public void Colours_convert_by_channel_with_truncation()
    {
        var color = Tools.ToPlatformColor(new TessaroCore.Data.IntColor(255, 11, 100, 27));
        // IntColor takes alpha first, so 11 is the red channel.
        Assert.Equal(11 / 255f, color.R, 5);
        // Channels are scaled by 255 and cut: alpha 0.5 gives 127.5 and so 127, red 0.001 gives 0,
        // green 0.999 gives 254.7 and so 254.
        Assert.Equal(new TessaroCore.Data.IntColor(127, 0, 254, 255), Tools.ToIntColor(new Engine.Backend.Color(0.001f, 0.999f, 1f, 0.5f)));
    }

    [Fact]
    public void A_random_member_leaves_out_the_excluded_and_falls_back_to_zero()
    {
        var all = Enum.GetValues<TessaroCore.Data.Difficulty>();
        // With every member excluded there is nothing left to draw, and the result is Unspecified.
        Assert.Equal(TessaroCore.Data.Difficulty.Unspecified, Tools.RandomEnum(TessaroCore.Data.Difficulty.Easy, all));
        // A single draw could miss the excluded member by luck, so it is repeated.
        for (var i = 0; i < 20; i++)
        {
            Assert.NotEqual(TessaroCore.Data.Difficulty.Normal, Tools.RandomEnum(TessaroCore.Data.Difficulty.Easy, TessaroCore.Data.Difficulty.Normal));
        }
    }

    [Fact]
    public void The_offered_sizes_are_the_union_of_both_challenge_types_in_order()
    {
        // The order counts as well: landscape sizes first, then portrait, each from small to large
        // and listed once.
        Assert.Equal(
            [VarnokPuzzle.Board.StageSize.L14_6, VarnokPuzzle.Board.StageSize.L16_7, VarnokPuzzle.Board.StageSize.L17_8,
             VarnokPuzzle.Board.StageSize.P8_10, VarnokPuzzle.Board.StageSize.P9_12, VarnokPuzzle.Board.StageSize.P10_12],
            Tools.AvailableStageSizes);
    }
}

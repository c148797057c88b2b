/*
 * Checks how PlatformAppAnalyzer converts event parameters and which events reach the
 * AnalyticsEventLog it is built over. The two sending tests make their own log, hand it to an
 * analyzer and read Events afterwards. The fault report passes through the static AppAnalytics,
 * which must be initialized with the analyzer first; the probe goes straight to the analyzer.
 */
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroCore.Analytics;
using TessaroCore.Data;

namespace TessaroApp.Tests.Adapters;

public sealed class AnalyticsAdapterTests : ShellTestBase
{
    [Fact]
    public void Parameters_keep_numbers_bools_and_texts_and_turn_other_values_into_text()
    {
        Assert.Null(PlatformAppAnalyzer.ConvertParameters(null));
        var empty = new Dictionary<string, object?>();
        Assert.Same(empty, PlatformAppAnalyzer.ConvertParameters(empty));

        var converted = PlatformAppAnalyzer.ConvertParameters(new Dictionary<string, object?>
        {
            ["i"] = 1, ["l"] = 2L, ["f"] = 1.5f, ["d"] = 2.5, ["b"] = true, ["s"] = "x",
            ["e"] = Difficulty.VeryDifficult, ["n"] = null,
        })!;

        Assert.Equal(1, converted["i"]);
        Assert.Equal(2L, converted["l"]);
        Assert.Equal(1.5f, converted["f"]);
        Assert.Equal(2.5, converted["d"]);
        Assert.Equal(true, converted["b"]);
        Assert.Equal("x", converted["s"]);
        // An enum is neither number, bool nor text, so it goes out by its name; a null value
        // becomes empty text and keeps its key.
        Assert.Equal("VeryDifficult", converted["e"]);
        Assert.Equal(string.Empty, converted["n"]);
    }

    [Fact]
    public void A_fault_report_without_a_message_is_still_delivered_with_an_empty_one()
    {
        // Set before the report is made, because a debug build otherwise keeps no events.
        AppAnalytics.SendInDebugForTests = true;
        PlatformAppAnalyzer.SendInDebugForTests = true;
        var log = new AnalyticsEventLog();
        AppAnalytics.Initialize(new PlatformAppAnalyzer(log));

        AppAnalytics.FatalError(null);

        var sent = Assert.Single(log.Events);
        Assert.Equal("FatalError", sent.Name);
        Assert.Equal(string.Empty, sent.Parameters!["Message"]);
    }

    [Fact]
    public void Debug_builds_keep_no_events_and_sending_never_throws()
    {
        var log = new AnalyticsEventLog();
        var analyzer = new PlatformAppAnalyzer(log);

        analyzer.SendCustomEvent("Probe", new Dictionary<string, object?> { ["n"] = null });

        // The switch for debug sending is not set here, so the expected count is 1 in a release
        // build and 0 in a debug one.
        Assert.Equal(Tools.IsRelease ? 1 : 0, log.Events.Count);
    }
}

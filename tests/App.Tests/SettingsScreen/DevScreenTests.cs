/*
 * Covers the developer screens: how typed dialog arguments are split, how the award test shows a
 * series, and how the test adapter keeps its data apart from the user's. The award test loads the
 * real scene and plays the user by confirming each panel while the series task runs. The adapter
 * test works two adapters side by side with like-named keys and files, then clears one and checks
 * that the other kept its data.
 */
using Engine.Storage;
using TessaroApp.Screens.SettingsPages;
using TessaroApp.Shell.Adapters;
using TessaroCore.Awards;

namespace TessaroApp.Tests.SettingsScreen;

public sealed class DevScreenTests : ShellTestBase
{
    public override void Dispose()
    {
        // Static state of the test adapter would carry over into the next test, so it is reset
        // here, ahead of the base class's own clean-up.
        TestPlatformUserDataAdapter.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The number of parts is the number of spaces plus one: " x " has two spaces and gives three
    /// parts, and the empty text gives one empty part, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("a b", new[] { "a", "b" })]
    [InlineData("a  b", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    [InlineData(" x ", new[] { "", "x", "" })]
    public void TypedArgumentsSplitAtEverySingleSpaceKeepingEmptyParts(string text, string[] expected) =>
        Assert.Equal(expected, DialogTestManager.SplitArguments(text));

    [Theory]
    [InlineData(AwardType.FreePlay_FirstClear, 2)]
    [InlineData(AwardType.FreePlay_ClearCount, 2)]
    [InlineData(AwardType.FreePlay_ClearTime2nd, 2)]
    [InlineData(AwardType.TodaysChallenge_MaxFirstSightStreakClear, 1)]
    public void TheAwardSeriesShowsTheIdenticalSampleTenTimesEachAfterTheLastWasConfirmed(AwardType kind, int valueCount)
    {
        StartApplication();
        // Has to come before the load below, which asks for one of the registered scenes.
        DevScreensBuilder.Register(Run.Loop);
        Finish(Run.Loop.Scenes.Load(DevScreensBuilder.AwardTestScene).Completion);
        Run.Step();
        var manager = Run.Scenes.ActiveScene.FindComponent<AwardTestManager>()!;
        // MakeAward and the series take their kind from the dropdown, so it is set before either
        // is called.
        manager.AwardTypeDropdownController!.Set(kind);

        var sample = manager.MakeAward();
        Assert.Equal(kind, sample.AwardType);
        Assert.Equal(valueCount, sample.Values.Count);

        // Started without waiting for it: the task cannot end until all ten panels are confirmed,
        // which the loop below does.
        var series = manager.ShowAsync(10);
        var panel = manager.AwardPanelController!;
        var shown = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            Assert.True(PumpUntil(() => panel.IsShowing), $"award {i + 1} was not shown");
            shown.Add(panel.Message!.Content);
            panel.OnOkButtonClick();
            // Gives the series a frame to take in the confirmation before the next wait looks at
            // IsShowing.
            Run.Step();
        }

        Finish(series);
        Assert.Single(shown.Distinct());
        Assert.False(panel.IsShowing);
    }

    [Fact]
    public void TheTestAdapterKeepsItsKeysAndFilesInItsOwnFolderAndClearsOnlyThose()
    {
        StartApplication();
        var user = new PlatformUserDataAdapter();
        user.SetValue(7, "Shared");
        Assert.True(Finish(user.SaveRawFileAsync("shared.txt", "user")));

        var test = new TestPlatformUserDataAdapter();
        Assert.True(test.IsTestMode);
        var key = TestPlatformUserDataAdapter.CombinePropertyName("Shared");
        var file = TestPlatformUserDataAdapter.CombineFileName("shared.txt");
        test.SetValue(99, key);
        // Stored under a plain name, not one from CombinePropertyName, to show later what
        // ClearAllAsync leaves alone.
        test.SetValue(5, "Unlisted");
        Assert.True(Finish(test.SaveRawFileAsync(file, "test")));

        // Nothing of the test data reaches the user's store or folder, and the other way round.
        Assert.Equal(7, user.GetValue(0, "Shared"));
        Assert.False(user.ContainsKey(key));
        // The default comes back because the test store holds 99 under the combined key only.
        Assert.Equal(0, test.GetValue(0, "Shared"));
        Assert.Equal("user", File.ReadAllText(DataFile("shared.txt")));
        Assert.False(File.Exists(DataFile(file)));
        Assert.True(File.Exists(Path.Combine(test.Folder, file)));

        // Written at once: a fresh adapter over the folder reads it.
        Assert.Equal(99, new TestPlatformUserDataAdapter(test.Folder).GetValue(0, key));

        Assert.True(Finish(test.ClearAllAsync()));
        Assert.False(test.ContainsKey(key));
        // Clearing goes by the keys the adapter knows and does not empty the store, so a value
        // under another name survives.
        Assert.True(test.ContainsKey("Unlisted"));
        Assert.False(File.Exists(Path.Combine(test.Folder, file)));
        Assert.Equal(7, user.GetValue(0, "Shared"));
        Assert.True(File.Exists(DataFile("shared.txt")));

        // A file name that would leave the folder is refused.
        Assert.False(Finish(test.SaveRawFileAsync("../escape.txt", "x")));
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.txt")));
    }
}

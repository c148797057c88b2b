/*
 * Tests the settings rows for the daily limits on games, clears and minutes, with the
 * while-playing switch that depends on the minutes row. The constructor makes the column and sets
 * twenty minutes as played today; a test then stores its options and calls Rows. That order
 * matters, because a row decides at its creation whether a reached limit locks it. Later changes
 * only show or hide the limit text and leave the row usable.
 */
using Engine.Objects;
using TessaroApp.Screens.SettingsPages;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.UI.SettingControls;
using TessaroApp.Tests.UI;
using TessaroCore.Options;
using TessaroCore.Timing;
using TessaroCore.Tools;

namespace TessaroApp.Tests.SettingsScreen;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which these need because they change the
/// static Settings and PlayTimer.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class PlayRestrictionRowTests : UiTestBase, IDisposable
{
    private readonly GameObject _column;

    public PlayRestrictionRowTests()
    {
        _column = Panel("Column", 0, 0, SettingRows.ColumnWidth, 700);
        PlayedToday(minutes: 20);
    }

    /// <summary>
    /// The class names IDisposable again so that a call through the interface lands here and not in
    /// the base class. The inner Dispose is the inherited method, so this does not call itself.
    /// </summary>
    void IDisposable.Dispose()
    {
        PlayTimer.ResetForTests();
        Dispose();
    }

    [Fact]
    public void WithEveryRestrictionOffTheSwitchesAreUsableAndASwitchUnlocksItsOwnSliderAndStoresAtOnce()
    {
        var (plays, clears, time, whilePlaying) = Rows();
        foreach (var row in new PlayRestrictionSettingsController[] { plays, clears, time })
        {
            Assert.True(Switch(row).Interactable);
            Assert.False(row.LimitValueController!.Interactable);
            // Twenty minutes are already played, yet no limit text shows, because a restriction
            // that is off is not judged.
            Assert.False(row.InLimitText!.ActiveSelf);
        }

        Assert.False(whilePlaying.Interactable);

        Switch(plays).SetState(true);
        Assert.True(Settings.IsUsePlayCountRestriction);
        Assert.True(plays.LimitValueController!.Interactable);
        Assert.False(clears.LimitValueController!.Interactable);

        Switch(time).SetState(true);
        Assert.True(Settings.IsUsePlayTimeRestriction);
        // The while-playing switch follows the minutes row alone; switching on the games row above
        // did not unlock it.
        Assert.True(whilePlaying.Interactable);

        Switch(plays).SetState(false);
        Assert.False(Settings.IsUsePlayCountRestriction);
        Assert.False(plays.LimitValueController.Interactable);
    }

    [Fact]
    public void ALimitReachedWhenTheScreenOpensLocksItsRowButNotARowThatWasOff()
    {
        Settings.IsUsePlayTimeRestriction = true;
        // Below the twenty minutes played, so the limit is already reached when Rows builds the
        // row.
        Settings.PlayTimeRestrictionLimit = 15;
        var (plays, _, time, whilePlaying) = Rows();

        Assert.False(Switch(time).Interactable);
        Assert.False(time.LimitValueController!.Interactable);
        Assert.False(whilePlaying.Interactable);
        Assert.True(time.InLimitText!.ActiveSelf);

        Assert.True(Switch(plays).Interactable);
        Assert.False(plays.InLimitText!.ActiveSelf);

        // Switched on while the other limit holds: it shows the reached limit, and stays usable.
        Switch(plays).SetState(true);
        Assert.True(plays.InLimitText.ActiveSelf);
        Assert.True(Switch(plays).Interactable);
        Assert.True(plays.LimitValueController!.Interactable);
    }

    [Fact]
    public void LoweringALimitUntilItIsReachedShowsTheLimitButKeepsTheRowUsable()
    {
        Settings.IsUsePlayTimeRestriction = true;
        Settings.PlayTimeRestrictionLimit = 30;
        Settings.IsUsePlayCountRestriction = true;
        var (plays, _, time, _) = Rows();
        Assert.False(time.InLimitText!.ActiveSelf);
        Assert.Equal("Minutes a day : 30 (today 20)", time.OnStateText!.Content);

        // Moves the limit from 30 to 12, below the 20 minutes played. The text appears at once,
        // but the row stays usable, so the player can still take the change back.
        time.LimitValueController!.Slider!.Value = 12f;
        Assert.Equal(12, Settings.PlayTimeRestrictionLimit);
        Assert.True(time.InLimitText.ActiveSelf);
        Assert.True(Switch(time).Interactable);
        Assert.True(time.LimitValueController.Interactable);
        Assert.Equal("Minutes a day : 12 (today 20)", time.OnStateText.Content);

        time.LimitValueController.Slider.Value = 40f;
        Assert.False(time.InLimitText.ActiveSelf);

        // The fraction is cut off, not rounded: 12.9 is stored and shown as 12, not 13.
        plays.OnRestrictLimitValueChanged(12.9);
        Assert.Equal(12, Settings.PlayCountRestrictionLimit);
        Assert.Equal("Games a day : 12", plays.OnStateText!.Content);
    }

    /// <summary>
    /// The switch is a component of its own on the row's object, so it is looked up there.
    /// </summary>
    private static ToggleSwitchSettingsController Switch(PlayRestrictionSettingsController row) =>
        row.GameObject.GetComponent<ToggleSwitchSettingsController>()!;

    private (PlayCountRestrictionSettingsController Plays, ClearCountRestrictionSettingsController Clears, PlayTimeRestrictionSettingsController Time, ToggleSwitchSettingsController WhilePlaying) Rows()
    {
        var plays = SettingRows.Restriction<PlayCountRestrictionSettingsController>(_column, "a", 0f, 1f, 30f);
        var clears = SettingRows.Restriction<ClearCountRestrictionSettingsController>(_column, "b", 150f, 1f, 30f);
        // Built before the minutes row, which takes it as its dependent switch, although it sits
        // lower in the column (450 against 300).
        var whilePlaying = SettingRows.Switch(_column, "c", 450f, SimpleToggleSwitchType.IsRestrictWhilePlaying);
        var time = SettingRows.Restriction<PlayTimeRestrictionSettingsController>(_column, "d", 300f, 5f, 180f, whilePlaying);
        return (plays, clears, time, whilePlaying);
    }

    /// <summary>
    /// Stores the date and the time under the timer's own property names and lets Initialize read
    /// them back, so both must be written first. Twenty minutes become 20 * 60000 = 1200000
    /// milliseconds. The timer is stopped at the end so that the tests work with a fixed amount.
    /// </summary>
    private static void PlayedToday(int minutes)
    {
        var adapter = new PlatformUserDataAdapter();
        adapter.SetValue(CoreTime.Today, nameof(PlayTimer.PlayTimerDate));
        adapter.SetValue(minutes * 60000, nameof(PlayTimer.PlayTimeMilsec));
        PlayTimer.Initialize(adapter);
        PlayTimer.Stop();
    }
}

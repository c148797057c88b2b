/*
 * Checks controls that are worked by tapping: a group of toggles that stand for items, a two-state
 * switch and a balloon tip. MakeToggles lays out the toggles, adds the controller that maps items
 * to them and collects its reports in _selected. Taps are given as canvas positions, so objects
 * are placed at known coordinates and a Step follows before the first tap. The tests tell silent
 * changes from reported ones by comparing the collected events with the control's state.
 */
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;
using TessaroCore.Data;

namespace TessaroApp.Tests.UI;

[Collection(ShellCollection.Name)]
public sealed class ToggleControlTests : UiTestBase
{
    /// <summary>
    /// Holds objects because the controller's items may be of any type; xUnit makes a new instance
    /// for each test, so the list starts empty.
    /// </summary>
    private readonly List<object> _selected = [];

    // Toggles 200 px wide side by side from x = 0, y = 0 to 100; their centres are at x = 100, 300, 500, ...
    private ToggleButtonController MakeToggles(int count, int hidden = -1)
    {
        // The name of this object is part of the message for a wrong item count, which a test
        // below compares in full.
        var groupObject = Panel("Difficulties", 0, 0, 1280, 100);
        var group = groupObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < count; i++)
        {
            var o = Panel("Toggle" + i, i * 200, 0, 200, 100, groupObject);
            var check = Panel("Checkmark", 0, 0, 20, 20, o);
            o.AddComponent<Toggle>(t =>
            {
                t.Checkmark = check.GetComponent<Image>();
                t.Group = group;
            });
            // The default of -1 matches no index, so nothing is hidden unless a test asks for it.
            if (i == hidden)
            {
                o.SetActive(false);
            }
        }

        // Added after the toggles because it looks for them when it wakes and fails if there are
        // none.
        var controller = groupObject.AddComponent<ToggleButtonController>();
        controller.OnToggleSelected.AddListener(_selected.Add);
        Step();
        return controller;
    }

    [Fact]
    public void SetInitialSelectsSilentlyAndATapReportsTheNewItemOnceWithOneClick()
    {
        var toggles = MakeToggles(3);
        toggles.SetInitial(Difficulty.Easy, [Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal]);
        // Read after SetInitial, so the difference below is the sound of the tap alone.
        var sounds = SoundCount;

        Assert.Equal(Difficulty.Easy, toggles.SelectedItem);
        Assert.Empty(_selected);

        // x = 500 is the middle of the third toggle, which spans 400 to 600 and stands for the
        // third item, Normal.
        Tap(500, 50);

        Assert.Equal([Difficulty.Normal], _selected);
        Assert.Equal(Difficulty.Normal, toggles.SelectedItem);
        Assert.Equal(sounds + 1, SoundCount);
    }

    [Fact]
    public void ItemsAreFoundByValueAndSettingTheSelectedItemRaisesNothing()
    {
        var toggles = MakeToggles(3);
        toggles.SetInitial(Difficulty.Easy, [Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal]);

        toggles.Set((object)Difficulty.Easy);
        Assert.Empty(_selected);

        // A new box around the same enum value: a search by reference would not find it, a search
        // by equality does.
        object boxed = Enum.Parse<Difficulty>("VeryEasy");
        toggles.Set(boxed);
        Assert.Equal([Difficulty.VeryEasy], _selected);
        Assert.Throws<KeyNotFoundException>(() => toggles.Set(Difficulty.Ultimate));
    }

    [Fact]
    public void HiddenTogglesAreNotCountedAndAWrongItemCountIsRefusedWithoutChange()
    {
        var toggles = MakeToggles(3, hidden: 1);

        var error = Assert.Throws<InvalidProgramException>(() => toggles.SetInitial("a", ["a", "b", "c"]));
        Assert.Equal("Difficulties : mismatch item count. items 3 - toggle 2", error.Message);
        Assert.Null(toggles.SelectedItem);

        // The refused call left nothing behind, so a list that matches the two visible toggles is
        // accepted afterwards.
        toggles.SetInitial("b", ["a", "b"]);
        Assert.Equal("b", toggles.SelectedItem);
        Assert.Throws<NotImplementedException>(() => toggles.Interactable);
    }

    [Fact]
    public void ANonInteractableToggleCannotBeTapped()
    {
        var toggles = MakeToggles(2);
        toggles.SetInitial(1, [1, 2]);
        // The first argument is the item and not an index: item 2 sits on the second toggle, which
        // spans x = 200 to 400 and is tapped at 300.
        toggles.SetToggleInteractable(2, false);

        Tap(300, 50);

        Assert.Empty(_selected);
        Assert.Equal(1, toggles.SelectedItem);
    }

    [Fact]
    public void AGroupWithoutTogglesFailsWhenItWakes()
    {
        var failures = new List<Exception>();
        void OnFailed(Engine.Frame.FlowFailure f) => failures.Add(f.Error);
        Runner.Loop.Flows.Failed += OnFailed;
        try
        {
            // The controller's failure goes to Flows.Failed during this call, so the handler has
            // to be attached beforehand; no Step is needed.
            Panel("Empty", 0, 0, 100, 100).AddComponent<ToggleButtonController>();
        }
        finally
        {
            Runner.Loop.Flows.Failed -= OnFailed;
        }

        Assert.Contains(failures, e => e is InvalidOperationException { Message: "no togglese" });
    }

    [Fact]
    public void ASwitchFlipsOnATapReportsRealChangesOnlyAndIgnoresTapsWhenNotInteractable()
    {
        // The switch spans x = 100 to 300 and y = 100 to 180, so the taps at 120 and 280 fall 20
        // units in from its ends.
        var o = Panel("Switch", 100, 100, 200, 80);
        o.AddComponent<Slider>();
        var toggle = o.AddComponent<ToggleSwitchController>();
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        Step();

        // A new switch is off, so setting it off is no change and reports nothing.
        toggle.SetState(false);
        Assert.Empty(states);
        toggle.SetState(true);
        toggle.SetState(true);
        Assert.Equal([true], states);

        // Taps on either end flip the switch from the state last set.
        Tap(120, 140);
        Assert.False(toggle.IsOn);
        Tap(280, 140);
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false, true], states);

        toggle.Interactable = false;
        Tap(120, 140);
        Assert.True(toggle.IsOn);
        Assert.Equal(3, states.Count);
    }

    [Fact]
    public void ABuiltSwitchShowsItsStateWithTheKnobAndFlipsOnATap()
    {
        var holder = Panel("Row", 0, 0, 1280, 720);
        var toggle = SwitchWidget.Create(holder, System.Numerics.Vector2.Zero);
        Step();
        var knob = toggle.GameObject.GetComponentInChildren<Slider>()!.HandleRect!;

        toggle.SetState(false);
        var offX = knob.WorldRect.X;
        // The switch is placed at zero offset in a 1280 × 720 holder, so its middle is at (640,
        // 360).
        Tap(640, 360);

        Assert.True(toggle.IsOn);
        // Asks for a clear move of more than 40 units, so that a knob that barely shifts does not
        // pass; the next check keeps it within the track's width.
        Assert.True(knob.WorldRect.X > offX + 40f);
        var track = toggle.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(knob.WorldRect.XMax <= track.XMax && knob.WorldRect.X >= track.X);
    }

    [Fact]
    public void ABalloonTipClosesOnItsTapAndRefusesASecondShow()
    {
        var o = Panel("Tip", 100, 100, 300, 100);
        o.SetActive(false);
        var text = Panel("Text", 0, 0, 300, 100, o);
        var tip = o.AddComponent<BaloonTipController>(t => t.Text = text.AddComponent<Text>());
        var shown = tip.ShowBaloonTipAsync("Swipe to turn the page");
        Step();

        Assert.True(tip.IsShowing);
        Assert.Equal("Swipe to turn the page", tip.Text!.Content);
        var error = Assert.Throws<InvalidProgramException>(() => { _ = tip.ShowBaloonTipAsync("again"); });
        Assert.Equal("already showing.", error.Message);

        // Calls the click handler directly, so no Tap is involved; the task must complete within
        // the call, as no Step follows.
        tip.OnClicked();

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.False(tip.IsShowing);
    }
}

/*
 * Checks how toggles switch and report, alone and in a group, by setting them in code and by
 * tapping them in a headless UI scene. MakeGroup builds the toggles, hooks their change events to
 * the shared _log and steps one frame; the tests then act on them and compare the states and the
 * log. Entries read index:state in the order the events fire, so the expected lists also require
 * the toggle going off to report before the one going on.
 */
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(UiLoopCollection.Name)]
public sealed class ToggleTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Ends the game loop, since only one may exist at a time and xUnit creates a new instance,
    /// with its own scene and log, for the next test.
    /// </summary>
    public void Dispose() => _scene.Dispose();

    private (ToggleGroup Group, Toggle[] Toggles) MakeGroup(int count, bool allowSwitchOff = false, int initiallyOn = -1)
    {
        var groupObject = new GameObject("Group", _scene.CanvasObject);
        UiScene.Place(groupObject, 0, 0, 1280, 200);
        var group = groupObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = allowSwitchOff);
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            // The listener runs after the loop has ended, when a captured i would equal count in
            // all of them; the copy keeps each toggle's own number.
            var index = i;
            var o = _scene.Panel($"Toggle{i}", i * 200, 0, 150, 100, groupObject);
            var check = _scene.Panel("Checkmark", 10, 10, 40, 40, o);
            toggles[i] = o.AddComponent<Toggle>(t =>
            {
                t.SetIsOnWithoutNotify(index == initiallyOn);
                t.Checkmark = check.GetComponent<Image>();
                t.Group = group;
            });
            // Added after the initial state is set but before the step, so a toggle that the group
            // switches on by itself in that step is logged.
            toggles[i].OnValueChanged.AddListener(on => _log.Add($"{index}:{on}"));
        }
        _scene.Step();
        return (group, toggles);
    }

    [Fact]
    public void SwitchingOneOnSwitchesTheOtherOffAndEachReportsOnce()
    {
        var (_, toggles) = MakeGroup(3, initiallyOn: 0);

        toggles[2].IsOn = true;
        // Repeats the value already held, which must add no entry.
        toggles[2].IsOn = true;

        Assert.Equal(["0:False", "2:True"], _log);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([0f, 0f, 1f], toggles.Select(t => t.Checkmark!.VisibilityAlpha));
    }

    [Fact]
    public void TheLastToggleOnStaysOnUnlessTheGroupAllowsSwitchingOff()
    {
        var (_, toggles) = MakeGroup(2, initiallyOn: 1);

        toggles[1].IsOn = false;
        Assert.True(toggles[1].IsOn);
        Assert.Empty(_log);

        // Both taps hit toggle 0, at x 0..150 and y 0..100. The first switches it on and toggle 1
        // off; the second would leave none on, so it changes and logs nothing.
        _scene.Tap(50, 50);
        _scene.Tap(50, 50);

        Assert.True(toggles[0].IsOn);
        Assert.False(toggles[1].IsOn);
        Assert.Equal(["1:False", "0:True"], _log);
    }

    [Fact]
    public void AGroupThatAllowsSwitchingOffLetsTheLastOneGo()
    {
        var (group, toggles) = MakeGroup(2, allowSwitchOff: true, initiallyOn: 0);

        _scene.Tap(50, 50);

        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["0:False"], _log);
    }

    [Fact]
    public void AGroupStartsWithOneToggleOnWhenNoneIs()
    {
        var (group, toggles) = MakeGroup(3);

        Assert.Same(toggles[0], group.FirstActiveToggle());
        Assert.Equal(["0:True"], _log);
    }

    [Fact]
    public void SettingWithoutNotifyRaisesNothingButTheGroupStillSwitchesTheOthersOffSilently()
    {
        var (_, toggles) = MakeGroup(3, initiallyOn: 0);

        toggles[1].SetIsOnWithoutNotify(true);

        Assert.Empty(_log);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void InactiveTogglesDoNotCountInTheirGroup()
    {
        var (group, toggles) = MakeGroup(3, initiallyOn: 0);

        toggles[2].GameObject.SetActive(false);
        toggles[1].IsOn = true;

        Assert.Equal([toggles[0], toggles[1]], group.Toggles);
        Assert.Equal(["0:False", "1:True"], _log);
    }

    [Fact]
    public void AToggleOutsideAGroupFlipsOnEveryTap()
    {
        var o = _scene.Panel("Switch", 100, 100, 100, 100);
        var toggle = o.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(on => _log.Add(on.ToString()));
        _scene.Step();

        _scene.Tap(150, 150);
        _scene.Tap(150, 150);
        // The second tap already switched it off, so this is no change and adds no third entry.
        toggle.IsOn = false;

        Assert.Equal(["True", "False"], _log);
    }
}

/*
 * Checks that sliders and dropdowns round, clamp and report their values, whether set in code or
 * by synthetic pointer input in a headless UI scene. MakeSlider and MakeDropdown place a control
 * and hook its change event to the shared _log, which the tests compare along with the control's
 * state. Pointer positions are in UI units with the origin at the bottom left, so the expected
 * results follow from where the helpers put the controls: the slider spans x 100..500, the
 * dropdown box x 100..400 and y 500..550.
 */
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(UiLoopCollection.Name)]
public sealed class ValueControlTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<string> _log = [];

    public void Dispose() => _scene.Dispose();

    private Slider MakeSlider(float min, float max, bool whole)
    {
        var o = _scene.Panel("Slider", 100, 100, 400, 40);
        var fill = new GameObject("Fill", o).AddComponent<RectTransform>();
        var slider = o.AddComponent<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = whole;
            s.FillRect = fill;
        });
        // The invariant culture keeps the logged text the same on machines with other number
        // formats.
        slider.OnValueChanged.AddListener(v => _log.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _scene.Step();
        return slider;
    }

    /// <summary>
    /// The 2.5 case fixes that a midpoint goes up to 3; Math.Round's default, half to even, would
    /// give 2. The last two cases lie outside 0..10 and end at the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.5f, 3f)]
    [InlineData(-7f, 0f)]
    [InlineData(99f, 10f)]
    public void AWholeNumberSliderRoundsAndClamps(float set, float expected)
    {
        var slider = MakeSlider(0, 10, whole: true);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void ASliderReportsOnlyRealChanges()
    {
        var slider = MakeSlider(0, 10, whole: true);

        // 3.2 rounds to 3 and is logged. 2.8 also rounds to 3, so nothing changes; 7 then arrives
        // silently, and setting 7 again is no change either.
        slider.Value = 3.2f;
        slider.Value = 2.8f;
        slider.SetValueWithoutNotify(7);
        slider.Value = 7;
        slider.MaxValue = 5;

        // Lowering the maximum clamps the value 7 down to 5, a real change.
        Assert.Equal(["3", "5"], _log);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueFromThePointer()
    {
        var slider = MakeSlider(0, 100, whole: true);

        // x 200 is 100 units into the 400 wide slider, a quarter of the way, so the value is 25 of
        // 100 and the fill's right anchor stands at 0.25.
        _scene.Press(200, 120);
        Assert.Equal(25f, slider.Value);
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X);

        // x 460 lies at nine tenths and x 900 far past the right end, where the value stops at
        // 100. The log is checked at its first and last entries, leaving the steps between them
        // open.
        _scene.Loop.Input.Synthetic.MoveTo(_scene.Window(460, 120)).MoveTo(_scene.Window(900, 120)).Release();
        _scene.Run();

        Assert.Equal(100f, slider.Value);
        Assert.Equal("25", _log[0]);
        Assert.Equal("100", _log[^1]);
    }

    [Fact]
    public void ASliderThatDoesNotFollowThePointerKeepsItsValueOnPresses()
    {
        var slider = MakeSlider(0, 1, whole: true);
        slider.FollowsPointer = false;

        // x 480 is 0.95 of the way, which would round to 1 if the slider followed the pointer.
        _scene.Tap(480, 120);

        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        var slider = MakeSlider(0, 1, whole: false);
        slider.Interactable = false;

        _scene.Tap(300, 120);

        Assert.Equal(0f, slider.Value);
        Assert.Empty(_log);
    }

    private Dropdown MakeDropdown(params string[] options)
    {
        var dropdown = _scene.Dropdown(options);
        // Hooked up after the options are filled in, so the log starts with the test's own
        // changes.
        dropdown.OnValueChanged.AddListener(v => _log.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return dropdown;
    }

    [Fact]
    public void ADropdownValueIsClampedAndReportedOnlyWhenItChanges()
    {
        var dropdown = MakeDropdown("Easy", "Normal", "Hard");

        dropdown.Value = 1;
        dropdown.Value = 1;
        // 9 is clamped to the last index, 2, and logged. After the silent return to 0, -3 is
        // clamped to 0, which is already the value, so it adds nothing.
        dropdown.Value = 9;
        dropdown.SetValueWithoutNotify(0);
        dropdown.Value = -3;

        Assert.Equal(["1", "2"], _log);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("Easy", dropdown.CaptionText!.Content);
    }

    [Fact]
    public void RefillingTheOptionsKeepsTheValueAndRenamesTheCaption()
    {
        var dropdown = MakeDropdown("Easy", "Normal", "Hard");
        dropdown.Value = 2;

        // The value has to outlast the refill: index 2 then names the third new option, and the
        // log still holds just the entry from the line above.
        dropdown.ClearOptions();
        dropdown.AddOptions(["Facile", "Normale", "Difficile"]);

        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Difficile", dropdown.CaptionText!.Content);
        Assert.Equal(["2"], _log);
    }

    [Fact]
    public void AClickOpensTheListAndAClickOnAnItemChoosesIt()
    {
        var dropdown = MakeDropdown("Easy", "Normal", "Hard");
        // Lies at y 350..450, behind the rows of "Normal" and "Hard", so the tap at y 375 falls on
        // both the list and the button. Only the list may react.
        var behind = _scene.Button("Behind", 100, 350, 300, 100);
        behind.OnClick.AddListener(() => _log.Add("behind"));
        _scene.Step();

        _scene.Tap(200, 525);
        Assert.True(dropdown.IsExpanded);
        Assert.Same(dropdown, UiSystem.Current.ExpandedDropdown);
        // Items hang below the control, 50 high each: "Hard" is the third, at y 350..400.
        Assert.Equal(new UiRect(100, 350, 300, 50), dropdown.GetItemWorldRect(2));

        _scene.Tap(200, 375);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(["2"], _log);
    }

    [Fact]
    public void ALongListShowsTheChosenOptionAndScrolls()
    {
        var dropdown = MakeDropdown(Enumerable.Range(0, 20).Select(i => $"Dialog {i}").ToArray());
        dropdown.MaxVisibleItems = 5;
        dropdown.SetValueWithoutNotify(12);

        _scene.Tap(200, 525);
        // The chosen option 12 is the last of the five visible rows, 8..12.
        Assert.Equal(8, dropdown.FirstVisibleOption);
        // Scrolling stops where the last option fills the last row: 20 - 5 = 15. Going back by 2
        // makes 13 the first row.
        dropdown.ScrollBy(100);
        Assert.Equal(15, dropdown.FirstVisibleOption);
        dropdown.ScrollBy(-2);

        // The second row now shows option 14.
        _scene.Tap(200, 425);

        Assert.Equal(14, dropdown.Value);
        Assert.Equal(["14"], _log);
    }

    [Fact]
    public void AListWithoutRoomBelowOpensAbove()
    {
        var dropdown = MakeDropdown("Easy", "Normal", "Hard");
        var rect = dropdown.GetComponent<RectTransform>()!;
        // The box now spans y 60..110. Three rows need 150 units and there are 60 below, so the
        // list stands on top of the box, still in reading order: the first row is highest, at 210,
        // and the last touches the box at 110.
        rect.AnchoredPosition = new System.Numerics.Vector2(100, 60);

        Assert.Equal(new UiRect(100, 210, 300, 50), dropdown.GetItemWorldRect(0));
        Assert.Equal(new UiRect(100, 110, 300, 50), dropdown.GetItemWorldRect(2));
        _scene.Tap(200, 85);
        _scene.Tap(200, 135);

        Assert.Equal(["2"], _log);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void AClickOutsideTheOpenListClosesItAndGoesNowhereElse()
    {
        var dropdown = MakeDropdown("Easy", "Normal");
        var elsewhere = _scene.Button("Elsewhere", 800, 100, 300, 100);
        elsewhere.OnClick.AddListener(() => _log.Add("elsewhere"));
        _scene.Step();

        _scene.Tap(200, 525);
        // This tap lands on the button but is used up by closing the list; the same tap below,
        // with the list closed, reaches the button.
        _scene.Tap(900, 150);

        Assert.False(dropdown.IsExpanded);
        Assert.Null(UiSystem.Current.ExpandedDropdown);
        Assert.Empty(_log);

        _scene.Tap(900, 150);
        Assert.Equal(["elsewhere"], _log);
    }
}

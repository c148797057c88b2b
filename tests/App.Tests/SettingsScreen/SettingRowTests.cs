/*
 * Tests the rows of the settings screen one kind at a time: switch, slider, colour and dropdown,
 * each built by SettingRows into a fresh column. The tests set a widget as a user would and then
 * read the option itself, mostly through ReadOption, so they prove that a change was stored and
 * not just shown. Sounds and change events are counted to tell a user's change from the mere
 * showing of a value. The colour row works through a picker dialog made by PickerDialog, whose
 * conversion between colour and HSV has its own test.
 */
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.SettingsPages;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI.SettingControls;
using TessaroApp.Tests.UI;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Timing;

namespace TessaroApp.Tests.SettingsScreen;

[Collection(ShellCollection.Name)]
public sealed class SettingRowTests : UiTestBase
{
    private readonly GameObject _column;

    public SettingRowTests()
    {
        _column = Panel("Column", 0, 0, SettingRows.ColumnWidth, 700);
    }

    /// <summary>
    /// The names of these enum members are also the names of the options, so a type added here
    /// needs a bool property of the same name in Settings or PlatformSettings.
    /// </summary>
    public static TheoryData<SimpleToggleSwitchType> Switches => [SimpleToggleSwitchType.IsShowDifficulty, SimpleToggleSwitchType.IsUseJingleSe, SimpleToggleSwitchType.IsUseRotatePai];

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchRowShowsItsStoredOptionSilentlyAndStoresEveryUserChangeAtOnce(SimpleToggleSwitchType type)
    {
        var stored = ReadOption<bool>(type.ToString());
        var adapter = new PlatformUserDataAdapter();
        // Clears the mark first, so that a later IsModified can only come from the row.
        adapter.ClearModified(type.ToString());
        // Counted before the row is built, so a sound made while it first shows its value would be
        // noticed.
        var sounds = SoundCount;
        var changes = new List<bool>();

        var row = SettingRows.Switch(_column, "Settings_Row_" + type, 0f, type);
        // Attached after the row is built, so the list cannot catch an event raised during
        // creation; the sound count and the modified mark cover that stretch.
        row.OnValueChanged += changes.Add;

        Assert.Equal(stored, row.ToggleSwitchController!.IsOn);
        Assert.Equal(stored, row.OnStateText!.ActiveSelf);
        Assert.Equal(!stored, row.OffStateText!.ActiveSelf);
        Assert.Equal(sounds, SoundCount);
        Assert.False(adapter.IsModified(type.ToString()));

        // Counts as a user's change: it has to store the option, mark it as modified, raise one
        // event and play one sound.
        row.SetState(!stored);
        Assert.Equal(!stored, ReadOption<bool>(type.ToString()));
        Assert.True(adapter.IsModified(type.ToString()));
        Assert.Equal([!stored], changes);
        Assert.Equal(!stored, row.OnStateText.ActiveSelf);
        Assert.Equal(stored, row.OffStateText.ActiveSelf);
        Assert.Equal(sounds + 1, SoundCount);

        // Showing a value again is no change.
        row.SetInitialValue(stored);
        Assert.Equal([!stored], changes);
        Assert.Equal(sounds + 1, SoundCount);
    }

    [Theory]
    [InlineData(SimpleSliderType.MainVolume, 0f, 1f, false, "0.00", 0.8f, "0.80")]
    [InlineData(SimpleSliderType.PeripheralMargin, 0f, 2f, false, "0.0", 1.5f, "1.5")]
    [InlineData(SimpleSliderType.PeripheralMargin, 0f, 5f, true, "D", 3f, "3")]
    public void ASliderRowStoresEachMoveAndShowsItsValueForAWhile(SimpleSliderType type, float min, float max, bool whole, string format, float moveTo, string shown)
    {
        var stored = ReadOption<double>(type.ToString());
        var row = SettingRows.Slider(_column, "Settings_Row_" + type, 0f, min, max, whole, format, type);
        var slider = row.Slider!;

        // The stored value may lie outside the range given to this row, so it is clamped before
        // the comparison.
        Assert.Equal(slider.ClampValue((float)stored), slider.Value, 5);
        // The value text is present but fully transparent until the slider is moved.
        Assert.Equal(0f, row.ValueText!.Color.A);
        Assert.Equal(SliderSettingsController.FormatValue(min, format), row.MinText!.Content);
        Assert.Equal(SliderSettingsController.FormatValue(max, format), row.MaxText!.Content);

        var sounds = SoundCount;
        slider.Value = moveTo;
        Assert.Equal(moveTo, ReadOption<double>(type.ToString()), 5);
        Assert.Equal(shown, row.ValueText.Content);
        Assert.Equal(1f, row.ValueText.Color.A);
        Assert.Equal(sounds + 1, SoundCount);

        StepSeconds(1.0);
        var halfway = row.ValueText.Color.A;
        // One second after the move the fade must be under way, so both ends are excluded: neither
        // still at full colour nor already gone.
        Assert.InRange(halfway, 0.001f, 0.99f);

        // A new move restarts the fade from full colour.
        slider.Value = min;
        Assert.Equal(1f, row.ValueText.Color.A);
        StepSeconds(2.5);
        // Counted from the second move. Together with the check at one second, this places the end
        // of the fade between 1 and 2.5 seconds.
        Assert.Equal(0f, row.ValueText.Color.A, 3);
    }

    /// <summary>
    /// .NET refuses the D formats for floating-point numbers, so such values must become integers
    /// first. They are rounded, not cut: 12.6 gives 13. Other formats get the value as it is, so
    /// 0.25 with P0 gives 25%.
    /// </summary>
    [Theory]
    [InlineData(12f, "D", "12")]
    [InlineData(12.6f, "D", "13")]
    [InlineData(7f, "D2", "07")]
    [InlineData(0.5f, "0.00", "0.50")]
    [InlineData(0.25f, "P0", "25%")]
    public void SliderTextsFormatWholeNumberFormatsAsIntegers(float value, string format, string expected)
    {
        // The decimal sign and the form of a percentage depend on the culture, so it is fixed for
        // the length of the test.
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, SliderSettingsController.FormatValue(value, format));
    }

    [Fact]
    public void ASliderRowThatCannotBeUsedGreysItsFillBarAndGetsItsColourBack()
    {
        var row = SettingRows.Slider(_column, "x", 0f, 0f, 1f, false, "0.0", SimpleSliderType.MainVolume);
        var fill = row.Slider!.FillRect!.GameObject.GetComponent<Image>()!;
        // Kept for the end of the test: a row made usable again must return to this colour, not to
        // a constant.
        var original = fill.Color;

        row.Interactable = false;
        Assert.Equal(new Color(0.2f, 0.2f, 0.9f, 0.75f), fill.Color);
        Assert.False(row.Slider.Interactable);
        row.Interactable = true;
        Assert.Equal(original, fill.Color);
        Assert.True(row.Slider.Interactable);
    }

    [Fact]
    public void AColourRowStoresOnlyANewColourChosenInThePickerEachChannelTruncated()
    {
        // The first number is the alpha, followed by red, green and blue, as the comparison with
        // FromBytes(10, 20, 30) below shows.
        Settings.RemovedEffectColor = new IntColor(255, 10, 20, 30);
        var picker = PickerDialog();
        var row = SettingRows.Color(_column, "x", 0f, picker, SimpleColorSettingType.RemovedEffectColor);
        var changes = new List<IntColor>();
        row.OnValueChanged += changes.Add;
        Assert.Equal(Color.FromBytes(10, 20, 30), row.Color);

        // Cancel after moving the picker: nothing stored, the button shows the old colour.
        var pick = row.PickAsync();
        Assert.True(picker.IsShowing);
        picker.ColorPicker!.ValueSlider!.Value = 0.9f;
        picker.OnCancelButtonClicked();
        // The step lets the row take in the answer of the dialog before the results are read.
        Step();
        Assert.True(pick.IsCompletedSuccessfully);
        Assert.Empty(changes);
        Assert.Equal(new IntColor(255, 10, 20, 30), Settings.RemovedEffectColor);

        // Set without a change: nothing stored.
        pick = row.PickAsync();
        picker.OnSetButtonClicked();
        Step();
        Assert.Empty(changes);

        // A new colour is stored with each channel truncated (0.5 gives 127).
        pick = row.PickAsync();
        picker.ColorPicker.CurrentColor = new Color(0.5f, 1f, 0.25f, 1f);
        picker.OnSetButtonClicked();
        Step();
        // 0.5 * 255 is 127.5 and is stored as 127; 0.25 * 255 is 63.75 and is stored as 63.
        // Rounding would give 128 and 64.
        Assert.Equal([new IntColor(255, 127, 255, 63)], changes);
        Assert.Equal(new IntColor(255, 127, 255, 63), Settings.RemovedEffectColor);
        // The row keeps the colour exactly as picked; only the stored option has whole channels.
        Assert.Equal(new Color(0.5f, 1f, 0.25f, 1f), row.Color);

        // A moved slider answers the colour it shows.
        pick = row.PickAsync();
        picker.ColorPicker.ValueSlider!.Value = 0.5f;
        picker.OnSetButtonClicked();
        Step();
        Assert.Equal(2, changes.Count);
        // The check reads the row's colour, not the stored one: a channel cut to 127 would give
        // 127 / 255 = 0.498 and miss 0.5 at three decimals.
        Assert.Equal(0.5f, HsvColorPicker.ToHsv(row.Color).V, 3);
    }

    [Theory]
    [InlineData(0.0f, 1.0f, 1.0f)]
    [InlineData(0.33f, 0.5f, 0.75f)]
    [InlineData(0.9f, 0.2f, 0.3f)]
    [InlineData(0.0f, 0.0f, 0.4f)]
    public void HueSaturationAndValueRoundTrip(float h, float s, float v)
    {
        var (h2, s2, v2) = HsvColorPicker.ToHsv(HsvColorPicker.FromHsv(h, s, v));
        // Without saturation the colour is a grey, which has no hue to recover, so the last case
        // compares saturation and value only.
        if (s > 0f)
        {
            Assert.Equal(h, h2, 3);
        }

        Assert.Equal(s, s2, 3);
        Assert.Equal(v, v2, 3);
    }

    [Fact]
    public void TheDropdownRowsListTheirValuesWithLabelsAndNeverOfferTheCustomAssist()
    {
        var assist = SettingRows.Dropdown<AssistTypeDropdownController>(_column, "x", 0f, "Assist");
        var time = SettingRows.Dropdown<ElapsedTimeDisplayTypeDropdownController>(_column, "y", 70f, "Time");
        var random = SettingRows.Dropdown<RandomSelectTypeDropdownController>(_column, "z", 140f, "Random");

        var assistOptions = assist.GameObject.GetComponent<Dropdown>()!.Options.Select(o => o.Text).ToArray();
        Assert.Equal(["None", "Weak", "Medium", "Strong"], assistOptions);
        Assert.Equal(["Elapsed", "Time attack", "Clock"], time.GameObject.GetComponent<Dropdown>()!.Options.Select(o => o.Text));
        // Only the number of entries is fixed for this row, not their labels.
        Assert.Equal(4, random.GameObject.GetComponent<Dropdown>()!.Options.Count);

        var chosen = new List<AssistType>();
        assist.OnDropdownSelected += chosen.Add;
        assist.Set(AssistType.Strong);
        // Custom has no entry in the list, so setting it raises no event and leaves Strong
        // selected.
        assist.Set(AssistType.Custom);
        Assert.Equal([AssistType.Strong], chosen);
        Assert.Equal(AssistType.Strong, assist.SelectedValue);
    }

    /// <summary>
    /// Builds the least a colour row needs: three sliders from 0 to 1, a picker that uses them as
    /// hue, saturation and value, and the dialog on the same object.
    /// </summary>
    private ColorPickerDialogController PickerDialog()
    {
        var o = Panel("Picker", 0, 0, 400, 400);
        HsvColorPicker? picker = null;
        var sliders = new Slider[3];
        for (var i = 0; i < 3; i++)
        {
            sliders[i] = SettingRows.SliderWidget(o, new System.Numerics.Vector2(300, 30), 0f, 1f, false);
        }

        picker = o.AddComponent<HsvColorPicker>(p =>
        {
            p.HueSlider = sliders[0];
            p.SaturationSlider = sliders[1];
            p.ValueSlider = sliders[2];
        });
        var dialog = o.AddComponent<ColorPickerDialogController>(d => d.ColorPicker = picker);
        // Hidden at the end, so that a test which finds the picker showing knows that PickAsync
        // opened it.
        o.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Looks for a static property of Settings first and falls back to the PlatformSettings
    /// instance, so a name present in both is read from Settings. The cast unboxes, so T must be
    /// the exact type of the property: asking for double where it is a float throws. A name found
    /// in neither also throws.
    /// </summary>
    private static T ReadOption<T>(string name)
    {
        var property = typeof(TessaroCore.Options.Settings).GetProperty(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        return property is not null
            ? (T)property.GetValue(null)!
            : (T)typeof(PlatformSettings).GetProperty(name)!.GetValue(PlatformSettings.Instance)!;
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the change.
        /// </summary>
        private readonly System.Globalization.CultureInfo _previous = System.Globalization.CultureInfo.CurrentCulture;

        public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);

        /// <summary>
        /// Restores the culture also when an assertion throws, since the test holds the scope in a
        /// using declaration.
        /// </summary>
        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = _previous;
    }
}

/*
 * Checks how a settings row binds a control to the option its enum member names, and how switch
 * adapters and dropdowns pass on their state. MakeRow puts a fake control and then a typed row on
 * one GameObject; the row shows the option's value in the control as it wakes and writes later
 * changes back. The tests play the user through UserChanges and read the result from Settings,
 * which is static, or PlatformSettings.Instance. Both are shared state, so a value that matters is
 * set before the row is made.
 */
using Engine.Localization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;
using TessaroCore.Options;

namespace TessaroApp.Tests.UI;

[Collection(ShellCollection.Name)]
public sealed class SettingControlTests : UiTestBase
{
    [Fact]
    public void ASwitchRowReadsItsOptionWhenItWakesAndWritesOnlyTheUsersChanges()
    {
        // The two options belong to different owners and start at opposite values, so a row that
        // read the wrong option or showed a fixed default would fail below.
        PlatformSettings.Instance.IsUseUiAnimation = false;
        Settings.IsShowDifficulty = true;
        var adapter = new PlatformUserDataAdapter();
        adapter.ClearModified(nameof(PlatformSettings.IsUseUiAnimation));
        adapter.ClearModified(nameof(Settings.IsShowDifficulty));

        var animation = MakeRow(SimpleToggleSwitchType.IsUseUiAnimation);
        var difficulty = MakeRow(SimpleToggleSwitchType.IsShowDifficulty);

        // Shown, not written back, although the control echoes what it is shown.
        Assert.Equal([false], animation.Shown);
        Assert.Equal([true], difficulty.Shown);
        // The fake control's echo raises a change with an unchanged value, so comparing option
        // values alone could not reveal a write-back; the modified flag can.
        Assert.False(adapter.IsModified(nameof(PlatformSettings.IsUseUiAnimation)));
        Assert.False(adapter.IsModified(nameof(Settings.IsShowDifficulty)));

        animation.UserChanges(true);
        difficulty.UserChanges(false);

        Assert.True(PlatformSettings.Instance.IsUseUiAnimation);
        Assert.False(Settings.IsShowDifficulty);
        Assert.True(adapter.IsModified(nameof(PlatformSettings.IsUseUiAnimation)));

        // A destroyed row no longer writes.
        animation.GameObject.GetComponent<SwitchRow>()!.Destroy();
        Step();
        // Destroying the row leaves its control alive and still able to raise changes. The option
        // is true at this point, so a row that was still listening would turn it false.
        animation.UserChanges(false);
        Assert.True(PlatformSettings.Instance.IsUseUiAnimation);
    }

    [Fact]
    public void ASliderAndAColourRowBindTheirOwnersOptions()
    {
        PlatformSettings.Instance.MainVolume = 0.25;
        var volume = MakeRow<SimpleSliderType, double, FakeNumberControl, NumberRow>(SimpleSliderType.MainVolume);
        // No value is set for the margin or the colour, so the expected values are read from
        // Settings instead of being written out here.
        var margin = MakeRow<SimpleSliderType, double, FakeNumberControl, NumberRow>(SimpleSliderType.PeripheralMargin);
        var colour = MakeRow<SimpleColorSettingType, IntColor, FakeColorControl, ColorRow>(SimpleColorSettingType.BackgroundColor);

        Assert.Equal([0.25], volume.Shown);
        Assert.Equal([Settings.PeripheralMargin], margin.Shown);
        Assert.Equal([Settings.BackgroundColor], colour.Shown);

        volume.UserChanges(0.75);
        colour.UserChanges(new IntColor(255, 1, 2, 3));
        Assert.Equal(0.75, PlatformSettings.Instance.MainVolume);
        Assert.Equal(new IntColor(255, 1, 2, 3), Settings.BackgroundColor);
    }

    /// <summary>
    /// The enum member's name is the binding: a new switch needs a public bool property of the same
    /// name, static on Settings or an instance one on PlatformSettings.
    /// </summary>
    [Fact]
    public void EverySwitchNameIsABoolOptionOfExactlyOneOwner()
    {
        foreach (var name in Enum.GetNames<SimpleToggleSwitchType>())
        {
            var onSettings = typeof(Settings).GetProperty(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
            var onPlatform = typeof(PlatformSettings).GetProperty(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            // The exclusive or fails both when neither owner has the name and when both do; the
            // name is passed as the message to show which member broke the rule.
            Assert.True(onSettings is null ^ onPlatform is null, name);
            Assert.Equal(typeof(bool), (onSettings ?? onPlatform)!.PropertyType);
        }
    }

    [Fact]
    public void ARowWithoutItsControlFailsWhenItWakesAndBindsNothing()
    {
        // An exception thrown while a component wakes does not reach the caller of AddComponent;
        // it is reported through Flows.Failed, so it is collected here and not caught with
        // Assert.Throws.
        var failures = new List<Exception>();
        void OnFailed(Engine.Frame.FlowFailure f) => failures.Add(f.Error);
        Runner.Loop.Flows.Failed += OnFailed;
        try
        {
            var o = new GameObject("Row", CanvasObject);
            o.AddComponent<SwitchRow>(r => r.SettingType = SimpleToggleSwitchType.IsUseUiSe);
            // A row that failed to bind must also survive being destroyed. This happens while the
            // handler is still attached, so that a failure of another kind would be caught by the
            // last assertion.
            o.Destroy();
            Step();
        }
        finally
        {
            Runner.Loop.Flows.Failed -= OnFailed;
        }

        // FullName of a nested class contains its outer class and a plus sign, so the expected
        // text is built from the type.
        Assert.Contains(failures, e => e is NullReferenceException && e.Message == "controller is null : " + typeof(FakeSwitchControl).FullName);
        Assert.DoesNotContain(failures, e => e is not NullReferenceException);
    }

    [Fact]
    public void AnAdapterMakesItsReceiverUsableWhileTheSwitchIsOffWhenContradictory()
    {
        var o = Panel("Switch", 0, 0, 200, 80);
        o.AddComponent<Slider>();
        var toggle = o.AddComponent<ToggleSwitchController>();
        var receiver = new GameObject("Receiver", CanvasObject).AddComponent<InteractableController>();
        var same = new GameObject("Same", CanvasObject).AddComponent<InteractableController>();
        // This adapter hands on the negated state: switch on gives its receiver false, off gives
        // true. The second adapter leaves Contradictory unset and hands the state on as it is, so
        // the two receivers end up opposite.
        new GameObject("Adapter", CanvasObject).AddComponent<InteracableAdapter>(a =>
        {
            a.ToggleSwitchController = toggle;
            a.Receiver = receiver;
            a.Contradictory = true;
        });
        new GameObject("Adapter2", CanvasObject).AddComponent<InteracableAdapter>(a =>
        {
            a.ToggleSwitchController = toggle;
            a.Receiver = same;
        });
        receiver.Interactable = false;

        toggle.SetState(true);
        Assert.False(receiver.Interactable);
        Assert.True(same.Interactable);

        toggle.SetState(false);
        Assert.True(receiver.Interactable);
        Assert.False(same.Interactable);
    }

    [Fact]
    public void ADropdownReportsRealChoicesEndsOnTheLastEqualItemAndFollowsTheLanguage()
    {
        var o = Panel("Dropdown", 0, 0, 300, 60);
        o.AddComponent<Dropdown>();
        var dropdown = o.AddComponent<LabelDropdown>();
        var chosen = new List<string>();
        dropdown.OnDropdownSelected += chosen.Add;
        var widget = o.GetComponent<Dropdown>()!;
        Assert.Equal(["[a]", "[b]", "[a]"], widget.Options.Select(x => x.Text));

        dropdown.Set("b");
        Assert.Equal(["b"], chosen);
        // A repeated item ends on its last place, reported once; setting it again reports nothing.
        dropdown.Set("a");
        Assert.Equal(2, dropdown.SelectedIndex);
        Assert.Equal(["b", "a"], chosen);
        dropdown.Set("a");
        Assert.Equal(2, chosen.Count);
        // A value that is not in the source is ignored without an exception, and the selection
        // stays where it was.
        dropdown.Set("z");
        Assert.Equal(2, dropdown.SelectedIndex);

        // Changing Prefix notifies nobody; it plays the part of a translation. The new labels
        // appear because selecting a locale makes the dropdown ask GetItemString again, so Prefix
        // has to change first.
        LabelDropdown.Prefix = "fi:";
        UseStrings();
        Localizer.Current.AddLocale(new LocaleData(new LocaleInfo("fi", "Suomi", null), []));
        Localizer.Current.SelectLocale("fi");
        Assert.Equal(["fi:a", "fi:b", "fi:a"], widget.Options.Select(x => x.Text));
        Assert.Equal("a", dropdown.SelectedValue);
        // Prefix is static and would otherwise carry over to a dropdown made later.
        LabelDropdown.Prefix = "[";
    }

    private FakeSwitchControl MakeRow(SimpleToggleSwitchType type)
        => MakeRow<SimpleToggleSwitchType, bool, FakeSwitchControl, SwitchRow>(type);

    private TControl MakeRow<TEnum, TValue, TControl, TRow>(TEnum type)
        where TEnum : struct, Enum
        where TControl : FakeControl<TValue>, new()
        where TRow : SimpleSettingsControllerBase<TEnum, TValue, TControl>, new()
    {
        var o = new GameObject("Row" + type, CanvasObject);
        // The control must be there before the row, which looks for it on waking and fails without
        // it.
        var control = o.AddComponent<TControl>();
        // SettingType is set in the callback because that runs before the row wakes; set later,
        // the row would already have bound the option of the enum's default value.
        o.AddComponent<TRow>(r => r.SettingType = type);
        return control;
    }

    /// <summary>A control that records what it is shown and, like some widgets, reports it as a change too.</summary>
    public abstract class FakeControl<T> : SettingControllerBase<T>
    {
        /// <summary>
        /// Filled by SetInitialValue and not by UserChanges, so a second entry would mean that the
        /// row had pushed a value again.
        /// </summary>
        public List<T> Shown { get; } = [];

        public override void SetInitialValue(T initialValue)
        {
            Shown.Add(initialValue);
            RaiseValueChanged(initialValue);
        }

        public void UserChanges(T value) => RaiseValueChanged(value);
    }

    public sealed class FakeSwitchControl : FakeControl<bool>;

    public sealed class FakeNumberControl : FakeControl<double>;

    public sealed class FakeColorControl : FakeControl<IntColor>;

    public sealed class SwitchRow : SimpleSettingsControllerBase<SimpleToggleSwitchType, bool, FakeSwitchControl>;

    public sealed class NumberRow : SimpleSettingsControllerBase<SimpleSliderType, double, FakeNumberControl>;

    public sealed class ColorRow : SimpleSettingsControllerBase<SimpleColorSettingType, IntColor, FakeColorControl>;

    public sealed class LabelDropdown : DropdownController<string>
    {
        public static string Prefix { get; set; } = "[";

        /// <summary>
        /// The repeated "a", at 0 and 2, is what the test of equal items relies on.
        /// </summary>
        protected override void InitSource() => Source = ["a", "b", "a"];

        protected override string GetItemString(string item) => Prefix == "[" ? "[" + item + "]" : Prefix + item;
    }
}

/*
 * Checks the text field: focus, caret movement, typing, pasting, limits, masking and the events it
 * raises. MakeField builds a field with its text and placeholder children and hooks listeners that
 * write every event to _log. Some tests queue keys on the loop's synthetic input and play them
 * with Run, which covers the whole input path; others call InsertText or HandleKey directly, which
 * needs no frames. Events are compared in order, so a doubled or missing notification fails a test
 * as well.
 */
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(UiLoopCollection.Name)]
public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<string> _log = [];

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The field covers 100 to 700 by 100 to 300, so a tap at 300, 200 hits it and one at 1000, 600
    /// misses. A limit of 0 means no limit.
    /// </summary>
    private InputField MakeField(InputLineKind kind, int limit = 0)
    {
        var o = _scene.Panel("Field", 100, 100, 600, 200);
        var textObject = new GameObject("Text", o);
        UiScene.Place(textObject, 0, 0, 600, 200);
        var placeholderObject = new GameObject("Placeholder", o);
        UiScene.Place(placeholderObject, 0, 0, 600, 200);
        var field = o.AddComponent<InputField>(f =>
        {
            f.LineKind = kind;
            f.CharacterLimit = limit;
            f.TextComponent = textObject.AddComponent<Text>();
            f.Placeholder = placeholderObject.AddComponent<Text>(t => t.Content = "Message");
        });
        // The listeners are added after the field is set up, so the log starts with what the test
        // itself does.
        field.OnValueChanged.AddListener(t => _log.Add("changed:" + t));
        field.OnSubmit.AddListener(t => _log.Add("submit:" + t));
        field.OnEndEdit.AddListener(t => _log.Add("end:" + t));
        _scene.Step();
        return field;
    }

    [Fact]
    public void ATapFocusesAndTypingEditsAtTheCaret()
    {
        var field = MakeField(InputLineKind.SingleLine);

        _scene.Tap(300, 200);
        Assert.True(field.IsFocused);
        Assert.Same(field, UiSystem.Current.FocusedInputField);

        // Left puts the caret before the o, so the l gives "hello"; End and Backspace leave
        // "hell", and "o!" makes "hello!" with the caret at 6.
        _scene.Loop.Input.Synthetic.Type("helo").PressKey(Key.Left).Type("l").PressKey(Key.End).PressKey(Key.Backspace).Type("o!");
        _scene.Run();

        Assert.Equal("hello!", field.Text);
        Assert.Equal(6, field.CaretPosition);
        Assert.Equal("hello!", field.TextComponent!.Content);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void AMaskedFieldShowsOnlyTheMaskWhileHoldingTheTypedText()
    {
        var field = MakeField(InputLineKind.SingleLine);
        field.MaskCharacter = '*';
        _scene.Tap(300, 200);

        // Left steps over the last character, so Backspace removes the space and leaves the caret
        // at 4. The five characters left show as five mask characters.
        _scene.Loop.Input.Synthetic.Type("pass 語").PressKey(Key.Left).PressKey(Key.Backspace);
        _scene.Run();

        Assert.Equal("pass語", field.Text);
        Assert.Equal("*****", field.TextComponent!.Content);
        Assert.Equal(4, field.CaretPosition);
        // Changing the mask updates the shown text at once, without a frame.
        field.MaskCharacter = null;
        Assert.Equal("pass語", field.TextComponent.Content);
    }

    [Fact]
    public void ASingleLineFieldSubmitsOnEnterAndNeverHoldsALineBreak()
    {
        var field = MakeField(InputLineKind.SingleLine);
        // Line breaks are dropped rather than turned into spaces, in set text and in typed text
        // alike.
        field.Text = "a\nb\r\nc";
        field.Focus();

        _scene.Loop.Input.Synthetic.Type("d\ne").PressKey(Key.Enter);
        _scene.Run();

        Assert.Equal("abcde", field.Text);
        Assert.False(field.IsFocused);
        // A typed string is reported as one change, and the submit comes before the end of the
        // edit.
        Assert.Equal(["changed:abc", "changed:abcde", "submit:abcde", "end:abcde"], _log);
    }

    [Fact]
    public void AMultiLineFieldTakesLineBreaksAndEndsItsEditOnAPressElsewhere()
    {
        var field = MakeField(InputLineKind.MultiLine);
        field.Focus();

        // Here Enter adds a line break instead of submitting, and a typed "\r\n" is stored as a
        // single "\n".
        _scene.Loop.Input.Synthetic.Type("first").PressKey(Key.Enter).Type("second\r\nthird");
        _scene.Run();
        _scene.Tap(1000, 600);

        Assert.Equal("first\nsecond\nthird", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal("end:first\nsecond\nthird", _log[^1]);
        Assert.DoesNotContain(_log, l => l.StartsWith("submit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("abcdefgh", "abcde")]
    [InlineData("ab", "xyzab")]
    public void TheCharacterLimitCutsWhatDoesNotFit(string typed, string expected)
    {
        var field = MakeField(InputLineKind.SingleLine, limit: 5);
        if (expected.StartsWith("xyz", StringComparison.Ordinal))
        {
            field.Text = "xyz";
        }
        field.Focus();

        field.InsertText(typed);
        // The field is already full, so this adds nothing.
        field.InsertText("more");

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void SettingTheTextAppliesTheLimitAndReportsOnlyChanges()
    {
        var field = MakeField(InputLineKind.SingleLine, limit: 3);

        // Cut to "abc" and reported once. Setting "abc" again changes nothing, so it raises no
        // event.
        field.Text = "abcdef";
        field.Text = "abc";
        field.SetTextWithoutNotify("xy");
        // Lowering the limit cuts the present text "xy" to "x", and that does raise a change
        // event.
        field.CharacterLimit = 1;

        Assert.Equal("x", field.Text);
        Assert.Equal(["changed:abc", "changed:x"], _log);
        Assert.False(field.IsFocused);
    }

    [Theory]
    // Caret in the middle line "two": Home goes to its start, End to its end, Delete takes the next character.
    [InlineData(Key.Home, "one\n|two\nthree")]
    [InlineData(Key.End, "one\ntwo|\nthree")]
    [InlineData(Key.Delete, "one\nt|o\nthree")]
    [InlineData(Key.Backspace, "one\n|wo\nthree")]
    public void EditingKeysWorkOnTheCaretsLineInAMultiLineField(Key key, string expected)
    {
        var field = MakeField(InputLineKind.MultiLine);
        field.Text = "one\ntwo\nthree";
        field.Focus();
        // "one\n" takes four characters, so 5 is between the t and the w of "two".
        field.CaretPosition = 5;

        field.HandleKey(key);

        // Marks the caret with a bar, so one string checks both the text and the position.
        Assert.Equal(expected, field.Text.Insert(field.CaretPosition, "|"));
    }

    [Fact]
    public void AnEmojiIsNeverCutInHalf()
    {
        var field = MakeField(InputLineKind.SingleLine, limit: 3);
        field.Focus();

        // The emoji takes two UTF-16 chars, so "a" and the emoji fill the limit of 3 and the b is
        // left out. Backspace then has to remove both halves together.
        field.InsertText("a😀b");
        Assert.Equal("a😀", field.Text);

        field.HandleKey(Key.Backspace);
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void ControlVPastesTheClipboardAtTheCaret()
    {
        var field = MakeField(InputLineKind.SingleLine, limit: 8);
        field.Text = "ab";
        field.Focus();
        _scene.Backend.SetClipboardText("pasted\ntext");

        // The line break is dropped first, and the two characters present leave room for 8 - 2 =
        // 6, so only "pasted" goes in, before "ab".
        _scene.Loop.Input.Synthetic.PressKey(Key.Home).PressKey(Key.V, control: true);
        _scene.Run();

        Assert.Equal("pastedab", field.Text);
    }

    [Fact]
    public void ANonInteractableOrReadOnlyFieldTakesNoTyping()
    {
        var field = MakeField(InputLineKind.SingleLine);
        field.Interactable = false;
        _scene.Tap(300, 200);
        Assert.False(field.IsFocused);

        field.Interactable = true;
        field.ReadOnly = true;
        // A read-only field may be focused by code, but typing leaves it empty and its placeholder
        // stays visible.
        field.Focus();
        _scene.Loop.Input.Synthetic.Type("x");
        _scene.Run();

        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }
}

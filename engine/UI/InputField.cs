using Engine.Backend;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Editable text. A click focuses the field; while focused it takes typed characters and editing keys
/// (<see cref="HandleKey"/>). A single-line field never holds a line break: Enter submits and ends the edit.
/// A multi-line field inserts a line break on Enter. <see cref="CharacterLimit"/> (0: none) cuts what
/// would not fit. <see cref="OnValueChanged"/> follows every real change of <see cref="Text"/>;
/// leaving the field raises <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickReceiver
{
    private string _text = "";
    private char? _maskCharacter;
    private int _caret;
    private int _characterLimit;

    /// <summary>Raised with the text after every real change.</summary>
    public SceneEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses focus.</summary>
    public SceneEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in a single-line field (before <see cref="OnEndEdit"/>).</summary>
    public SceneEvent<string> OnSubmit { get; } = new();

    /// <summary>The text element that shows the text, or null; the field keeps it in step.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The graphic shown while the text is empty, or null.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>One line or several.</summary>
    public InputLineKind LineKind { get; set; } = InputLineKind.SingleLine;

    /// <summary>Whether the text can only be read, not typed into.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>When set, the field shows this character in place of each typed one (a secret stays off the screen).</summary>
    public char? MaskCharacter
    {
        get => _maskCharacter;
        set
        {
            _maskCharacter = value;
            RefreshShown();
        }
    }

    /// <summary>Whether the field takes typing now.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The most characters (UTF-16 units) the text may hold; 0 (at creation) for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>The text; setting it applies the line rule and the limit and raises the change event when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The caret's index in the text, 0 to its length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard, the caret at the end; the UI takes focus from any other field.</summary>
    public void Focus()
    {
        if (IsFocused || !IsInteractableNow)
        {
            return;
        }
        UiSystem.Current.SetFocus(this);
        IsFocused = true;
        _caret = _text.Length;
    }

    /// <summary>Takes the keyboard away and raises <see cref="OnEndEdit"/>; nothing when not focused.</summary>
    public void Unfocus()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        UiSystem.Current.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Types <paramref name="typed"/> at the caret (line breaks dropped in a single-line field, cut to the limit).</summary>
    public void InsertText(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (!IsFocused || ReadOnly || typed.Length == 0)
        {
            return;
        }
        var clean = Clean(typed);
        if (_characterLimit > 0)
        {
            var room = Math.Max(0, _characterLimit - _text.Length);
            clean = CutWhole(clean, room);
        }
        if (clean.Length == 0)
        {
            return;
        }
        var caret = Math.Clamp(_caret, 0, _text.Length);
        SetText(_text.Insert(caret, clean), notify: true);
        _caret = Math.Min(caret + clean.Length, _text.Length);
    }

    /// <summary>Applies an editing key to the focused field: erase, caret moves, Enter (submit or line break), Escape (leave).</summary>
    public void HandleKey(Key key, bool control = false)
    {
        if (!IsFocused)
        {
            return;
        }
        switch (key)
        {
            case Key.Backspace when !ReadOnly && _caret > 0:
                var start = StepBack(_caret);
                var length = _caret - start;
                _caret = start;
                SetText(_text.Remove(start, length), notify: true);
                break;
            case Key.Delete when !ReadOnly && _caret < _text.Length:
                SetText(_text.Remove(_caret, StepForward(_caret) - _caret), notify: true);
                break;
            case Key.Left:
                _caret = StepBack(_caret);
                break;
            case Key.Right:
                _caret = StepForward(_caret);
                break;
            case Key.Home:
                _caret = LineKind == InputLineKind.MultiLine ? LineStart(_caret) : 0;
                break;
            case Key.End:
                _caret = LineKind == InputLineKind.MultiLine ? LineEnd(_caret) : _text.Length;
                break;
            case Key.Enter when LineKind == InputLineKind.MultiLine:
                InsertText("\n");
                break;
            case Key.Enter:
                OnSubmit.Invoke(_text);
                Unfocus();
                break;
            case Key.Escape:
                Unfocus();
                break;
            case Key.A when control:
                _caret = _text.Length;
                break;
        }
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableNow)
        {
            Focus();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShown();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    private void SetText(string? value, bool notify)
    {
        var next = Clean(value ?? "");
        if (_characterLimit > 0)
        {
            next = CutWhole(next, _characterLimit);
        }
        if (string.Equals(next, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = next;
        _caret = Math.Min(_caret, _text.Length);
        RefreshShown();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private string Clean(string value)
    {
        var normalized = value.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        return LineKind == InputLineKind.SingleLine
            ? normalized.Replace("\n", "", StringComparison.Ordinal)
            : normalized;
    }

    // Cuts to at most length units without splitting a surrogate pair.
    private static string CutWhole(string value, int length)
    {
        if (value.Length <= length)
        {
            return value;
        }
        if (length > 0 && char.IsHighSurrogate(value[length - 1]))
        {
            length--;
        }
        return value[..length];
    }

    private int StepBack(int index)
        => index >= 2 && char.IsLowSurrogate(_text[index - 1]) && char.IsHighSurrogate(_text[index - 2]) ? index - 2 : Math.Max(0, index - 1);

    private int StepForward(int index)
        => index + 1 < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[index + 1]) ? index + 2 : Math.Min(_text.Length, index + 1);

    private int LineStart(int index) => index == 0 ? 0 : _text.LastIndexOf('\n', index - 1) + 1;

    private int LineEnd(int index)
    {
        var end = _text.IndexOf('\n', index);
        return end < 0 ? _text.Length : end;
    }

    private void RefreshShown()
    {
        if (TextComponent is not null)
        {
            TextComponent.Content = MaskCharacter is { } mask ? new string(mask, _text.Length) : _text;
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}

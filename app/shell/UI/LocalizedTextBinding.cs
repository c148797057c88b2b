using Engine.Localization;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>Keeps the text on its object in the selected language: written when it wakes and at every change of language.</summary>
public sealed class LocalizedTextBinding : Component
{
    private Localizer? _localizer;

    /// <summary>The text's source: a table key's text, a label lookup; set in the scene.</summary>
    public Func<string?>? Source { get; set; }

    /// <summary>A text that follows the string table's entry of <paramref name="key"/> (the key itself when missing).</summary>
    public static Func<string?> ForKey(string key) => () => Localizer.Current.GetText(key) ?? key;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _localizer = Localizer.Current;
        _localizer.LocaleChanged += OnLocaleChanged;
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_localizer is not null)
        {
            _localizer.LocaleChanged -= OnLocaleChanged;
        }
    }

    private void OnLocaleChanged(LocaleInfo locale) => Refresh();

    private void Refresh()
    {
        if (Source is not null && GameObject.GetComponent<Text>() is { } text)
        {
            text.Content = Source() ?? string.Empty;
        }
    }
}

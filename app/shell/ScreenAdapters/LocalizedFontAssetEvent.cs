using Engine.Localization;
using Engine.Objects;

namespace TessaroApp.Shell.ScreenAdapters;

/// <summary>
/// Gives a text the font of the current language: while enabled it raises <see cref="OnUpdateAsset"/> with the
/// selected locale's font when it is enabled and whenever the language changes.
/// </summary>
public sealed class LocalizedFontAssetEvent : Component
{
    private Localizer? _localizer;

    /// <summary>Raised with the font of the current language.</summary>
    public FontAssetEvent OnUpdateAsset { get; } = new();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _localizer = Localizer.Current;
        _localizer.LocaleChanged += OnLocaleChanged;
        OnUpdateAsset.Invoke(_localizer.SelectedFontPath);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_localizer is not null)
        {
            _localizer.LocaleChanged -= OnLocaleChanged;
            _localizer = null;
        }
    }

    private void OnLocaleChanged(LocaleInfo locale) => OnUpdateAsset.Invoke(locale.FontPath);
}

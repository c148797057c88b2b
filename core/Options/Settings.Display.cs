using TessaroCore.Data;

namespace TessaroCore.Options;

public static partial class Settings
{
    /// <summary>Tile image set in use.</summary>
    public static PaiImageSet SelectedPaiImageSet { get => Get(PaiImageSet.Default, nameof(SelectedPaiImageSet)); set => Set(value, nameof(SelectedPaiImageSet)); }

    /// <summary>When the tile image set is drawn at random.</summary>
    public static RandomSelectType SelectedRandomSelectType
    {
        get => Get(RandomSelectType.None, nameof(SelectedRandomSelectType));
        set => Set(value, nameof(SelectedRandomSelectType));
    }

    /// <summary>Image sets left out of the random draw; replace it whole with a changed copy to store a change.</summary>
    public static HashSet<PaiImageSet> ExcludedPaiImageSets
    {
        get => Get(new HashSet<PaiImageSet>(), nameof(ExcludedPaiImageSets)) ?? new HashSet<PaiImageSet>();
        set => Set(value, nameof(ExcludedPaiImageSets));
    }

    /// <summary>Tiles are shown rotated at random per stage.</summary>
    public static bool IsUseRotatePai { get => Get(false, nameof(IsUseRotatePai)); set => Set(value, nameof(IsUseRotatePai)); }

    /// <summary>Seed of the tile rotation.</summary>
    public static int RotatePaiSeed { get => Get(0, nameof(RotatePaiSeed)); set => Set(value, nameof(RotatePaiSeed)); }

    /// <summary>Board background colour.</summary>
    public static IntColor BackgroundColor { get => Get(new IntColor(255, 11, 100, 27), nameof(BackgroundColor)); set => Set(value, nameof(BackgroundColor)); }

    /// <summary>Margin around the board, in tiles.</summary>
    public static double PeripheralMargin { get => Get(0.5, nameof(PeripheralMargin)); set => Set(value, nameof(PeripheralMargin)); }

    /// <summary>The connecting-line effect is shown.</summary>
    public static bool IsShowConnectLineEffect { get => Get(true, nameof(IsShowConnectLineEffect)); set => Set(value, nameof(IsShowConnectLineEffect)); }

    /// <summary>Colour of the connecting line.</summary>
    public static IntColor ConnectLineEffectColor
    {
        get => Get(new IntColor(255, 240, 248, 255), nameof(ConnectLineEffectColor));
        set => Set(value, nameof(ConnectLineEffectColor));
    }

    /// <summary>The removal effect is shown.</summary>
    public static bool IsShowRemovedEffect { get => Get(true, nameof(IsShowRemovedEffect)); set => Set(value, nameof(IsShowRemovedEffect)); }

    /// <summary>Colour of the removal effect.</summary>
    public static IntColor RemovedEffectColor
    {
        get => Get(new IntColor(255, 240, 248, 255), nameof(RemovedEffectColor));
        set => Set(value, nameof(RemovedEffectColor));
    }

    /// <summary>Tile brightness in percent.</summary>
    public static int PaiBrightness { get => Get(100, nameof(PaiBrightness)); set => Set(value, nameof(PaiBrightness)); }

    /// <summary>Whether "PaiBrightness" changed since the last look (the mark is cleared).</summary>
    public static bool IsPaiBrightnessModified => Adapter.CheckModifiedAndClear(nameof(PaiBrightness));

    /// <summary>Background brightness in percent.</summary>
    public static int BackgroundBrightness { get => Get(100, nameof(BackgroundBrightness)); set => Set(value, nameof(BackgroundBrightness)); }

    /// <summary>The screen stays on during a game.</summary>
    public static bool IsSuppressScreenTurnOff { get => Get(false, nameof(IsSuppressScreenTurnOff)); set => Set(value, nameof(IsSuppressScreenTurnOff)); }

    /// <summary>Kind of in-game time display.</summary>
    public static ElapsedTimeDisplayType ElapsedTimeDisplayType
    {
        get => Get(ElapsedTimeDisplayType.Normal, nameof(ElapsedTimeDisplayType));
        set => Set(value, nameof(ElapsedTimeDisplayType));
    }

    /// <summary>Font size factor of the record view in percent.</summary>
    public static int RecordViewFontSizeFactor { get => Get(100, nameof(RecordViewFontSizeFactor)); set => Set(value, nameof(RecordViewFontSizeFactor)); }

    /// <summary>The start signal is shown when a game starts.</summary>
    public static bool IsShowStartMrquee { get => Get(true, nameof(IsShowStartMrquee)); set => Set(value, nameof(IsShowStartMrquee)); }

    /// <summary>Award dialogs are shown; without it no award is produced.</summary>
    public static bool IsShowAwardDialog { get => Get(true, nameof(IsShowAwardDialog)); set => Set(value, nameof(IsShowAwardDialog)); }

    /// <summary>The longest-streak award is produced.</summary>
    public static bool IsShowMaxStreakAwardDialog { get => Get(true, nameof(IsShowMaxStreakAwardDialog)); set => Set(value, nameof(IsShowMaxStreakAwardDialog)); }
}

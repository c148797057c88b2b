namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>The on/off options a switch row can bind, each named exactly as its property.</summary>
public enum SimpleToggleSwitchType
{
    /// <summary>Game option.</summary>
    LockTypeMove = 0,

    /// <summary>Game option.</summary>
    IsSuppressScreenTurnOff = 1,

    /// <summary>Game option.</summary>
    IsUseRotatePai = 2,

    /// <summary>Game option.</summary>
    IsRestrictWhilePlaying = 3,

    /// <summary>Game option.</summary>
    IsShowConnectLineEffect = 4,

    /// <summary>Game option.</summary>
    IsShowRemovedEffect = 5,

    /// <summary>Front-end option.</summary>
    IsUseClickSe = 6,

    /// <summary>Front-end option.</summary>
    IsUseRemoveSe = 7,

    /// <summary>Front-end option.</summary>
    IsUseUiSe = 8,

    /// <summary>Front-end option.</summary>
    IsUseJingleSe = 9,

    /// <summary>Front-end option.</summary>
    IsUseOutsideSafearea = 10,

    /// <summary>Front-end option.</summary>
    IsAlwaysDisplayStatusBar = 11,

    /// <summary>Front-end option.</summary>
    IsAlwaysDisplayNavigationBar = 12,

    /// <summary>Game option.</summary>
    IsShowStartMrquee = 13,

    /// <summary>Game option.</summary>
    IsShowAwardDialog = 14,

    /// <summary>Game option.</summary>
    IsShowDifficulty = 15,

    /// <summary>Game option.</summary>
    IsShowRemovablePairCount = 16,

    /// <summary>Front-end option.</summary>
    IsUseUiAnimation = 17,

    /// <summary>Front-end option.</summary>
    IsUseGameCommandConfirm = 18,
}

using TessaroCore.Ports;

namespace TessaroApp.Shell.Options;

/// <summary>
/// The options only the front end uses (sound, UI animation, confirmations, screen use) and a few stored
/// state flags. Each is one preference under its own property name, read and written through the storage
/// adapter; the class keeps no copy of its own.
/// </summary>
public sealed class PlatformSettings
{
    private static readonly object s_lock = new();
    private static PlatformSettings? s_instance;

    private readonly IUserDataAdapter _userDataAdapter;

    private PlatformSettings() => _userDataAdapter = UserDataAdapterProvider.GetUserDataAdapter();

    /// <summary>The one instance, made at first use with a fresh adapter from <see cref="UserDataAdapterProvider"/>.</summary>
    public static PlatformSettings Instance
    {
        get
        {
            if (s_instance is { } instance)
            {
                return instance;
            }

            lock (s_lock)
            {
                // A failed creation (no adapter factory yet) is not kept: the next use tries again.
                return s_instance ??= new PlatformSettings();
            }
        }
    }

    /// <summary>Volume factor of every sound effect; 0 mutes them all.</summary>
    public double MainVolume { get => Get(0.5, nameof(MainVolume)); set => Set(value, nameof(MainVolume)); }

    /// <summary>The sounds of tapping tiles.</summary>
    public bool IsUseClickSe { get => Get(true, nameof(IsUseClickSe)); set => Set(value, nameof(IsUseClickSe)); }

    /// <summary>The sound of removing a pair.</summary>
    public bool IsUseRemoveSe { get => Get(true, nameof(IsUseRemoveSe)); set => Set(value, nameof(IsUseRemoveSe)); }

    /// <summary>The sounds of buttons, dialogs, swooshes and switches.</summary>
    public bool IsUseUiSe { get => Get(true, nameof(IsUseUiSe)); set => Set(value, nameof(IsUseUiSe)); }

    /// <summary>The start, win, lose and honour jingles.</summary>
    public bool IsUseJingleSe { get => Get(true, nameof(IsUseJingleSe)); set => Set(value, nameof(IsUseJingleSe)); }

    /// <summary>Whether the board may use the screen outside the safe area (except at the top).</summary>
    public bool IsUseOutsideSafearea { get => Get(false, nameof(IsUseOutsideSafearea)); set => Set(value, nameof(IsUseOutsideSafearea)); }

    /// <summary>Stored by its settings switch; nothing else reads it.</summary>
    public bool IsAlwaysDisplayStatusBar { get => Get(false, nameof(IsAlwaysDisplayStatusBar)); set => Set(value, nameof(IsAlwaysDisplayStatusBar)); }

    /// <summary>Every scene start asks for full screen exactly when this is false.</summary>
    public bool IsAlwaysDisplayNavigationBar { get => Get(false, nameof(IsAlwaysDisplayNavigationBar)); set => Set(value, nameof(IsAlwaysDisplayNavigationBar)); }

    /// <summary>The application version up to which release notes have been shown.</summary>
    public string LastShowReleaseNoteVersion { get => Get("0", nameof(LastShowReleaseNoteVersion)); set => Set(value, nameof(LastShowReleaseNoteVersion)); }

    /// <summary>Fades, slides and faded scene changes; off, they complete at once.</summary>
    public bool IsUseUiAnimation { get => Get(true, nameof(IsUseUiAnimation)); set => Set(value, nameof(IsUseUiAnimation)); }

    /// <summary>A confirmation before each hint, step back and stuck check.</summary>
    public bool IsUseGameCommandConfirm { get => Get(true, nameof(IsUseGameCommandConfirm)); set => Set(value, nameof(IsUseGameCommandConfirm)); }

    /// <summary>True while a backup file is being exported; found true at the title, it marks an interrupted export.</summary>
    public bool IsBackupOnGoing { get => Get(false, nameof(IsBackupOnGoing)); set => Set(value, nameof(IsBackupOnGoing)); }

    /// <summary>The tutorial is no longer offered by itself.</summary>
    public bool IsTutorialSuppressed { get => Get(false, nameof(IsTutorialSuppressed)); set => Set(value, nameof(IsTutorialSuppressed)); }

    private T Get<T>(T defaultValue, string name) => _userDataAdapter.GetValue(defaultValue, name);

    private void Set<T>(T value, string name) => _userDataAdapter.SetValue(value, name);

    internal static void ResetForTests() => s_instance = null;
}

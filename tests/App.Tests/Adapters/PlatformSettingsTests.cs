/*
 * Checks how PlatformSettings reads, stores and caches its options. PlatformSettings.Instance
 * needs an adapter from UserDataAdapterProvider, so a test starts the loop and registers a factory
 * before it touches the instance. The last test leaves the factory out at first to show what that
 * order protects. Results are read from PlatformStorage.Store as text, past the adapter.
 */
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Options;
using TessaroCore.Ports;

namespace TessaroApp.Tests.Adapters;

public sealed class PlatformSettingsTests : ShellTestBase
{
    /// <summary>
    /// Rows hold the option's name, the value it reads and the JSON text stored for it; a text
    /// keeps its quotes there, so 0 as a text is stored with them.
    /// </summary>
    public static TheoryData<string, object, string> Defaults => new()
    {
        { nameof(PlatformSettings.MainVolume), 0.5, "0.5" },
        { nameof(PlatformSettings.IsUseClickSe), true, "true" },
        { nameof(PlatformSettings.IsUseRemoveSe), true, "true" },
        { nameof(PlatformSettings.IsUseUiSe), true, "true" },
        { nameof(PlatformSettings.IsUseJingleSe), true, "true" },
        { nameof(PlatformSettings.IsUseOutsideSafearea), false, "false" },
        { nameof(PlatformSettings.IsAlwaysDisplayStatusBar), false, "false" },
        { nameof(PlatformSettings.IsAlwaysDisplayNavigationBar), false, "false" },
        { nameof(PlatformSettings.LastShowReleaseNoteVersion), "0", "\"0\"" },
        { nameof(PlatformSettings.IsUseUiAnimation), true, "true" },
        { nameof(PlatformSettings.IsUseGameCommandConfirm), true, "true" },
        { nameof(PlatformSettings.IsBackupOnGoing), false, "false" },
        { nameof(PlatformSettings.IsTutorialSuppressed), false, "false" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void On_a_fresh_install_each_option_reads_its_default_and_stores_it_under_its_name(string option, object expected, string json)
    {
        StartLoop();
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());

        // Found by name, as the settings rows find it.
        var value = typeof(PlatformSettings).GetProperty(option)!.GetValue(PlatformSettings.Instance);

        Assert.Equal(expected, value);
        // Reading the property is what writes the default, so the store is looked at after it.
        Assert.Equal(json, PlatformStorage.Store.GetString(option));
    }

    [Fact]
    public void Setting_an_option_to_its_present_value_writes_nothing()
    {
        StartLoop();
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        var settings = PlatformSettings.Instance;
        Assert.True(settings.IsUseUiAnimation);
        // Removed behind the adapter, whose cached value stays true. If setting true again wrote
        // anything, the key would be back.
        PlatformStorage.Store.DeleteKey(nameof(PlatformSettings.IsUseUiAnimation));

        settings.IsUseUiAnimation = true;
        Assert.False(PlatformStorage.Store.HasKey(nameof(PlatformSettings.IsUseUiAnimation)));

        settings.IsUseUiAnimation = false;
        Assert.Equal("false", PlatformStorage.Store.GetString(nameof(PlatformSettings.IsUseUiAnimation)));
    }

    [Fact]
    public void Without_an_adapter_factory_the_instance_cannot_be_made_and_a_later_use_tries_again()
    {
        StartLoop();
        // The failure must not be remembered: an exception in a static initializer would be thrown
        // again at each later use, and the second half of the test would fail.
        Assert.Throws<NullReferenceException>(() => PlatformSettings.Instance);

        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        Assert.Equal(0.5, PlatformSettings.Instance.MainVolume);
    }
}

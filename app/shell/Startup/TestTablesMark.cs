using Engine.Localization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Online;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// The corner mark of a game on other online tables than the released ones ("test_" by the setting): shown once the
/// start-up has made the settings readable, with the tables' prefix; on the released tables it removes itself.
/// </summary>
public sealed class TestTablesMark : Component
{
    /// <summary>The name of the mark's root object in every scene.</summary>
    public const string ObjectName = "TestTablesMark";

    /// <summary>The key of the mark's text, whose {0} is the prefix of the tables.</summary>
    public const string TextKey = "Common_TestTablesMark";

    /// <summary>The plate that carries the text; hidden until the tables are known.</summary>
    public GameObject? Plate { get; set; }

    /// <summary>The mark's text.</summary>
    public Text? Text { get; set; }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!ManagerBase.IsInitialized)
        {
            return;
        }

        if (OnlineServices.OtherTablePrefix is not { } prefix)
        {
            GameObject.Destroy();
            return;
        }

        if (Text is not null)
        {
            Text.Content = (Localizer.Current.GetText(TextKey) ?? TextKey).Replace("{0}", prefix, StringComparison.Ordinal);
        }

        Plate?.SetActive(true);
        Enabled = false;
    }
}

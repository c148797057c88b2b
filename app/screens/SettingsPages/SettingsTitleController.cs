using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;
using TessaroCore.Ports;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>A section title of the settings pages whose tips icon opens a balloon tip.</summary>
public sealed class SettingsTitleController : Component
{
    /// <summary>The tips icon; hidden when there is no balloon tip.</summary>
    public GameObject? TipsImage { get; set; }

    /// <summary>The balloon tip, or null for a title without tip.</summary>
    public BaloonTipController? BaloonTipController { get; set; }

    /// <summary>The tip's panel.</summary>
    public GameObject? BaloonTipPanel { get; set; }

    /// <summary>The key of the tip's text.</summary>
    public string? BaloonTipTextKey { get; set; }

    /// <summary>The tip's flow (for tests).</summary>
    public Task? TipFlow { get; private set; }

    /// <summary>Shows the tip until it is tapped.</summary>
    public Task ShowBaloonTipAsync()
    {
        var tip = BaloonTipController ?? throw new InvalidOperationException("This title has no balloon tip.");
        // A tip whose text is missing shows no text rather than its key.
        var text = BaloonTipTextKey?.GetLocalized() ?? string.Empty;
        TipFlow = tip.ShowBaloonTipAsync(text);
        return TipFlow;
    }

    /// <summary>A tap on the tips icon; a second tap while the tip shows is ignored.</summary>
    public void OnTipsClicked()
    {
        if (BaloonTipController is { IsShowing: false })
        {
            Engine.Frame.GameLoop.Current.Flows.Run(ShowBaloonTipAsync(), "settings tip");
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (BaloonTipController is null)
        {
            TipsImage?.SetActive(false);
        }
        else
        {
            TipsImage?.GetComponent<Button>()?.OnClick.AddListener(OnTipsClicked);
        }
    }

    /// <inheritdoc/>
    protected override void Start() => BaloonTipPanel?.SetActive(false);
}

using System.Globalization;
using Engine.Frame;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroOnline.Contact;
using TessaroOnline.Login;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Online;

/// <summary>
/// The Contact scene's manager: the user writes a message, which is sent with a line of device information to the
/// maker's form script; the scene also links to the maker's forum. Leaving by the back key or the forum link asks
/// first while a message is typed; the screen's back button leaves at once.
/// </summary>
public sealed class ContactManager : Component
{
    /// <summary>The fixed digit after the version in the device line.</summary>
    public const int DeviceInfoCode = 1;

    /// <summary>
    /// The thanks for a message that the game's own server on this computer kept: the second of the thanks' series,
    /// with the same title and a message that says where the message went.
    /// </summary>
    public static readonly DialogResources KeptMessage = new(DialogType.Ok, 1, nameof(DialogFacade.ThankMessage));

    private ManagerBase? _managerBase;
    private bool _isModified;
    private bool _isBusy;

    /// <summary>The message.</summary>
    public InputField? InputField { get; set; }

    /// <summary>The device line; its text is what is sent.</summary>
    public Text? DeviceInfoText { get; set; }

    /// <summary>Usable only while the message holds more than white space.</summary>
    public Button? SendButton { get; set; }

    /// <summary>Covers the screen and takes all input while a message is sent.</summary>
    public GameObject? SendWaitBlodkPanel { get; set; }

    /// <summary>Opens the maker's forum page; shown only where a maker's web server is set, since no other server has one.</summary>
    public Button? ForumButton { get; set; }

    /// <summary>The help tour of this screen, shown at the first visit.</summary>
    public MarkerHelpTour? ContactMarkerHelpTour { get; set; }

    /// <summary>Whether the message holds more than white space.</summary>
    public bool IsModified => _isModified;

    /// <summary>The scene's manager base on the same object.</summary>
    public ManagerBase? ManagerBase => _managerBase;

    /// <summary>The device line: version, code, player number, device, system and the screen's resolution.</summary>
    public static string GetDeviceInfo()
    {
        var loop = GameLoop.Current;
        var resolution = string.Format(
            CultureInfo.InvariantCulture,
            "{0} x {1} @ {2}Hz",
            loop.Screen.Width,
            loop.Screen.Height,
            TessaroApplication.CreateLoopOptions().Window.TargetFramesPerSecond);
        return string.Format(
            CultureInfo.InvariantCulture,
            "Ver:{0}-{1}/No:{2}/Device:{3}/OS:{4}/Resolution:{5}",
            loop.Application.Version,
            DeviceInfoCode,
            NetworkLogin.Instance.PlayerId,
            loop.Application.DeviceName,
            loop.Application.OperatingSystem,
            resolution);
    }

    /// <summary>Bound to the message field.</summary>
    public void OnInputFieldChanged()
    {
        _isModified = !string.IsNullOrWhiteSpace(InputField!.Text);
        SendButton!.Interactable = _isModified;
    }

    /// <summary>Bound to the send button: asks, then sends.</summary>
    public void OnSendButtonClicked() => RunOnce(async () =>
    {
        if (await DialogFacade.ShowAsync(DialogFacade.ConfirmSendMessage) == DialogResult.Yes)
        {
            await SendAsync();
        }
    }, "contact send");

    /// <summary>Bound to the screen's back button: leaves at once.</summary>
    public void OnMenuBackButtonClick() => RunOnce(() => SceneSwitcher.Instance.GoBackPreviousSceneAsync(false), "contact back");

    /// <summary>Bound to the forum button: asks about a typed message, opens the forum page and leaves.</summary>
    public void OnOpenForumButtonClicked() => RunOnce(async () =>
    {
        if (!await HasNoUnsentInput())
        {
            return;
        }
        if (await ContactForm.GetForumUriAsync() is { } forum)
        {
            GameLoop.Current.Application.OpenUrl(forum.AbsoluteUri);
        }
        await SceneSwitcher.Instance.GoBackPreviousSceneAsync(false);
    }, "contact forum");

    /// <summary>True when no message is typed, else when the user agrees to drop it.</summary>
    public async Task<bool> HasNoUnsentInput() =>
        !_isModified || await DialogFacade.ShowAsync(DialogFacade.ConfirmUnsentInput) == DialogResult.Yes;

    /// <summary>Sends the message behind the wait panel and tells the user the outcome.</summary>
    public async Task SendAsync()
    {
        SendWaitBlodkPanel!.SetActive(true);
        ContactSendResult result;
        try
        {
            result = await ContactForm.SendAsync(InputField!.Text, DeviceInfoText!.Content, GameLoop.Current.Application.Version);
        }
        finally
        {
            SendWaitBlodkPanel.SetActive(false);
        }
        switch (result)
        {
            case ContactSendResult.Failed:
                await DialogFacade.ShowAsync(DialogFacade.SendError);
                break;
            case ContactSendResult.RepeatedSending:
                await DialogFacade.ShowAsync(DialogFacade.ContinuousSendingError);
                break;
            case ContactSendResult.KeptOnThisComputer:
                await DialogFacade.ShowAsync(KeptMessage);
                await SceneSwitcher.Instance.GoBackPreviousSceneAsync(false);
                break;
            default:
                await DialogFacade.ShowAsync(DialogFacade.ThankMessage);
                await SceneSwitcher.Instance.GoBackPreviousSceneAsync(false);
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => _managerBase = GetComponent<ManagerBase>();

    /// <inheritdoc/>
    protected override void Start()
    {
        var loop = GameLoop.Current;
        loop.Application.BackKeyQuits = false;
        Tools.SetScreenTurnOffSettings(false);
        loop.Screen.RequestOrientation(ScreenOrientation.Portrait);
        _isModified = false;
        DeviceInfoText!.Content = GetDeviceInfo();
        SendWaitBlodkPanel!.SetActive(false);
        ForumButton?.GameObject.SetActive(ContactForm.IsMakersServerSet);
        if (ContactMarkerHelpTour is { } tour)
        {
            RunOnce(async () =>
            {
                try
                {
                    await tour.ShowAsync(false, false, null);
                }
                catch (OperationCanceledException)
                {
                    // The scene was left during the tour.
                }
            }, "contact tour");
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Escape is this desktop's back key.
        if (GameLoop.Current.Input.BackPressedThisFrame && !_isBusy)
        {
            RunOnce(async () =>
            {
                if (await HasNoUnsentInput())
                {
                    await SceneSwitcher.Instance.GoBackPreviousSceneAsync(false);
                }
            }, "contact back key");
        }
    }

    // One flow of this screen at a time: a second press while a dialog or the send is pending is ignored.
    private void RunOnce(Func<Task> flow, string name)
    {
        if (_isBusy)
        {
            return;
        }
        _isBusy = true;
        GameLoop.Current.Flows.Run(async () =>
        {
            try
            {
                await flow();
            }
            finally
            {
                _isBusy = false;
            }
        }, name);
    }
}

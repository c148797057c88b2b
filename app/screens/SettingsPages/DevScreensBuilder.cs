using System.Numerics;
using Engine.Audio;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Awards;
using TessaroApp.Screens.StartDialog;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// The two developer screens, outside the user's navigation: the award screen and the dialog screen. They are
/// registered as scenes of their own only in a debug build and opened with a command-line switch.
/// </summary>
public static class DevScreensBuilder
{
    /// <summary>The scene name of the award screen.</summary>
    public const string AwardTestScene = "AwardTest";

    /// <summary>The scene name of the dialog screen.</summary>
    public const string DialogTestScene = "DialogTest";

    /// <summary>The command-line switch that opens the award screen at start.</summary>
    public const string AwardTestSwitch = "--award-test";

    /// <summary>The command-line switch that opens the dialog screen at start.</summary>
    public const string DialogTestSwitch = "--dialog-test";

    /// <summary>Registers both screens with the loop's scene manager.</summary>
    public static void Register(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.Scenes.Register(AwardTestScene, _ => BuildAwardTest());
        loop.Scenes.Register(DialogTestScene, _ => BuildDialogTest());
    }

    /// <summary>The scene a command line asks to open first, or null.</summary>
    public static string? SceneOf(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Contains(AwardTestSwitch) ? AwardTestScene : args.Contains(DialogTestSwitch) ? DialogTestScene : null;
    }

    /// <summary>Builds the award screen: the class dropdowns, the kind, and the two buttons over an award panel.</summary>
    public static AwardTestManager BuildAwardTest()
    {
        var (screen, managerObject) = Base("Award test");
        var kind = UiParts.Dropdown(screen, "AwardType", new Vector2(0f, 200f), new Vector2(520f, 50f), Theme.SmallText).AddComponent<AwardTypeDropdownController>();
        var size = UiParts.Dropdown(screen, "StageSize", new Vector2(-140f, 120f), new Vector2(240f, 50f), Theme.SmallText).AddComponent<StageSizeDropdownController>();
        var difficulty = UiParts.Dropdown(screen, "Difficulty", new Vector2(140f, 120f), new Vector2(240f, 50f), Theme.SmallText).AddComponent<DifficultyDropdownController>();
        var one = UiParts.Button(screen, "ShowButton", new Vector2(-140f, 0f), new Vector2(240f, 70f), Theme.Button);
        UiParts.LabelOf(one).Content = "Show one";
        var series = UiParts.Button(screen, "SeriesButton", new Vector2(140f, 0f), new Vector2(240f, 70f), Theme.Button);
        UiParts.LabelOf(series).Content = "Show ten";
        var panel = AwardPanel(screen);
        var manager = managerObject.AddComponent<AwardTestManager>(m =>
        {
            m.AwardPanelController = panel;
            m.AwardTypeDropdownController = kind;
            m.StageSizeDropdownController = size;
            m.DifficultyDropdownController = difficulty;
        });
        one.OnClick.AddListener(manager.OnClick);
        series.OnClick.AddListener(manager.OnClickSeries);
        return manager;
    }

    /// <summary>Builds the dialog screen: the dialog dropdown, the arguments field and the four buttons.</summary>
    public static DialogTestManager BuildDialogTest()
    {
        var (screen, managerObject) = Base("Dialog test");
        var dropdown = UiParts.Dropdown(screen, "Dialog", new Vector2(0f, 200f), new Vector2(560f, 50f), Theme.SmallText).AddComponent<DialogTestDropdownController>();
        var field = UiParts.Field(screen, "Arguments", new Vector2(0f, 120f), new Vector2(560f, 56f), Theme.CaptionText, "arguments, separated by spaces");
        (string Label, float X, float Y)[] buttons = [("Show", -140f, 20f), ("Show all", 140f, 20f), ("Newest note", -140f, -70f), ("All notes", 140f, -70f)];
        var made = buttons.Select(b =>
        {
            var button = UiParts.Button(screen, b.Label, new Vector2(b.X, b.Y), new Vector2(240f, 70f), Theme.Button);
            UiParts.LabelOf(button).Content = b.Label;
            return button;
        }).ToArray();
        var manager = managerObject.AddComponent<DialogTestManager>(m =>
        {
            m.DialogTestDropdownController = dropdown;
            m.InitialDialog = Dialogs.Catalogue[0];
            m.InputField = field;
        });
        made[0].OnClick.AddListener(manager.OnClick);
        made[1].OnClick.AddListener(manager.OnClick2);
        made[2].OnClick.AddListener(manager.OnClickReleaseNotesLast);
        made[3].OnClick.AddListener(manager.OnClickReleaseNotesAll);
        return manager;
    }

    // The parts every scene has: a canvas, the sound player with its clips, the dialog panel and the manager base.
    private static (GameObject Screen, GameObject Manager) Base(string caption)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280f, 720f));
        var screen = UiParts.Stretched("Screen", canvasObject, Theme.Card);
        UiParts.Label(screen, "Caption", new Vector2(0f, 300f), new Vector2(800f, 60f), Theme.ScreenTitleText, Theme.TitleBar).Content = caption;
        var managerObject = new GameObject(SceneRegistry.ManagerObjectName);
        managerObject.AddComponent<AudioSource>();
        var sounds = managerObject.AddComponent<SoundManager>(s => s.SoundResources = SoundLibrary.CreateResources());
        var dialogs = DialogPanel.Create();
        managerObject.AddComponent<ManagerBase>(m =>
        {
            m.SoundManager = sounds;
            m.DialogController = dialogs;
        });
        return (screen, managerObject);
    }

    private static AwardPanelController AwardPanel(GameObject parent)
    {
        var root = UiParts.Stretched("AwardPanel", parent, Theme.Dimmer);
        var card = new GameObject("Card", root);
        UiParts.Centered(card, Vector2.Zero, new Vector2(820f, 420f));
        card.AddComponent<Image>(i => i.Color = Theme.Card);
        var message = UiParts.Label(card, "Message", new Vector2(0f, 80f), new Vector2(760f, 160f), Theme.ButtonText, Theme.Text);
        message.Wrap = true;
        var date = UiParts.Label(card, "DateTimeText", new Vector2(0f, -40f), new Vector2(760f, 40f), Theme.CaptionText, Theme.Text);
        var copyRight = UiParts.Label(card, "CopyRight", new Vector2(0f, -90f), new Vector2(760f, 36f), Theme.NoteText, Theme.SecondaryButton);
        var ok = UiParts.Button(card, "OkButton", new Vector2(0f, -160f), new Vector2(220f, 70f), Theme.Button);
        UiParts.LabelOf(ok).Content = "OK";
        var controller = root.AddComponent<AwardPanelController>(a =>
        {
            a.BasePanel = card;
            a.Message = message;
            a.DateTimeText = date;
            a.CopyRight = copyRight;
        });
        root.SetActive(false);
        ok.OnClick.AddListener(controller.OnOkButtonClick);
        return controller;
    }
}

using System.Numerics;
using Engine.Audio;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.UI;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// Registers the six scenes by name. Every scene is built with its base: the scene object carrying
/// <see cref="ManagerBase"/>, the sound player with its audio source and all twelve clips, the dialog panel, and a fade cover.
/// The screens of each scene are added on top of that base by their own builders.
/// </summary>
public static class SceneRegistry
{
    /// <summary>Name of the object carrying <see cref="ManagerBase"/> in every scene.</summary>
    public const string ManagerObjectName = "Manager";

    // Keeps the caption above a dialog's card.
    private const float CaptionTopMargin = 40f;

    private static readonly Dictionary<Scene, List<Action<SceneBase>>> s_screenBuilders = [];

    // The scenes' own screens, built over every load of their scene.
    private static readonly Dictionary<Scene, Action<SceneBase>> s_sceneScreens = new()
    {
        [Scene.Title] = TessaroApp.Screens.Title.TitleSceneBuilder.Build,
        [Scene.Solution] = TessaroApp.Game.Solution.SolutionSceneBuilder.Build,
    };

    private static bool s_withSceneScreens = true;

    /// <summary>Adds a builder that puts a scene's screens over its base; called before the scene loads. A builder added again is kept once.</summary>
    public static void AddScreenBuilder(Scene scene, Action<SceneBase> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!s_screenBuilders.TryGetValue(scene, out var builders))
        {
            s_screenBuilders[scene] = builders = [];
        }

        if (!builders.Contains(build))
        {
            builders.Add(build);
        }
    }

    /// <summary>Registers every <see cref="Scene"/> with the loop's scene manager.</summary>
    public static void RegisterAll(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        foreach (var scene in Enum.GetValues<Scene>())
        {
            loop.Scenes.Register(scene.ToString(), _ => Build(scene));
        }
    }

    /// <summary>Builds the base of <paramref name="scene"/> and runs its screen builders; returns the base.</summary>
    public static SceneBase Build(Scene scene)
    {
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var background = new GameObject("Background", canvasObject);
        background.AddComponent<RectTransform>(r => r.Stretch());
        background.AddComponent<Image>(i =>
        {
            i.Color = Theme.Background;
            i.RaycastTarget = false;
        });
        var caption = new GameObject("SceneCaption", canvasObject);
        caption.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(0, 0, CaptionTopMargin, 0)));
        caption.AddComponent<Text>(t =>
        {
            t.Content = scene == Scene.Title ? "Tessaro" : scene.ToString();
            t.FontSize = Theme.SceneCaptionText;
            t.Alignment = TextAlignment.UpperCenter;
            t.Color = Theme.TextOnDark;
        });

        var managerObject = new GameObject(ManagerObjectName);
        managerObject.AddComponent<AudioSource>();
        var soundManager = managerObject.AddComponent<SoundManager>(s => s.SoundResources = SoundLibrary.CreateResources());
        if (scene == Scene.Title)
        {
            managerObject.AddComponent<ServicesManager>();
        }

        var dialogController = DialogPanel.Create();
        var sceneBase = new SceneBase(scene, managerObject, canvas, soundManager, dialogController);
        if (s_withSceneScreens && s_sceneScreens.TryGetValue(scene, out var screens))
        {
            screens(sceneBase);
        }

        if (s_screenBuilders.TryGetValue(scene, out var builders))
        {
            foreach (var build in builders)
            {
                build(sceneBase);
            }
        }

        // Added last so the base's panels (set by the screen builders) are in place when it wakes.
        sceneBase.ManagerBase = managerObject.AddComponent<ManagerBase>(m =>
        {
            m.SoundManager = soundManager;
            m.DialogController = dialogController;
            sceneBase.ConfigureManager?.Invoke(m);
        });
        BuildTestTablesMark();
        BuildFade();
        return sceneBase;
    }

    // A player on other tables than the released ones is another player online: every screen says so, small, in a
    // corner, above the screens and below the fade; it takes no input. The settings are read once the start-up has
    // made them readable, which in the first scene is after its objects are built.
    private static void BuildTestTablesMark()
    {
        var root = new GameObject(TestTablesMark.ObjectName);
        root.AddComponent<Canvas>(c => c.SortOrder = short.MaxValue - 1);
        var plate = new GameObject("Plate", root);
        plate.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(4f, 4f);
            r.SizeDelta = new Vector2(460f, 30f);
        });
        plate.AddComponent<Image>(i =>
        {
            i.Color = Theme.MarkPlate;
            i.RaycastTarget = false;
        });
        var mark = new GameObject("Mark", plate);
        mark.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(8f, 8f, 0f, 0f)));
        var text = mark.AddComponent<Text>(t =>
        {
            t.FontSize = Theme.NoteText;
            t.Alignment = TextAlignment.MiddleLeft;
            t.Color = Theme.MarkText;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        plate.SetActive(false);
        root.AddComponent<TestTablesMark>(m =>
        {
            m.Plate = plate;
            m.Text = text;
        });
    }

    private static void BuildFade()
    {
        var fadeRoot = new GameObject("Fade");
        fadeRoot.AddComponent<Canvas>(c => c.SortOrder = short.MaxValue);
        var panel = new GameObject("FadePanel", fadeRoot);
        panel.AddComponent<RectTransform>(r => r.Stretch());
        panel.AddComponent<Image>(i => i.Color = Color.Black);
        fadeRoot.AddComponent<FadeController>(f => f.FadePanel = panel);
    }

    /// <summary>Tests of the shell run over the bare scene bases unless they ask for the scenes' own screens.</summary>
    internal static void ResetForTests()
    {
        s_screenBuilders.Clear();
        s_withSceneScreens = false;
    }

    /// <summary>Builds the scenes' own screens again over their bases (as the application does).</summary>
    internal static void IncludeSceneScreensForTests() => s_withSceneScreens = true;
}

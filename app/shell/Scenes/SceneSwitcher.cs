using Engine.Frame;
using Engine.Scenes;
using TessaroApp.Shell.Options;

namespace TessaroApp.Shell.Scenes;

/// <summary>
/// Decides which scene comes next and keeps the history, so going back returns to where the user came from
/// and the title screen is always the root. One change at a time: a request made while a change is under way
/// (from its start until the new scene is active) is dropped, history and all. Main thread only.
/// </summary>
public sealed class SceneSwitcher
{
    private static SceneSwitcher? s_instance;
    private readonly Stack<Scene> _history = new();
    private Scene _present;
    private SceneLoadOperation? _loading;

    private SceneSwitcher() => _present = PresentScene;

    /// <summary>The one switcher, made at first use from the active scene.</summary>
    /// <exception cref="ArgumentException">The active scene's name is no <see cref="Scene"/> value.</exception>
    public static SceneSwitcher Instance => s_instance ??= new SceneSwitcher();

    /// <summary>The engine's active scene as a <see cref="Scene"/>, read afresh each time.</summary>
    /// <exception cref="ArgumentException">The active scene's name is no <see cref="Scene"/> value.</exception>
    public static Scene PresentScene => Enum.Parse<Scene>(GameLoop.Current.Scenes.ActiveScene.Name, ignoreCase: false);

    /// <summary>The scenes to return to, most recent first.</summary>
    public IReadOnlyList<Scene> History => _history.ToArray();

    /// <summary>The scene the switcher considers current.</summary>
    public Scene Present => _present;

    /// <summary>
    /// Whether a scene change is under way: from its start (the fade-out included) until the new scene is active.
    /// A second change meanwhile (Escape during the fade after a menu command, a second back press) would change
    /// the history again and replace the scene just loaded.
    /// </summary>
    public bool IsSwitching => _loading is { IsDone: false };

    /// <summary>Updates the history for <paramref name="nextScene"/> and loads it; nothing while a change is under way.</summary>
    public async Task LoadSceneAsync(Scene nextScene, bool isNoFade)
    {
        if (IsSwitching)
        {
            return;
        }

        if (nextScene == Scene.Title)
        {
            _history.Clear();
            _present = Scene.Title;
        }
        else if (_history.Count > 0 && _history.Peek() == nextScene)
        {
            // A forward command to the scene the user came from is a way back.
            _present = _history.Pop();
        }
        else
        {
            _history.Push(_present);
            _present = nextScene;
        }

        await LoadSceneWithFadeAsync(_present, isNoFade);
    }

    /// <summary>Returns to the previous scene, the title when the history is empty; nothing while a change is under way.</summary>
    public async Task GoBackPreviousSceneAsync(bool isNoFade = false)
    {
        if (IsSwitching)
        {
            return;
        }

        _present = _history.Count > 0 ? _history.Pop() : Scene.Title;
        await LoadSceneWithFadeAsync(_present, isNoFade);
    }

    /// <summary>
    /// Loads a scene: a plain load without fades when asked or when UI animation is off; otherwise the scene is
    /// loaded with activation held back while the screen is covered, then activated and uncovered. The task ends
    /// once activation is allowed, before the new scene is active. Nothing while a change is under way.
    /// </summary>
    public async Task LoadSceneWithFadeAsync(Scene scene, bool isNoFade)
    {
        if (IsSwitching)
        {
            return;
        }

        var scenes = GameLoop.Current.Scenes;
        if (isNoFade || !PlatformSettings.Instance.IsUseUiAnimation)
        {
            _loading = scenes.Load(scene.ToString());
            return;
        }

        var operation = scenes.LoadAsync(scene.ToString());
        _loading = operation;
        if (FadeController.Instance is { } fadeOut)
        {
            await fadeOut.FadeOutAsync();
        }

        operation.AllowActivation = true;
        FadeController.Instance?.FadeIn();
    }

    internal static void ResetForTests() => s_instance = null;
}

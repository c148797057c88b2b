namespace TessaroApp.Shell.Scenes;

/// <summary>One-line scene changes for every flow.</summary>
public static class SceneExtention
{
    /// <summary>Loads <paramref name="scene"/> through <see cref="SceneSwitcher"/>.</summary>
    public static async Task LoadAsync(this Scene scene, bool isNoFade = false) =>
        await SceneSwitcher.Instance.LoadSceneAsync(scene, isNoFade);
}

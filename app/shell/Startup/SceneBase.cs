using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Scenes;

namespace TessaroApp.Shell.Startup;

/// <summary>What every scene is built on: its scene object, its main canvas, its sound player and its dialog panel.</summary>
public sealed class SceneBase
{
    internal SceneBase(Scene scene, GameObject managerObject, Canvas canvas, SoundManager soundManager, DialogController dialogController)
    {
        DialogController = dialogController;
        Scene = scene;
        ManagerObject = managerObject;
        Canvas = canvas;
        SoundManager = soundManager;
    }

    /// <summary>Which scene this is.</summary>
    public Scene Scene { get; }

    /// <summary>The scene object: the root manager goes here, beside <see cref="ManagerBase"/>.</summary>
    public GameObject ManagerObject { get; }

    /// <summary>The scene's main canvas.</summary>
    public Canvas Canvas { get; }

    /// <summary>The scene's sound player.</summary>
    public SoundManager SoundManager { get; }

    /// <summary>The scene's dialog panel.</summary>
    public DialogController DialogController { get; }

    /// <summary>Sets the base's scene fields (its panels) before it wakes; a screen builder sets this.</summary>
    public Action<ManagerBase>? ConfigureManager { get; set; }

    /// <summary>The scene's <see cref="Startup.ManagerBase"/>, once built.</summary>
    public ManagerBase? ManagerBase { get; internal set; }
}

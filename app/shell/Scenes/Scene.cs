namespace TessaroApp.Shell.Scenes;

/// <summary>The application's scenes; a scene is loaded by its member's name.</summary>
public enum Scene
{
    /// <summary>The title screen, root of the scene history.</summary>
    Title = 0,
    /// <summary>The game.</summary>
    Game = 1,
    /// <summary>The replay of a sample solution.</summary>
    Solution = 2,
    /// <summary>The settings screen.</summary>
    Settings = 3,
    /// <summary>The contact form.</summary>
    Contact = 4,
    /// <summary>The tutorial.</summary>
    Tutorial = 5,
}

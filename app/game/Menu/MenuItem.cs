namespace TessaroApp.Game.Menu;

/// <summary>The commands of the menu shared by the game and title scenes, in button order.</summary>
public enum MenuItem
{
    /// <summary>The answer of a tap outside the buttons; no command.</summary>
    CloseMenu = 0,

    /// <summary>Back to what was shown; no command in the game scene.</summary>
    Return = 1,

    /// <summary>Give up, then a new stage.</summary>
    NewGame = 2,

    /// <summary>Give up, then the same stage again.</summary>
    Retry = 3,

    /// <summary>Give up, then the title scene.</summary>
    GotoTitle = 4,

    /// <summary>Give up, then the replay of the sample solution.</summary>
    ViewSolution = 5,

    /// <summary>Save the running game, then the settings scene.</summary>
    GotoSettings = 6,

    /// <summary>The contact form; no command in the game scene.</summary>
    GotoContact = 7,

    /// <summary>Quit the application, keeping the running game for later.</summary>
    Suspend = 8,

    /// <summary>Quit the application.</summary>
    QuitGame = 9,
}

namespace TessaroApp.Screens.Help;

/// <summary>The kind of a tour step: how it is answered and what the answer does to the rest of the tour.</summary>
public enum MarkerHelpResourceType
{
    /// <summary>Tapped through; no effect.</summary>
    Normal = 0,

    /// <summary>Yes or No; the step's selected event is raised with the answer.</summary>
    YesNo = 1,

    /// <summary>Yes ends the tour.</summary>
    QuitIfYes = 2,

    /// <summary>No ends the tour.</summary>
    QuitIfNo = 3,

    /// <summary>Yes marks the tour shown and restarts it at the first <see cref="RepearHead"/> step.</summary>
    RepeatIfYes = 4,

    /// <summary>No does the same as Yes on <see cref="RepeatIfYes"/>.</summary>
    RepeatIfNo = 5,

    /// <summary>Tapped through; the restart point of a repeat.</summary>
    RepearHead = 6,

    /// <summary>Yes skips the following steps up to and including the next <see cref="PassingEnd"/>.</summary>
    PassNextIfYes = 7,

    /// <summary>No does the same as Yes on <see cref="PassNextIfYes"/>.</summary>
    PassNextIfNo = 8,

    /// <summary>Tapped through; ends a skip (and is itself skipped while a skip runs).</summary>
    PassingEnd = 9,
}

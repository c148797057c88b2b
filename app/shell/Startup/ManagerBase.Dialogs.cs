using TessaroApp.Shell.Dialogs;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Shell.Startup;

public sealed partial class ManagerBase
{
    /// <summary>The scene's dialog panel; set in the scene.</summary>
    public DialogController? DialogController { get; set; }

    partial void BindDialogController() => DialogFacade.SetDialogController(DialogController!);
}

/*
 * Pictures the title screen, its start dialog and its menu in a real window, first landscape and
 * then portrait. The application is started twice over one data folder, because a first start
 * opens the tutorial instead of the title; the first run also stores the options that keep the
 * second one quiet. Waits check that the title flow ends and the dialog opens and closes, while
 * the layout itself is left to the pictures.
 */
using Engine.Raylib;
using TessaroApp.Screens.Title;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Tests.Screens;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class TitleWindowTests : TitleTestBase
{
    [SkippableFact]
    public void The_title_its_start_dialog_and_its_menu_fit_a_landscape_and_a_portrait_window()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        AppWindow.RunOnWindowThread(() =>
        {
            // A first start goes to the tutorial; the title of the second start stays.
            using (var first = new AppWindow(DataFolder))
            {
                TessaroApplication.Configure(first.Loop);
                Assert.True(first.StepUntil(() => first.Loop.Scenes.ActiveScene.Name == nameof(Scene.Tutorial)));

                // This test looks at the layout: the tours count as seen and the title stays offline.
                TessaroCore.Ports.UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(AllTours, TessaroApp.Screens.Help.MarkerHelpTour.s_keyNameBase);
                TessaroCore.Options.Settings.IsUseInternet = false;
                first.Step(3);
            }

            // The first window is disposed by now; the second start reads what the first left in
            // the same data folder.
            RestartProcess();
            SceneRegistry.IncludeSceneScreensForTests();
            using var window = new AppWindow(DataFolder);
            TessaroApplication.Configure(window.Loop);
            // Title may still be null while the scene loads; the pattern is then simply false and
            // the stepping goes on.
            Assert.True(window.StepUntil(() => Title?.StartupFlow is { IsCompleted: true }), "the title flow did not end");
            window.Step(30);
            window.Picture("title-landscape");

            window.Click(Title!.StartButton!);
            Assert.True(window.StepUntil(() => Title.StartDialogController!.IsShowing));
            window.Step(5);
            window.Picture("title-start-dialog");
            // The last button in the dialog's hierarchy is the one that closes it, as the next
            // wait confirms.
            window.Click(Title.StartDialogController!.GameObject.GetComponentsInChildren<Engine.UI.Button>()[^1]);
            Assert.True(window.StepUntil(() => !Title.StartDialogController.IsShowing));

            window.Backend.SetSize(720, 1280);
            window.Step(10);
            window.Picture("title-portrait");
            window.Click(Title.MenuButton!);
            window.Step(30);
            window.Picture("title-menu-portrait");
        });
    }
}

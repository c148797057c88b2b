using System.Diagnostics;
using System.Globalization;
using Engine.Frame;
using Engine.Localization;
using Engine.Raylib;
using TessaroApp.Screens.Title;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Startup;

namespace GameBench;

/// <summary>
/// Process start to the real title drawn and answering clicks, on an installation past its first start: the parent
/// run prepares a data folder (first start, tutorial left, tours seen), then starts this program again to measure
/// in a fresh process: the first frame with the title's buttons usable, and the end of the title's start-up flow
/// (which includes the online update against the game's own server).
/// </summary>
internal static class TitleReadyBench
{
    private static readonly string[] s_tours =
    [
        TitleTours.ThanksDownloadTourName, TitleTours.TitleSceneTourName, TitleTours.TitleMenuTourName,
        TitleTours.TodaysChallengeTourName, "PalyStartDialogTour", "GameMenuMarkerHelpTour", "SolutionMarkerHelpTour", "GameSceneTour",
    ];

    public static int Prepare(string dataPath, int runs)
    {
        Directory.CreateDirectory(dataPath);
        using (var desktop = DesktopSession.Open(new RaylibBackend(), TessaroApplication.CreateLoopOptions(dataPath)))
        {
            var loop = desktop.Loop;
            while (loop.Scenes.ActiveScene.Name != "Tutorial")
            {
                loop.Step();
            }

            PlatformSettings.Instance.IsTutorialSuppressed = true;
            TessaroCore.Ports.UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(s_tours, "IsAlreadyShowHelpTour");
            loop.Application.Quit();
            while (loop.IsRunning)
            {
                loop.Step();
            }
        }

        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < runs; i++)
        {
            var start = TitleBench.StartOfThisProgram("title-ready-measure", dataPath);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0)
            {
                Console.WriteLine(string.Format(inv, "run {0} failed with {1}", i, child.ExitCode));
                return child.ExitCode;
            }
        }

        return 0;
    }

    public static int Measure(string dataPath)
    {
        var inv = CultureInfo.InvariantCulture;
        using var desktop = DesktopSession.Open(new RaylibBackend(), TessaroApplication.CreateLoopOptions(dataPath));
        var loop = desktop.Loop;
        double? ready = null;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 60)
        {
            loop.Step();
            var title = loop.Scenes.ActiveScene.FindComponent<TitleManager>();
            if (title is null)
            {
                continue;
            }

            if (ready is null && title.StartButton is { IsInteractableNow: true } && ManagerBase.IsInitialized)
            {
                ready = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }

            if (title.StartupFlow is { IsCompleted: true })
            {
                var done = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine(string.Format(inv, "process start to the title drawn with its buttons answering: {0:0} ms; to the end of its start-up flow (online update included): {1:0} ms", ready, done));
                return 0;
            }
        }

        Console.WriteLine("the title did not become ready within 60 s");
        return 1;
    }
}

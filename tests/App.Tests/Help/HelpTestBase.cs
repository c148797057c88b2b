using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Options;
using TessaroApp.Tests.UI;
using TessaroCore.Analytics;
using TessaroCore.Ports;

namespace TessaroApp.Tests.Help;

/// <summary>
/// A headless UI loop with a help overlay and a recording analyzer, UI animation off (pages change at once), and
/// helpers that answer the overlay through presses on its panel and buttons.
/// </summary>
public abstract class HelpTestBase : UiTestBase
{
    protected HelpTestBase()
    {
        AppAnalytics.ResetForTests();
        AppAnalytics.SendInDebugForTests = true;
        AppAnalytics.Initialize(Analytics);
        PlatformSettings.Instance.IsUseUiAnimation = false;
    }

    protected RecordingAnalyzer Analytics { get; } = new();

    /// <summary>Builds an overlay (it wakes when first shown).</summary>
    protected static MarkerHelpController CreateOverlay() => HelpOverlay.Create();

    /// <summary>Steps until the overlay shows a step (true) or the condition of the run ends it.</summary>
    protected bool WaitShowing(MarkerHelpController overlay, Task? run = null, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (overlay.IsShowing)
            {
                Step(2);
                return true;
            }

            if (run is { IsCompleted: true })
            {
                return false;
            }

            Step();
        }

        return overlay.IsShowing;
    }

    /// <summary>Taps the message panel, or the Yes or No button when the step asks.</summary>
    protected void Answer(MarkerHelpController overlay, bool yes = true)
    {
        if (overlay.IsYesNoButtonShowTime)
        {
            Step(3);
            var button = (yes ? overlay.YesButton : overlay.NoButton)!.GetComponent<RectTransform>()!;
            TapCentre(button);
        }
        else
        {
            TapCentre(overlay.TextPanel!);
        }

        Step(2);
    }

    /// <summary>Answers every message of the step on show (panel taps, then the button).</summary>
    protected void AnswerStep(MarkerHelpController overlay, bool yes = true)
    {
        // Only this step's messages: the next step may show within the frames a tap takes.
        var count = overlay.MessageCount;
        for (var i = 0; i < count && overlay.IsShowing; i++)
        {
            Answer(overlay, yes);
        }
    }

    protected void TapCentre(RectTransform rect)
    {
        var r = rect.WorldRect;
        Tap(r.XMin + (r.Width / 2f), r.YMin + (r.Height / 2f));
    }

    /// <summary>A tour built on a new root with the given steps (name, kind, message keys).</summary>
    protected static MarkerHelpTour Tour(MarkerHelpController overlay, string name, params (string Name, MarkerHelpResourceType Kind)[] steps)
    {
        var tour = MarkerHelpTour.Create(name, overlay);
        foreach (var (stepName, kind) in steps)
        {
            tour.AddStep(stepName, kind, null, "Text_" + stepName);
        }

        return tour;
    }

    protected sealed class RecordingAnalyzer : IAppAnalyzer
    {
        public List<(string Name, IDictionary<string, object?>? Parameters)> Events { get; } = [];

        public void SendCustomEvent(string eventName, IDictionary<string, object?>? parameters)
        {
            lock (Events)
            {
                Events.Add((eventName, parameters));
            }
        }

        public IEnumerable<(string Name, IDictionary<string, object?>? Parameters)> Named(string name) => Events.Where(e => e.Name == name);
    }

    protected static Vector2 Centre(UiRect r) => new(r.XMin + (r.Width / 2f), r.YMin + (r.Height / 2f));
}

using Engine.Objects;
using Engine.UI;
using TessaroCore.Ports;

namespace TessaroApp.Screens.Help;

/// <summary>
/// One step of a help tour, on one child object of the tour's object: what to mark, what to say (string-table
/// keys, one message each, with optional images), how the user answers, and two events the scene binds.
/// A board step or play step (<see cref="WithStageResource"/>) may sit on the same object.
/// </summary>
public sealed class MarkerHelpResource : Component
{
    /// <summary>The element to mark; null marks nothing. Replaced by a board step's target when there is one.</summary>
    public RectTransform? TargetUi { get; set; }

    /// <summary>The step's messages as string-table keys, in order.</summary>
    public IList<string> HelpTexts { get; set; } = [];

    /// <summary>Images of the messages: image i goes with message i; the list may be shorter.</summary>
    public IList<UiSprite?> HelpImages { get; set; } = [];

    /// <summary>The step's kind.</summary>
    public MarkerHelpResourceType MarkerHelpResourceType { get; set; }

    /// <summary>Raised with the answer of a <see cref="Help.MarkerHelpResourceType.YesNo"/> step.</summary>
    public SceneEvent<bool> OnSelectedEvent { get; } = new();

    /// <summary>Raised when the step starts, after its board step acted.</summary>
    public SceneEvent OnResourceStartEvent { get; } = new();

    /// <summary>The target is handed over when the tour starts (<see cref="MarkerHelpTour.ShowWithTargetsAsync"/>).</summary>
    public bool IsNeedToSetTargetLater { get; set; }

    /// <summary>The messages hold placeholders that the tour's parameters must fill.</summary>
    public bool IsNeedToSetParameterLater { get; set; }

    /// <summary>The tour passes over the step.</summary>
    public bool Ignore { get; set; }

    /// <summary>A new list of the messages in the current language, every entry kept (a missing key shows as itself).</summary>
    public List<HelpMessage> LocalizedHelpMessages
    {
        get
        {
            var messages = new List<HelpMessage>(HelpTexts.Count);
            for (var i = 0; i < HelpTexts.Count; i++)
            {
                var key = HelpTexts[i];
                messages.Add(new HelpMessage(key.GetLocalized() ?? key, i < HelpImages.Count ? HelpImages[i] : null));
            }

            return messages;
        }
    }

    /// <summary>The localized texts of the non-empty entries, in order.</summary>
    public List<string> LocalizedHelpTexts =>
        HelpTexts.Where(k => !string.IsNullOrEmpty(k)).Select(k => k.GetLocalized() ?? k).ToList();
}

using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Awards;
using TessaroApp.Screens.StartDialog;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Awards;
using TessaroCore.Tools;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>The kinds of award, in their order, named by their member names.</summary>
public sealed class AwardTypeDropdownController : DropdownController<AwardType>
{
    /// <inheritdoc/>
    protected override void InitSource() => Source = [.. Enum.GetValues<AwardType>().Order()];
}

/// <summary>Every dialog of the catalogue, in its order, named by its own text.</summary>
public sealed class DialogTestDropdownController : DropdownController<DialogResources>
{
    /// <summary>The dialogs offered.</summary>
    public IReadOnlyList<DialogResources> DialogResources => Dialogs.Catalogue;

    /// <inheritdoc/>
    protected override void InitSource() => Source = [.. Dialogs.Catalogue];
}

/// <summary>The developers' award screen: sample awards of every kind on the award panel.</summary>
public sealed class AwardTestManager : Component
{
    /// <summary>Where the awards are shown.</summary>
    public AwardPanelController? AwardPanelController { get; set; }

    /// <summary>The award kind.</summary>
    public AwardTypeDropdownController? AwardTypeDropdownController { get; set; }

    /// <summary>The stage size of the sample's class.</summary>
    public StageSizeDropdownController? StageSizeDropdownController { get; set; }

    /// <summary>The difficulty of the sample's class.</summary>
    public DifficultyDropdownController? DifficultyDropdownController { get; set; }

    /// <summary>The random source of the sample numbers.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Shows one sample award.</summary>
    public void OnClick() => GameLoop.Current.Flows.Run(ShowAsync(1), "award test");

    /// <summary>Shows one sample award ten times in a row.</summary>
    public void OnClickSeries() => GameLoop.Current.Flows.Run(ShowAsync(10), "award test series");

    /// <summary>Builds the sample award of the chosen kind and class.</summary>
    /// <exception cref="InvalidProgramException">The kind is not one of the enumeration's.</exception>
    public Award MakeAward()
    {
        var kind = AwardTypeDropdownController!.SelectedValue;
        var classText = AwardManager.GetClassString(StageSizeDropdownController!.SelectedValue, DifficultyDropdownController!.SelectedValue) ?? string.Empty;
        var now = TessaroCore.Tools.CoreTime.Now;
        return kind switch
        {
            AwardType.FreePlay_FirstClear or AwardType.FreePlay_ClearCount or AwardType.FreePlay_MaxStreak =>
                new Award(kind, now, [classText, Random.Next(1, 20)]),
            AwardType.FreePlay_ClearTime1st or AwardType.FreePlay_ClearTime2nd or AwardType.FreePlay_ClearTime3rd =>
                new Award(kind, now, [classText, TsTools.GetClearTimeString(Random.Next(150, 250) * 1000L)]),
            AwardType.TodaysChallenge_MaxFirstSightStreakClear => new Award(kind, now, [Random.Next(1, 20)]),
            _ => throw new InvalidProgramException(),
        };
    }

    /// <summary>Shows one sample award <paramref name="times"/> times, each after the previous one was confirmed.</summary>
    public async Task ShowAsync(int times)
    {
        var award = MakeAward();
        for (var i = 0; i < times; i++)
        {
            await AwardPanelController!.ShowAwardAsync(award);
        }
    }
}

/// <summary>The developers' dialog screen: any catalogue dialog with typed-in arguments, every dialog in turn, or the release notes.</summary>
public sealed class DialogTestManager : Component
{
    /// <summary>The dialog to show.</summary>
    public DialogTestDropdownController? DialogTestDropdownController { get; set; }

    /// <summary>The dropdown's choice when the screen starts.</summary>
    public DialogResources? InitialDialog { get; set; }

    /// <summary>The dialog's arguments, separated by single spaces.</summary>
    public InputField? InputField { get; set; }

    /// <summary>The arguments of a typed text: split at every single space, empty parts kept.</summary>
    public static string[] SplitArguments(string? text) => (text ?? string.Empty).Split(' ');

    /// <summary>Shows the chosen dialog with the typed arguments.</summary>
    public void OnClick() => GameLoop.Current.Flows.Run(
        () => Dialogs.ShowAsync(DialogTestDropdownController!.SelectedValue, SplitArguments(InputField?.Text)), "dialog test");

    /// <summary>Shows every dialog of the list in turn, without arguments.</summary>
    public void OnClick2() => GameLoop.Current.Flows.Run(ShowEveryDialogAsync, "dialog test all");

    /// <summary>Shows the newest release note; the last shown version is not stored.</summary>
    public void OnClickReleaseNotesLast() => GameLoop.Current.Flows.Run(
        () => ReleaseNoteDialogManager.Instance.ShowAsync(isTest: true, isForce: true, showLatest: true), "release note test");

    /// <summary>Shows every release note, after which the version is stored as last shown.</summary>
    public void OnClickReleaseNotesAll() => GameLoop.Current.Flows.Run(
        () => ReleaseNoteDialogManager.Instance.ShowAsync(isTest: false, isForce: true, showLatest: false), "release notes test");

    /// <summary>Every dialog of the list in turn.</summary>
    public async Task ShowEveryDialogAsync()
    {
        foreach (var dialog in DialogTestDropdownController!.DialogResources)
        {
            await Dialogs.ShowAsync(dialog);
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (InitialDialog is not null)
        {
            DialogTestDropdownController?.Set(InitialDialog);
        }
    }
}

using System.Globalization;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.Paging;
using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Options;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>The settings row of the tile image set: the label of the set in use and the button that opens the selection.</summary>
public sealed class SelectPaiImageSetPanelController : Component
{
    /// <summary>The selection dialog.</summary>
    public PaiImageSetSelectDialogController? PaiImageSetSelectDialogController { get; set; }

    /// <summary>The label of the set in use.</summary>
    public Text? SelectedPaiImageSetText { get; set; }

    /// <summary>The row's button: opens the dialog, then shows the set in use whatever the answer.</summary>
    public void OnChangePaiImageSetDialogButtonClicked() => GameLoop.Current.Flows.Run(ChangeAsync(), "image set dialog");

    /// <summary>The dialog flow of the row's button.</summary>
    public async Task ChangeAsync()
    {
        var dialog = PaiImageSetSelectDialogController ?? throw new InvalidOperationException("The image-set row needs its dialog.");
        await dialog.ShowAsync();
        ShowLabel();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => ShowLabel();

    private void ShowLabel()
    {
        if (SelectedPaiImageSetText is not null)
        {
            SelectedPaiImageSetText.Content = Settings.SelectedPaiImageSet.GetLabel() ?? Settings.SelectedPaiImageSet.ToString();
        }
    }
}

/// <summary>One page of the image-set dialog: the set's sample picture, title, description and exclusion toggle.</summary>
public sealed class PaiImageSetPanelController : Component
{
    /// <summary>The set of this page.</summary>
    public PaiImageSet PaiImageSet { get; set; }

    /// <summary>The set's title.</summary>
    public Text? TitleText { get; set; }

    /// <summary>The set's sample picture.</summary>
    public Image? PaiImageSetImage { get; set; }

    /// <summary>The set's description.</summary>
    public Text? DescriptionText { get; set; }

    /// <summary>On: the set is left out of the random choice.</summary>
    public Toggle? ExcludedRandomSelectionToggle { get; set; }

    /// <summary>The exclusion toggle.</summary>
    public Toggle? ExcludedToggle => ExcludedRandomSelectionToggle;

    /// <summary>Whether the stored exclusions hold this page's set.</summary>
    public bool IsExcludedRandomSelection => Settings.ExcludedPaiImageSets.Contains(PaiImageSet);

    /// <summary>Fills the page for <paramref name="set"/>.</summary>
    public void DrowPaiImage(PaiImageSet set)
    {
        PaiImageSet = set;
        if (PaiImageSetImage is not null)
        {
            PaiImageSetImage.Sprite = SampleSprite(set);
        }

        if (TitleText is not null)
        {
            TitleText.Content = set.GetLabel() ?? set.ToString();
        }

        if (DescriptionText is not null)
        {
            DescriptionText.Content = string.Format(CultureInfo.InvariantCulture, "AddOn_PaiImageSet_{0}.Description", set).GetLocalizedOrKey();
        }

        if (ExcludedRandomSelectionToggle is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(IsExcludedRandomSelection);
            toggle.OnValueChanged.RemoveListener(OnExcludedRandomSelectionToggle);
            toggle.OnValueChanged.AddListener(OnExcludedRandomSelectionToggle);
        }
    }

    /// <summary>The toggle changed: the exclusions are stored at once.</summary>
    public void OnExcludedRandomSelectionToggle(bool isOn)
    {
        Sounds.Play(SoundClip.UiClick);

        // A copy: the store compares sets by identity, so the changed set it already holds would not be written.
        var excluded = new HashSet<PaiImageSet>(Settings.ExcludedPaiImageSets);
        if (isOn)
        {
            excluded.Add(PaiImageSet);
        }
        else
        {
            excluded.Remove(PaiImageSet);
        }

        Settings.ExcludedPaiImageSets = excluded;
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => ExcludedRandomSelectionToggle?.OnValueChanged.RemoveListener(OnExcludedRandomSelectionToggle);

    // The sample picture "Textures/PaiImageSet/{set}_sample"; none when the file is missing or cannot be read.
    private static UiSprite? SampleSprite(PaiImageSet set)
    {
        var path = Path.Combine(AppAssets.Root, "Textures", "PaiImageSet", set + "_sample.png");
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var texture = GameLoop.Current.Backend.LoadTexture(File.ReadAllBytes(path));
            return UiSprite.Whole(texture, set + "_sample");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// The tile image-set dialog: one page per set on an endless carousel; Select makes the set on view the one in use,
/// Cancel keeps it; the exclusion toggles are stored as they change, whatever the answer.
/// </summary>
public sealed class PaiImageSetSelectDialogController : ShowHideControllerBase<DialogResult>
{
    private readonly List<PaiImageSetPanelController> _paiImageSetPanelControllers = [];
    private PaiImageSet _presentViewPaiImageSet;

    /// <summary>The carousel; its page index is a set's value.</summary>
    public InfinitTurnPage? InfinitTurnPage { get; set; }

    /// <summary>The Select button.</summary>
    public Button? SelectButton { get; set; }

    /// <summary>The dialog's help tour.</summary>
    public MarkerHelpTour? MarkerHelpTour { get; set; }

    /// <summary>Builds one page under the carousel; set when the scene is built.</summary>
    public Func<GameObject, PaiImageSetPanelController>? PageTemplate { get; set; }

    /// <summary>The pages, index = the set's value.</summary>
    public IReadOnlyList<PaiImageSetPanelController> Pages => _paiImageSetPanelControllers;

    /// <summary>The set on view.</summary>
    public PaiImageSet PresentViewPaiImageSet => _presentViewPaiImageSet;

    /// <summary>The tour's flow of the last show, or null.</summary>
    public Task? TourFlow { get; private set; }

    /// <summary>Shows the dialog at the set in use; answers Ok after Select and Cancel after Cancel.</summary>
    public async Task<DialogResult> ShowAsync()
    {
        EnsurePages();
        var set = Settings.SelectedPaiImageSet;
        InfinitTurnPage?.SetPage((int)set);
        _presentViewPaiImageSet = set;
        Sounds.Play(SoundClip.UiDialog);
        var answer = ShowBaseAsync();
        if (MarkerHelpTour is { } tour && !tour.IsNeedToShow())
        {
            var toggle = _paiImageSetPanelControllers[(int)set].ExcludedRandomSelectionToggle?.GetComponent<RectTransform>();
            TourFlow = tour.ShowWithTargetsAsync(toggle is null ? [] : [toggle], false, false, null);
            await TourFlow;
        }

        return await answer;
    }

    /// <summary>Select: the set on view becomes the one in use.</summary>
    public void OnSelectButtonClicked()
    {
        Sounds.Play(SoundClip.UiClick);
        Settings.SelectedPaiImageSet = _presentViewPaiImageSet;
        SetResponse(DialogResult.Ok);
    }

    /// <summary>Cancel: the set in use stays.</summary>
    public void OnCancelButtonClicked()
    {
        Sounds.Play(SoundClip.UiClick);
        SetResponse(DialogResult.Cancel);
    }

    /// <summary>The previous set (Default wraps to the last).</summary>
    public void OnToLIndicatorClicked() => InfinitTurnPage?.TurnPrevious();

    /// <summary>The next set (the last wraps to Default).</summary>
    public void OnToRIndicatorClicked() => InfinitTurnPage?.TurnNext();

    /// <summary>The carousel turned: the set on view follows.</summary>
    public void PageTurned(int page) => _presentViewPaiImageSet = (PaiImageSet)page;

    /// <inheritdoc/>
    protected override DialogResult DestroyedResponse => DialogResult.Cancel;

    /// <inheritdoc/>
    protected override void Initialize()
    {
        EnsurePages();
        InfinitTurnPage?.OnPageTurned.AddListener(PageTurned);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        EnsureInitializedHere();
    }

    private void EnsureInitializedHere()
    {
        if (!IsInitialized)
        {
            Initialize();
            IsInitialized = true;
        }
    }

    private void EnsurePages()
    {
        if (_paiImageSetPanelControllers.Count > 0 || InfinitTurnPage is null || PageTemplate is null)
        {
            return;
        }

        foreach (var set in Enum.GetValues<PaiImageSet>().Order())
        {
            var page = PageTemplate(InfinitTurnPage.GameObject);
            page.DrowPaiImage(set);
            _paiImageSetPanelControllers.Add(page);
        }
    }
}

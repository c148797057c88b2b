using Engine.Frame;
using TessaroApp.Game.ImageSets;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.UI;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;

namespace TessaroApp.Screens.StartDialog;

/// <summary>
/// The start dialog of the title: the player picks the stage size and difficulty of the next free game. Each
/// difficulty's label shows how many rated seeds of it are in stock for the chosen size, and follows the seed
/// generator while the dialog is open.
/// </summary>
public sealed class PlayStartDialogController : ShowHideControllerBase<DialogResult>
{
    private readonly Difficulty[] _toggledDifficulties =
    [
        Difficulty.Unspecified, Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal,
        Difficulty.Difficult, Difficulty.VeryDifficult, Difficulty.UltraDifficult, Difficulty.Ultimate,
    ];

    private MainThreadContext? _mainThread;
    private bool _isSubscribed;

    /// <summary>The toggle group of the six stage sizes; set in the scene.</summary>
    public ToggleButtonController? StageSizeToggleButtonController { get; set; }

    /// <summary>The toggle group of the eight difficulties; set in the scene.</summary>
    public ToggleButtonController? DifficultyToggleButtonController { get; set; }

    /// <summary>The difficulty labels to colour; set in the scene.</summary>
    public DifficultyItemIndicator[] DifficultyItemIndicators { get; set; } = [];

    /// <summary>The dialog's help tour; set in the scene.</summary>
    public MarkerHelpTour? PalyStartDialogTour { get; set; }

    /// <summary>The difficulty items in toggle order.</summary>
    public IReadOnlyList<Difficulty> ToggledDifficulties => _toggledDifficulties;

    /// <summary>The stage size of the present choice.</summary>
    public StageSize SelectedStageSize => (StageSize)StageSizeToggleButtonController!.SelectedItem!;

    /// <summary>The difficulty of the present choice.</summary>
    public Difficulty SelectedDifficulty => (Difficulty)DifficultyToggleButtonController!.SelectedItem!;

    /// <summary>The size a filter opens the dialog on: itself, or the first size for "all sizes".</summary>
    public static StageSize GetAvailableStageSize(StageSize stageSize) =>
        stageSize == StageSize.UNDEFINED ? StageSize.L14_6 : stageSize;

    /// <summary>The difficulty a filter opens the dialog on: itself.</summary>
    public static Difficulty GetAvailableDifficulty(Difficulty difficulty) => difficulty;

    /// <summary>Shows the dialog; Ok when the player pressed start (the choice is then in the settings), Cancel otherwise.</summary>
    public async Task<DialogResult> ShowAsync()
    {
        ShowAction = ResetOnShow;
        Sounds.Play(SoundClip.UiDialog);
        var answer = ShowBaseAsync();
        if (PalyStartDialogTour is { } tour)
        {
            await tour.ShowAsync();
        }

        return await answer;
    }

    /// <summary>The start button: stores the choice and answers Ok.</summary>
    public void OnStartButtonClicked()
    {
        Settings.StageSize = SelectedStageSize;
        Settings.Difficulty = SelectedDifficulty;
        Sounds.Play(SoundClip.UiClick);
        SetResponse(DialogResult.Ok);
    }

    /// <summary>The cancel button: answers Cancel and changes nothing.</summary>
    public void OnCancelButtonClicked()
    {
        Sounds.Play(SoundClip.UiClick);
        Hide(DialogResult.Cancel);
    }

    /// <summary>Makes every difficulty usable and recolours the labels; also runs when another size is selected.</summary>
    public void Mediate()
    {
        foreach (var difficulty in _toggledDifficulties)
        {
            DifficultyToggleButtonController!.SetToggleInteractable(difficulty, true);
        }

        SetIndicateColor();
    }

    /// <summary>Colours each difficulty label by the stock of the selected size; nothing before the stock is restored or while hidden.</summary>
    public void SetIndicateColor()
    {
        if (!SeedProvider.IsInitialized || !GameObject.ActiveSelf)
        {
            return;
        }

        var size = SelectedStageSize;
        foreach (var indicator in DifficultyItemIndicators)
        {
            var count = SeedProvider.GetStockCount(size, indicator.Difficulty);
            if (indicator.Text is { } text)
            {
                text.Color = DifficultyItemIndicator.GetColor(DifficultyItemIndicator.GetColorState(count));
            }
        }
    }

    /// <summary>A seed was finished (on the generator's thread): recolours on the main thread.</summary>
    public void SeedProvider_NewSeedCreated()
    {
        var mainThread = _mainThread;
        if (mainThread is null || mainThread.IsClosed)
        {
            return;
        }

        mainThread.Post(_ =>
        {
            if (IsAlive)
            {
                SetIndicateColor();
            }
        }, null);
    }

    /// <inheritdoc/>
    protected override DialogResult DestroyedResponse => DialogResult.Cancel;

    /// <inheritdoc/>
    protected override void Initialize()
    {
        var sizes = StageSizeToggleButtonController!;
        sizes.SetInitial(GetAvailableStageSize(Settings.FilteredStageSize), Tools.AvailableStageSizes.Cast<object>());
        sizes.OnToggleSelected.AddListener(_ => Mediate());
        DifficultyToggleButtonController!.SetInitial(
            GetAvailableDifficulty(Settings.FilteredDifficulty), _toggledDifficulties.Cast<object>());
        Mediate();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        _mainThread = GameLoop.Current.MainThread;
        if (!IsInitialized)
        {
            Initialize();
            IsInitialized = true;
        }

        Hide(DialogResult.Ok);
        SeedProvider.NewSeedCreated += SeedProvider_NewSeedCreated;
        _isSubscribed = true;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Settings.SelectedRandomSelectType == RandomSelectType.StartDialog)
        {
            Settings.SelectedPaiImageSet = PaiImageSetTools.GetRandomSelectPaiImageSet();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            SeedProvider.NewSeedCreated -= SeedProvider_NewSeedCreated;
            _isSubscribed = false;
        }

        base.OnDestroy();
    }

    private void ResetOnShow()
    {
        StageSizeToggleButtonController!.Set(GetAvailableStageSize(Settings.FilteredStageSize));
        DifficultyToggleButtonController!.Set(Settings.IsShowDifficulty
            ? GetAvailableDifficulty(Settings.FilteredDifficulty)
            : Difficulty.Unspecified);
        SetIndicateColor();
    }
}

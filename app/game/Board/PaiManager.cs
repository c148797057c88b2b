using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using TessaroApp.Game.Capture;
using TessaroApp.Game.Effects;
using TessaroApp.Game.ImageSets;
using TessaroApp.Shell.Options;
using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

namespace TessaroApp.Game.Board;

/// <summary>
/// The board of a scene: one tile object per pooled tile view, the sprites of the current tile image set, the
/// camera fit, the board's area for listeners, and every board operation forwarded to the tile display model,
/// for which it is the <see cref="IPaiControllerProvider"/>. It also starts the connecting line, the removal
/// effects and the capture of the starting board. Main thread only.
/// </summary>
public sealed partial class PaiManager : Component, IPaiControllerProvider
{
    /// <summary>The in-game panel's band before scaling, in reference pixels.</summary>
    public const int UiBandSize = 80;

    /// <summary>
    /// The band's least thickness in window pixels: in a small window the scaled band would be too narrow for the
    /// panel's texts at the legible size (the longest difficulty name, the aid buttons' labels).
    /// </summary>
    public const int MinimumUiBandPixels = 76;

    private readonly List<PaiImageController> _paiImageControllers = [];
    private Template? _paiTemplate;
    private PaiSpriteSet? _sprites;
    private float _worldPaiWidth;
    private float _worldPaiHeight;
    private PaiImageSet _presentPaiImageSet;
    private PaiDisplayManager? _paiDisplayManager;
    private StageSize? _lastStageSize;
    private IStage? _stage;

    /// <summary>The object every tile object is placed under; tiles take its rotation. Set in the scene.</summary>
    public GameObject? PaiPanel { get; set; }

    /// <summary>The board's orthographic camera. Set in the scene.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Draws the connecting line of a removal. Set in the scene.</summary>
    public ConnectedLineController? ConnectedLineController { get; set; }

    /// <summary>Makes the ring effects of a removal. Set in the scene.</summary>
    public RemoveEffectCreator? RemoveEffectCreator { get; set; }

    /// <summary>The camera that captures the starting board. Set in the scene.</summary>
    public CaptureCameraController? CaptureCameraController { get; set; }

    /// <summary>Raised with the board's area in world units whenever the board is fitted to the screen.</summary>
    public SceneEvent<StageArea> OnStageAreaChangeEvent { get; } = new();

    /// <summary>Whether the in-game panel is the horizontal one (portrait stage sizes).</summary>
    public bool IsUiPanelHorizontal { get; private set; }

    /// <summary>The image set whose sprites are loaded.</summary>
    public PaiImageSet PresentPaiImageSet => _presentPaiImageSet;

    /// <summary>The stage size the board was last fitted for; null before the first.</summary>
    public StageSize? LastStageSize => _lastStageSize;

    /// <summary>Every tile object, in order of creation.</summary>
    public IReadOnlyList<PaiImageController> PaiImageControllers
    {
        get
        {
            EnsureStarted();
            return _paiImageControllers;
        }
    }

    /// <summary>The tile display model.</summary>
    public PaiDisplayManager PaiDisplayManager
    {
        get
        {
            EnsureStarted();
            return _paiDisplayManager!;
        }
    }

    /// <inheritdoc/>
    public IPaiController Create(Pai pai)
    {
        var parent = PaiPanel ?? GameObject;
        var tile = _paiTemplate!.Instantiate<PaiImageController>(parent);
        tile.Transform.Rotation = parent.Transform.Rotation;
        tile.SetSprite(pai, _sprites!.GetFace(pai), _sprites.PaiBase);
        _paiImageControllers.Add(tile);
        return tile;
    }

    /// <inheritdoc/>
    public void SetStageSize(StageSize stageSize)
    {
        EnsureStarted();
        _lastStageSize = stageSize;
        var screen = GameLoop.Current.Screen;
        var calculator = CreateCalculator(stageSize, screen.Width, screen.Height, screen.SafeArea);
        if (Camera is { } camera)
        {
            var z = camera.Transform.Position.Z;
            camera.Transform.Position = new Vector3(calculator.CameraCenter.X, calculator.CameraCenter.Y, z);
            camera.OrthographicSize = calculator.OrthographicSize;
        }

        IsUiPanelHorizontal = calculator.IsUiPanelHorizontal;
        OnStageAreaChangeEvent.Invoke(GetStageArea(stageSize));
    }

    /// <summary>
    /// The camera fit for a screen: the panel band of <see cref="UiBandSize"/>, the screen's safe area (window
    /// pixels, top-left origin), the world tile size, <see cref="Settings.PeripheralMargin"/> and ExceptUp when the
    /// board may use the screen outside the safe area.
    /// </summary>
    public ScreenSizeCalculator CreateCalculator(StageSize stageSize, int screenWidth, int screenHeight, Rect safeArea)
    {
        EnsureStarted();
        var band = Math.Max(MinimumUiBandPixels, ScreenSizeCalculator.GetFixedUiSize(UiBandSize, stageSize, screenWidth, screenHeight));
        var safeFromBottom = new Rect(safeArea.X, screenHeight - safeArea.Bottom, safeArea.Width, safeArea.Height);
        var fullSize = PlatformSettings.Instance.IsUseOutsideSafearea ? FullSizeSetting.ExceptUp : FullSizeSetting.None;
        return new ScreenSizeCalculator(stageSize, screenWidth, screenHeight, band, safeFromBottom,
            _worldPaiWidth, _worldPaiHeight, (float)Settings.PeripheralMargin, fullSize);
    }

    /// <summary>
    /// Refits the board after the screen turned or was resized, for the stage size last set; nothing before any
    /// stage was shown. (Not the current game's size: there is none in the tutorial, and a tour's demonstration
    /// board has its own.)
    /// </summary>
    public void OnRotationOccur()
    {
        if (_lastStageSize is { } stageSize)
        {
            SetStageSize(stageSize);
        }
    }

    /// <summary>Switches every tile to another image set; nothing when it is the one loaded.</summary>
    /// <exception cref="KeyNotFoundException">The set lacks the face of a tile kind.</exception>
    public void ChangePaiImageSetSprite(PaiImageSet paiImageSet)
    {
        EnsureStarted();
        if (paiImageSet == _presentPaiImageSet)
        {
            return;
        }

        var sprites = PaiSpriteSet.Load(paiImageSet);
        foreach (var tile in _paiImageControllers)
        {
            tile.SetSprite(tile.Pai, sprites.GetFace(tile.Pai), sprites.PaiBase);
        }

        _sprites = sprites;
        _presentPaiImageSet = paiImageSet;
    }

    /// <inheritdoc/>
    protected override void Start() => EnsureStarted();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // A search of the stage on show (a sample with no time limit, say) must not outlive the board.
        (_stage as StageBase)?.CancelSearches();
        _stage = null;
    }

    // The board is made when it starts; an operation called earlier (by a component that started first) makes it then.
    private void EnsureStarted()
    {
        if (_paiDisplayManager is not null)
        {
            return;
        }

        _paiTemplate = PaiTileTemplate.Load();
        var size = PaiTileTemplate.MeasureWorldPaiSize();
        _worldPaiWidth = size.X;
        _worldPaiHeight = size.Y;
        var imageSet = Settings.SelectedPaiImageSet;
        _sprites = PaiSpriteSet.Load(imageSet);
        _presentPaiImageSet = imageSet;
        if (Camera is { } camera)
        {
            camera.BackgroundColor = TessaroApp.Shell.Common.Tools.ToPlatformColor(Settings.BackgroundColor);
        }

        _paiDisplayManager = new PaiDisplayManager(this);
    }
}

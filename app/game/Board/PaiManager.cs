using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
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

    /// <summary>
    /// Asked at each fit with the board's screen rectangle and the window less the panel band, both as the fit to the
    /// whole window has them (UI space: pixels, origin at the bottom left): how far the board must keep from the
    /// room's left edge (X) and bottom edge (Y) to leave room for what is shown beside it, such as a tour's panel
    /// that the window has no other room for; zero for no such room. None set: the board fills the window.
    /// </summary>
    public Func<UiRect, UiRect, Vector2>? RoomBesideBoard { get; set; }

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
            Aim(camera, calculator, Vector2.Zero, screen.Height);
            if (RoomBesideBoard is { } ask)
            {
                LeaveRoomBeside(camera, stageSize, calculator, ask);
            }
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

    /// <summary>The screen rectangle the board's cells take as the camera sees them now, in UI space.</summary>
    public UiRect GetScreenRectOfBoard(StageSize stageSize)
    {
        var area = GetStageArea(stageSize);
        if (Camera is not { } camera)
        {
            return default;
        }

        var a = camera.WorldToScreen(new Vector2((float)area.Left, (float)area.Top));
        var b = camera.WorldToScreen(new Vector2((float)area.Right, (float)area.Bottom));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var screenHeight = GameLoop.Current.Screen.Height;
        return new UiRect(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    // Fits the board into the window less a strip along its left and bottom edges, as far as the board's margin does
    // not already leave that room: a few fits settle on the least strip, since the margin shrinks with the board.
    private void LeaveRoomBeside(Camera camera, StageSize stageSize, ScreenSizeCalculator whole, Func<UiRect, UiRect, Vector2> ask)
    {
        var screen = GameLoop.Current.Screen;
        var a = whole.AvailableScreenArea;
        var room = new UiRect(a.X, a.Y, a.Width, a.Height);
        var need = ask(GetScreenRectOfBoard(stageSize), room);
        if (need.X <= 0f && need.Y <= 0f)
        {
            return;
        }

        var inset = Vector2.Zero;
        for (var i = 0; i < 8; i++)
        {
            var board = GetScreenRectOfBoard(stageSize);
            var shortBy = Vector2.Max(Vector2.Zero, need - new Vector2(board.XMin - room.XMin, board.YMin - room.YMin));
            if (shortBy.X < 0.5f && shortBy.Y < 0.5f)
            {
                return;
            }

            inset = new Vector2(MathF.Ceiling(inset.X + shortBy.X), MathF.Ceiling(inset.Y + shortBy.Y));
            var width = (int)inset.X;
            var height = (int)inset.Y;
            if (width >= screen.Width / 2 || height >= screen.Height / 2)
            {
                // The strip would take the board's half of the window: it keeps the whole window instead.
                Aim(camera, whole, Vector2.Zero, screen.Height);
                return;
            }

            // The safe area (top-left origin) cut to what is left and measured from that part's own corner.
            var s = screen.SafeArea;
            var left = MathF.Max(s.X, width);
            var bottom = MathF.Min(s.Bottom, screen.Height - height);
            var safe = new Rect(left - width, s.Y, MathF.Max(0f, s.Right - left), MathF.Max(0f, bottom - s.Y));
            Aim(camera, CreateCalculator(stageSize, screen.Width - width, screen.Height - height, safe), inset, screen.Height);
        }
    }

    // Points the camera as the fit says, the fit made for the window less a strip of inset pixels along its left and
    // bottom edges: the camera looks at the whole window, so its centre moves by half the strip.
    private static void Aim(Camera camera, ScreenSizeCalculator calculator, Vector2 inset, int screenHeight)
    {
        var z = camera.Transform.Position.Z;
        camera.Transform.Position = new Vector3(calculator.CameraCenter.X, calculator.CameraCenter.Y, z);
        camera.OrthographicSize = calculator.OrthographicSize;
        if (inset == Vector2.Zero)
        {
            return;
        }

        var unit = 2f * calculator.OrthographicSize / (screenHeight - inset.Y);
        camera.OrthographicSize = unit * screenHeight * 0.5f;
        // Which way the world's y runs on the screen decides the sign of the shift down.
        var down = camera.WorldToScreen(Vector2.UnitY).Y > camera.WorldToScreen(Vector2.Zero).Y ? 1f : -1f;
        camera.Transform.Position = new Vector3(
            calculator.CameraCenter.X - (unit * inset.X / 2f),
            calculator.CameraCenter.Y + (down * unit * inset.Y / 2f),
            z);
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

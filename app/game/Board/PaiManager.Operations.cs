using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Capture;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

namespace TessaroApp.Game.Board;

public sealed partial class PaiManager
{
    /// <summary>The selected cell; null when nothing is selected.</summary>
    public Position? SelectedPosition
    {
        get => PaiDisplayManager.SelectedPosition;
        set => PaiDisplayManager.SelectedPosition = value;
    }

    /// <summary>Whether a cell is selected.</summary>
    public bool HasSelectedPosition => PaiDisplayManager.HasSelectedPosition;

    /// <summary>The stage on show; null before the first.</summary>
    public IStage? Stage => _stage;

    /// <summary>Shows a stage (ending the line and rings of earlier removals), then turns the tiles by the rotation setting.</summary>
    public void SetStage(IStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var displayManager = PaiDisplayManager;
        if (_stage is StageBase previous && !ReferenceEquals(previous, stage))
        {
            previous.CancelSearches();
        }

        _stage = stage;
        // The line and rings of the last board's removals do not belong on the new one (nor in its capture).
        ConnectedLineController?.Hide();
        RemoveEffectCreator?.ClearEffects();
        displayManager.SetStage(stage);
        if (Settings.IsUseRotatePai)
        {
            displayManager.Rotate(Settings.RotatePaiSeed);
        }
        else
        {
            displayManager.ClearRotate();
        }
    }

    /// <summary>Moves the selection (null: none).</summary>
    public void Select(Position? position) => PaiDisplayManager.Select(position);

    /// <summary>Hint highlight on every removable pair of the current game.</summary>
    public void ShowHints()
    {
        var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current game to show hints for");
        PaiDisplayManager.ShowHints(stage.RemovablePairs);
    }

    /// <summary>Hint highlight on the given pairs.</summary>
    public void SetHintHighlight(PaiPair[] pairs) => PaiDisplayManager.ShowHints(pairs);

    /// <summary>Hint highlight off everywhere.</summary>
    public void HideHints() => PaiDisplayManager.HideHints();

    /// <summary>Hides the tiles of a removed pair and forgets the selection.</summary>
    public void RemovePair(PaiPair pair) => PaiDisplayManager.RemovePair(pair);

    /// <summary>Shows the tiles of a stepped-back pair again.</summary>
    public void ShowPair(PaiPair pair) => PaiDisplayManager.ShowPair(pair);

    /// <summary>Stepped-back pairs: no selection, their tiles shown, hint highlight on them.</summary>
    public void StepBack(PaiPair[] pairs)
    {
        var displayManager = PaiDisplayManager;
        displayManager.Select(null);
        displayManager.ShowPairs(pairs);
        displayManager.ShowHints(pairs);
    }

    /// <summary>Sample highlight on the two tiles of a pair.</summary>
    public void ShowSolutionSample(PaiPair pair) => PaiDisplayManager.ShowSolutionSample(pair);

    /// <summary>Sample highlight off everywhere.</summary>
    public void HideSolutionSample() => PaiDisplayManager.HideSolutionSample();

    /// <summary>
    /// The connecting line along a removal route (its corner cells, first tile first) and a ring on the first and on
    /// the last cell, as the effect settings allow. An empty route draws nothing.
    /// </summary>
    public void ShowConnectLineAndRemoveEffect(IEnumerable<Position> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        var points = route.Select(ConvertPosition).ToArray();
        if (points.Length == 0)
        {
            return;
        }

        if (Settings.IsShowConnectLineEffect)
        {
            ConnectedLineController?.Show(points);
        }

        if (Settings.IsShowRemovedEffect && RemoveEffectCreator is { } creator)
        {
            creator.CreateEffect(points[0]);
            creator.CreateEffect(points[^1]);
        }
    }

    /// <summary>Captures the starting board of the current game (of the stage on show when there is no game).</summary>
    public async Task CaptchaScreenAsync(float rate)
    {
        var controller = CaptureCameraController ?? throw new InvalidOperationException("CaptureCameraController is null.");
        var stageSize = GameInfo.Stage?.StageSize ?? _lastStageSize ?? throw new InvalidOperationException("no stage to capture");
        controller.SetStage(stageSize);
        await controller.CaptureScreenAsync(rate);
    }

    /// <summary>The captured starting board as a sprite, or null.</summary>
    public static Sprite? GetCaptureImage() => CaptureCameraController.GetCaptureImage();

    /// <summary>The board's area in world units; its top edge (smallest y) is where row 0 is.</summary>
    public StageArea GetStageArea(StageSize stageSize)
    {
        EnsureStarted();
        return new StageArea(
            -_worldPaiWidth / 2,
            -_worldPaiHeight / 2,
            _worldPaiWidth * StageSizes.GetWidth(stageSize),
            _worldPaiHeight * StageSizes.GetHeight(stageSize));
    }

    /// <summary>The world point of a cell's centre.</summary>
    public Vector3 ConvertPosition(Position position)
    {
        ArgumentNullException.ThrowIfNull(position);
        EnsureStarted();
        return new Vector3(position.X * _worldPaiWidth, position.Y * _worldPaiHeight, 0f);
    }

    /// <summary>
    /// The screen rectangle of the tile object on a cell, in UI space (pixels, origin at the bottom left): the
    /// tile's lower-left corner and its size. A cell without a tile object gives the zero rectangle; a removed tile
    /// is measured where it is hidden.
    /// </summary>
    public Rect GetScreenRectOfPai(Position position)
    {
        var tile = PaiImageControllers.FirstOrDefault(t => t.Position is { } p && p.Equals(position));
        if (tile is null || Camera is not { } camera)
        {
            return Rect.Zero;
        }

        var p = tile.Transform.Position;
        var corner = camera.WorldToScreen(new Vector2(p.X - (_worldPaiWidth / 2), p.Y + (_worldPaiHeight / 2)));
        var opposite = camera.WorldToScreen(new Vector2(p.X + (_worldPaiWidth / 2), p.Y - (_worldPaiHeight / 2)));
        var screenHeight = GameLoop.Current.Screen.Height;
        return new Rect(corner.X, screenHeight - corner.Y, MathF.Abs(opposite.X - corner.X), MathF.Abs(opposite.Y - corner.Y));
    }

    /// <summary>
    /// The screen rectangles of the tiles on show, in UI space (pixels, origin at the bottom left); empty when no
    /// tile shows. What a player looks at on the board: a help panel keeps clear of them.
    /// </summary>
    public IReadOnlyList<UiRect> GetScreenRectsOfTilesOnShow()
    {
        if (Camera is not { } camera || _paiDisplayManager is null)
        {
            return [];
        }

        // The camera's screen points count down from the top; UI space counts up from the bottom.
        var screenHeight = GameLoop.Current.Screen.Height;
        var rects = new List<UiRect>();
        foreach (var tile in _paiImageControllers.Where(t => t.IsOnShow))
        {
            var p = tile.Transform.Position;
            var a = camera.WorldToScreen(new Vector2(p.X - (_worldPaiWidth / 2), p.Y + (_worldPaiHeight / 2)));
            var b = camera.WorldToScreen(new Vector2(p.X + (_worldPaiWidth / 2), p.Y - (_worldPaiHeight / 2)));
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            rects.Add(new UiRect(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y));
        }

        return rects;
    }

    /// <summary>The world size of one tile.</summary>
    public Vector2 GetPaiWorldSize()
    {
        EnsureStarted();
        return new Vector2(_worldPaiWidth, _worldPaiHeight);
    }
}

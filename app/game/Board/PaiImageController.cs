using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using TessaroCore.Game;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.Board;

/// <summary>
/// One tile object: a face sprite (child 0) over a base sprite (child 1) whose colour shows the highlight.
/// Hidden tiles sit at <see cref="NO_WHERE"/>, far outside any camera view.
/// </summary>
public sealed class PaiImageController : Component, IPaiController
{
    /// <summary>Where hidden tiles are put, in world units.</summary>
    public static readonly Vector3 NO_WHERE = new(-10000, -10000, 0);

    /// <summary>The base colour of the selected tile: yellow.</summary>
    public static readonly Color SelectedColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The base colour of a hinted or sample tile: cyan.</summary>
    public static readonly Color HintColor = new(0f, 1f, 1f, 1f);

    private SpriteRenderer? _frontSpriteRenderer;
    private SpriteRenderer? _baseSpriteRenderer;
    private Transform? _transform;
    private Vector2 _paiSize;
    private bool _isRotate;

    // The kinds whose colour is in effect: HighLightType keeps its bits through ClearAllHighLight (a removed tile
    // keeps SELECTED, say), so the colour left after a kind goes off is chosen from these, not from those bits.
    private HighLightType _colouredHighLights;

    /// <inheritdoc/>
    public Pai Pai { get; private set; }

    /// <summary>Whether the face is shown turned by half a turn.</summary>
    public bool IsRotate
    {
        get => _isRotate;
        set
        {
            Bind();
            _isRotate = value;
            _frontSpriteRenderer!.FlipX = value;
            _frontSpriteRenderer.FlipY = value;
        }
    }

    /// <summary>The board cell; null when the tile is off the board.</summary>
    public Position? Position { get; private set; }

    /// <inheritdoc/>
    public HighLightType HighLightType { get; private set; }

    /// <summary>The base colour now shown.</summary>
    public Color BaseColor => Bind()._baseSpriteRenderer!.Color;

    /// <summary>The size of the base sprite's bounds, which is the pitch of the tiles on the board.</summary>
    public Vector2 PaiSize => _paiSize;

    /// <summary>The face sprite's renderer.</summary>
    public SpriteRenderer FrontSpriteRenderer => Bind()._frontSpriteRenderer!;

    /// <summary>The base sprite's renderer.</summary>
    public SpriteRenderer BaseSpriteRenderer => Bind()._baseSpriteRenderer!;

    /// <summary>Gives the tile its kind and the sprites of the current image set.</summary>
    public void SetSprite(Pai pai, Sprite front, Sprite paiBase)
    {
        ArgumentNullException.ThrowIfNull(front);
        ArgumentNullException.ThrowIfNull(paiBase);
        Bind();
        Pai = pai;
        _frontSpriteRenderer!.Sprite = front;
        _baseSpriteRenderer!.Sprite = paiBase;
        Measure();
    }

    /// <summary>Whether the tile is placed on its cell, not removed or hidden.</summary>
    public bool IsOnShow => Position is not null && Bind()._transform!.Position != NO_WHERE;

    /// <summary>Moves the tile far outside the view.</summary>
    public void Hide() => Bind()._transform!.Position = NO_WHERE;

    /// <inheritdoc/>
    public void Set(Position position)
    {
        Position = position ?? throw new NullReferenceException("position is null");
        Show();
        ClearAllHighLight();
    }

    /// <inheritdoc/>
    public void Show()
    {
        Bind();
        if (Position is not { } cell)
        {
            return;
        }

        _transform!.Position = new Vector3(cell.X * _paiSize.X, cell.Y * _paiSize.Y, 0f);
    }

    /// <inheritdoc/>
    public void Remove()
    {
        ClearAllHighLight();
        Hide();
    }

    /// <inheritdoc/>
    public void Unset()
    {
        Position = null;
        Hide();
        ClearAllHighLight();
    }

    /// <inheritdoc/>
    public void ClearAllHighLight()
    {
        _colouredHighLights = HighLightType.NONE;
        SetColor(Color.White);
    }

    /// <summary>
    /// Switches one highlight kind on (SELECTED yellow, HINTS and SAMPLE cyan) or off; off leaves the colour of a
    /// kind still on (SELECTED first), else white. NONE on shows no highlight colour; NONE off does nothing.
    /// </summary>
    /// <exception cref="NotImplementedException">A kind other than NONE, SELECTED, HINTS or SAMPLE, also combined bits.</exception>
    public void SetHighLight(HighLightType highLightType, bool isOn)
    {
        switch (highLightType)
        {
            case HighLightType.NONE:
                if (isOn)
                {
                    ClearAllHighLight();
                }

                return;
            case HighLightType.SELECTED:
                ApplyBits(highLightType, isOn);
                SetColor(isOn ? SelectedColor : ColorOfRemainingBits());
                return;
            case HighLightType.HINTS:
            case HighLightType.SAMPLE:
                ApplyBits(highLightType, isOn);
                SetColor(isOn ? HintColor : ColorOfRemainingBits());
                return;
            default:
                throw new NotImplementedException($"HighLightType {highLightType} is not supported.");
        }
    }

    /// <summary>Sets the base colour directly.</summary>
    public void SetColor(Color color) => Bind()._baseSpriteRenderer!.Color = color;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // Measured and hidden as soon as the tile exists, so a stage set before the tile's first frame is placed
        // at the right pitch and not sent away afterwards.
        Bind();
    }

    private PaiImageController Bind()
    {
        if (_transform is not null)
        {
            return this;
        }

        _transform = Transform;
        _frontSpriteRenderer = GameObject.GetChild(0).GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("The tile has no face sprite renderer.");
        _baseSpriteRenderer = GameObject.GetChild(1).GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("The tile has no base sprite renderer.");
        Measure();
        _transform.Position = NO_WHERE;
        return this;
    }

    // A kind switched off leaves the colour of a kind still shown: a selected tile that was hinted stays yellow when
    // the hints go (plain white would hide the selection while it lasts).
    private Color ColorOfRemainingBits()
    {
        if (_colouredHighLights.HasFlag(HighLightType.SELECTED))
        {
            return SelectedColor;
        }

        return (_colouredHighLights & (HighLightType.HINTS | HighLightType.SAMPLE)) != 0 ? HintColor : Color.White;
    }

    private void Measure() => _paiSize = _baseSpriteRenderer!.WorldSize;

    private void ApplyBits(HighLightType highLightType, bool isOn)
    {
        HighLightType = isOn ? HighLightType | highLightType : HighLightType & ~highLightType;
        _colouredHighLights = isOn ? _colouredHighLights | highLightType : _colouredHighLights & ~highLightType;
    }
}

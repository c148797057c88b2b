using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using R3;

namespace TessaroApp.Shell.UI.Paging;

/// <summary>
/// Turns quick drags on its own object into swipes: a drag that ends within <see cref="ThresholdSeconds"/>
/// raises a swipe for each axis it moved along by at least <see cref="ThresholdDistance"/> pixels,
/// horizontal first. Time is the loop's unscaled time, so tests step it like every other animation.
/// </summary>
public sealed class SwipeGesture : Component, IBeginDragReceiver, IEndDragReceiver
{
    private readonly Subject<Unit> _onSwipeLeft = new();
    private readonly Subject<Unit> _onSwipeRight = new();
    private readonly Subject<Unit> _onSwipeDown = new();
    private readonly Subject<Unit> _onSwipeUp = new();
    private System.Numerics.Vector2 _beginPosition;
    private double _beginTime = double.MinValue;
    private bool _hasEnded;

    /// <summary>The longest swipe from the start of the drag to its end, in seconds (exclusive); 1 by default.</summary>
    public float ThresholdSeconds { get; set; } = 1f;

    /// <summary>The shortest movement along an axis, in screen pixels (inclusive); 100 by default.</summary>
    public float ThresholdDistance { get; set; } = 100f;

    /// <summary>Swipes to the left.</summary>
    public Observable<Unit> OnSwipeLeft => _onSwipeLeft;

    /// <summary>Swipes to the right.</summary>
    public Observable<Unit> OnSwipeRight => _onSwipeRight;

    /// <summary>Swipes downward.</summary>
    public Observable<Unit> OnSwipeDown => _onSwipeDown;

    /// <summary>Swipes upward.</summary>
    public Observable<Unit> OnSwipeUp => _onSwipeUp;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData))
        {
            return;
        }

        _beginPosition = eventData.Position;
        _beginTime = Now;
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData) || Now - _beginTime >= ThresholdSeconds)
        {
            return;
        }

        var p = eventData.Position;
        var begin = _beginPosition;
        if (p.X < begin.X && begin.X - p.X >= ThresholdDistance)
        {
            _onSwipeLeft.OnNext(Unit.Default);
        }

        if (p.X > begin.X && p.X - begin.X >= ThresholdDistance)
        {
            _onSwipeRight.OnNext(Unit.Default);
        }

        // UI space grows upward, so a lower end point is a downward swipe.
        if (p.Y < begin.Y && begin.Y - p.Y >= ThresholdDistance)
        {
            _onSwipeDown.OnNext(Unit.Default);
        }

        if (p.Y > begin.Y && p.Y - begin.Y >= ThresholdDistance)
        {
            _onSwipeUp.OnNext(Unit.Default);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => EndStreams();

    private static double Now => GameLoop.Current.Time.UnscaledTime;

    private bool Accepts(PointerEventData eventData)
    {
        if (_hasEnded)
        {
            return false;
        }

        if (!GameObject.ActiveSelf)
        {
            EndStreams();
            return false;
        }

        return ReferenceEquals(eventData.DragObject, GameObject);
    }

    private void EndStreams()
    {
        if (_hasEnded)
        {
            return;
        }

        _hasEnded = true;
        _onSwipeLeft.OnCompleted();
        _onSwipeRight.OnCompleted();
        _onSwipeDown.OnCompleted();
        _onSwipeUp.OnCompleted();
    }
}

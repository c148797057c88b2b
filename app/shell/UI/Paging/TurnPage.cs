using Engine.Objects;
using Engine.Reactive;
using Engine.Tweens;
using Engine.UI;
using R3;
using TessaroApp.Shell.Audio;

namespace TessaroApp.Shell.UI.Paging;

/// <summary>
/// A bounded horizontal pager over the children of its object, turned by swipes or by code, with an optional
/// second strip moved in step and an optional page indicator.
/// </summary>
/// <remarks>
/// A turn that starts while another is still moving first finishes the running move at its page position and
/// moves on from there, so a jump during a turn still ends exactly on a page.
/// </remarks>
public sealed class TurnPage : Component, IPager
{
    private RectTransform? _rect;
    private RectTransform? _combinedRect;
    private Tween? _moveAnimation;
    private IPageIndicator? _pageIndicator;
    private bool _isSubscribed;

    /// <summary>The distance between pages in UI units; 720 by default.</summary>
    public float PageWidth { get; set; } = 720f;

    /// <summary>A strip moved together with this one, or null.</summary>
    public TurnPage? CombinedTurnPage { get; set; }

    /// <summary>The ease of a turn; OutBack by default.</summary>
    public Ease Ease { get; set; } = Ease.OutBack;

    /// <summary>The duration of a one-page turn in seconds; 0.5 by default.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>The extra duration per page of a longer jump, as a share of <see cref="Duration"/>; 0.1 by default.</summary>
    public float DurationMultiPageRate { get; set; } = 0.1f;

    /// <summary>The number of pages; 0 means the number of children.</summary>
    public int MaxPageCount { get; set; }

    /// <inheritdoc/>
    public int MaxPageIndex { get; private set; }

    /// <inheritdoc/>
    public int CurrentPageIndex { get; private set; }

    /// <summary>The move of the last turn, or null before the first.</summary>
    public Tween? MoveAnimation => _moveAnimation;

    private bool IsMoving => _moveAnimation is { IsActive: true, IsComplete: false };

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <inheritdoc/>
    /// <exception cref="ArgumentOutOfRangeException">The page is outside 0 to <see cref="MaxPageIndex"/>.</exception>
    public void SetWithoutNotify(int pageIndex)
    {
        CheckRange(pageIndex);
        if (pageIndex != CurrentPageIndex)
        {
            Turn(pageIndex - CurrentPageIndex);
        }
    }

    /// <inheritdoc/>
    public void Set(int pageIndex)
    {
        SetWithoutNotify(pageIndex);
        _pageIndicator?.OnPageTurned(CurrentPageIndex);
    }

    /// <summary>Jumps to a page without animation or sound and tells the indicator.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The page is outside 0 to <see cref="MaxPageIndex"/>.</exception>
    public void SetInitialPage(int pageIndex)
    {
        CheckRange(pageIndex);
        FinishRunningMoves();
        var shift = -PageWidth * (pageIndex - CurrentPageIndex);
        Rect.AnchoredX += shift;
        if (CombinedRect is { } combined)
        {
            combined.AnchoredX += shift;
        }

        CurrentPageIndex = pageIndex;
        _pageIndicator?.OnPageTurned(CurrentPageIndex);
    }

    /// <inheritdoc/>
    public void AddPageIndicator(IPageIndicator pageIndicator)
    {
        _pageIndicator = pageIndicator;
        pageIndicator.SetPager(this);
    }

    /// <summary>Sets the distance between pages.</summary>
    public void SetPageWidth(float pageWidth) => PageWidth = pageWidth;

    /// <inheritdoc/>
    protected override void Awake() => MaxPageIndex = (MaxPageCount != 0 ? MaxPageCount : GameObject.ChildCount) - 1;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _combinedRect = CombinedTurnPage?.Rect;
        if (_isSubscribed || GetComponent<SwipeGesture>() is not { } swipe)
        {
            return;
        }

        _isSubscribed = true;
        swipe.OnSwipeLeft.Subscribe(_ =>
        {
            if (CurrentPageIndex < MaxPageIndex && !IsMoving)
            {
                Turn(1);
            }
        }).AddTo(GameObject);
        swipe.OnSwipeRight.Subscribe(_ =>
        {
            if (CurrentPageIndex > 0 && !IsMoving)
            {
                Turn(-1);
            }
        }).AddTo(GameObject);
    }

    private RectTransform? CombinedRect => _combinedRect ??= CombinedTurnPage?.Rect;

    private void Turn(int shift)
    {
        FinishRunningMoves();
        CurrentPageIndex += shift;
        var duration = Duration;
        if (Math.Abs(shift) != 1)
        {
            duration *= (DurationMultiPageRate * Math.Abs(shift)) + 1f;
        }

        _moveAnimation = MoveBy(Rect, -PageWidth * shift, duration);
        if (CombinedTurnPage is { } combined && CombinedRect is { } combinedRect)
        {
            combined._moveAnimation = MoveBy(combinedRect, -PageWidth * shift, duration);
            combined.CurrentPageIndex = CurrentPageIndex;
        }

        _pageIndicator?.OnPageTurned(CurrentPageIndex);
        Sounds.Play(SoundClip.UiSwoosh);
    }

    private Tween MoveBy(RectTransform rect, float distance, float duration)
    {
        var from = rect.AnchoredX;
        return Tweening.To(() => rect.AnchoredX, x => rect.AnchoredX = x, from + distance, duration)
            .From(from)
            .SetEase(Ease)
            .Play();
    }

    // A move still running is ended at its own page position, so the next one starts aligned.
    private void FinishRunningMoves()
    {
        _moveAnimation?.Kill(complete: true);
        CombinedTurnPage?._moveAnimation?.Kill(complete: true);
    }

    private void CheckRange(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex > MaxPageIndex)
        {
            throw new ArgumentOutOfRangeException(nameof(pageIndex));
        }
    }
}

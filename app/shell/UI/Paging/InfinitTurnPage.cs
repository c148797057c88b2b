using System.Globalization;
using Engine.Objects;
using Engine.Reactive;
using Engine.Tweens;
using Engine.UI;
using R3;
using TessaroApp.Shell.Audio;
using TessaroCore.Data;

namespace TessaroApp.Shell.UI.Paging;

/// <summary>
/// An endless carousel with one page per tile image set. Its children are laid out left to right one page
/// width apart; they are rotated so the page in view always sits at the middle sibling index while no move
/// plays, and the strip rests at (-<see cref="PageWidth"/> × that index, 0).
/// </summary>
public sealed class InfinitTurnPage : Component
{
    /// <summary>The duration of one turn, in seconds.</summary>
    public const float TurnDuration = 1f;

    private static readonly int s_maxPageCount = Enum.GetValues<PaiImageSet>().Length;
    private static readonly int s_viewIndex = s_maxPageCount / 2;

    private RectTransform? _rect;
    private Tween? _moveAnimation;

    /// <summary>The number of pages: one per tile image set.</summary>
    public static int MaxPageCount => s_maxPageCount;

    /// <summary>The distance between pages; 780 by default.</summary>
    public float PageWidth { get; set; } = 780f;

    /// <summary>The ease of a turn; OutBack by default.</summary>
    public Ease Ease { get; set; } = Ease.OutBack;

    /// <summary>Raised with the new page at the start of every turn.</summary>
    public PageTurnedEvent OnPageTurned { get; } = new();

    /// <summary>The page in view, 0 to the page count − 1.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>Whether no turn is moving.</summary>
    public bool IfTurnAnimationConpleted => _moveAnimation is not { IsActive: true, IsComplete: false };

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Turns to the next page, wrapping after the last; nothing while a turn moves.</summary>
    public void TurnNext() => Turn(1);

    /// <summary>Turns to the previous page, wrapping before the first; nothing while a turn moves.</summary>
    public void TurnPrevious() => Turn(-1);

    /// <summary>Jumps to a page without animation, sound or event, rotating the children the shorter way.</summary>
    /// <exception cref="IndexOutOfRangeException">The page is outside 0 to the page count − 1.</exception>
    public void SetPage(int page)
    {
        if (page < 0 || page >= s_maxPageCount)
        {
            throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "page {0} is wrong. {1}", page, s_maxPageCount));
        }

        Shift(page - CurrentPage);
        CurrentPage = page;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        Shift(-s_viewIndex);
        if (GetComponent<SwipeGesture>() is { } swipe)
        {
            swipe.OnSwipeLeft.Where(_ => IfTurnAnimationConpleted).Subscribe(_ => TurnNext()).AddTo(GameObject);
            swipe.OnSwipeRight.Where(_ => IfTurnAnimationConpleted).Subscribe(_ => TurnPrevious()).AddTo(GameObject);
        }
    }

    private void Turn(int direction)
    {
        if (!IfTurnAnimationConpleted)
        {
            return;
        }

        CurrentPage = (CurrentPage + direction + s_maxPageCount) % s_maxPageCount;
        var rect = Rect;
        var from = rect.AnchoredX;
        _moveAnimation = Tweening.To(() => rect.AnchoredX, x => rect.AnchoredX = x, from - (PageWidth * direction), TurnDuration)
            .From(from)
            .SetEase(Ease)
            .OnComplete(() => Shift(direction))
            .Play();
        Sounds.Play(SoundClip.UiSwoosh);
        OnPageTurned.Invoke(CurrentPage);
    }

    // Moves children from one end to the other so the view stays centred, then rests the strip.
    private void Shift(int delta)
    {
        if (delta < -s_viewIndex)
        {
            delta += s_maxPageCount;
        }

        if (delta > s_viewIndex)
        {
            delta -= s_maxPageCount;
        }

        for (var i = 0; i < delta; i++)
        {
            GameObject.GetChild(0).SetAsLastSibling();
        }

        for (var i = 0; i < -delta; i++)
        {
            GameObject.GetChild(GameObject.ChildCount - 1).SetAsFirstSibling();
        }

        Rect.AnchoredPosition = new System.Numerics.Vector2(-PageWidth * s_viewIndex, 0f);
    }
}

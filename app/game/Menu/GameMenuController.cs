using Engine.Objects;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;

namespace TessaroApp.Game.Menu;

/// <summary>
/// The menu panel of a scene: one button per command made from the <see cref="GameMenuPanel.ItemTemplatePath"/>
/// template, of which each showing offers an ordered subset; it answers the command tapped, or
/// <see cref="MenuItem.CloseMenu"/> for a tap outside the buttons (and when the panel is destroyed while open).
/// The scene's <c>ManagerBase</c> hands the instance out.
/// </summary>
public sealed class GameMenuController : ShowHideControllerBase<MenuItem>
{
    private readonly Dictionary<MenuItem, GameMenuItemController> _gameMenuItemControllers = [];
    private bool _isMenuInitialized;
    private Tween? _spacingTween;

    /// <summary>The grid holding the buttons; set in the scene.</summary>
    public GridLayoutGroup? GridLayoutGroup { get; set; }

    /// <summary>Vertical spacing of the grid at rest.</summary>
    public float SpacingY { get; set; } = 50f;

    /// <summary>Vertical spacing at the start of the opening animation.</summary>
    public float SpacingYStart { get; set; } = 300f;

    /// <summary>Seconds of the spacing animation and of each button's fade-in.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>Curve of the spacing animation.</summary>
    public Ease Ease { get; set; } = Ease.OutExpo;

    /// <summary>Curve of each button's fade-in.</summary>
    public Ease FadeInEase2 { get; set; } = Ease.Linear;

    /// <summary>The button objects of the present or last showing, in the order shown (the targets of the menu's tours).</summary>
    public IReadOnlyList<GameObject> ShowedMenuItems { get; private set; } = [];

    /// <summary>The commands of the present or last showing, in the order shown.</summary>
    public IReadOnlyList<MenuItem> ShowedItems { get; private set; } = [];

    /// <summary>The button of a command, once the panel is set up.</summary>
    public GameMenuItemController? GetItemController(MenuItem item) => _gameMenuItemControllers.GetValueOrDefault(item);

    /// <inheritdoc/>
    protected override MenuItem DestroyedResponse => MenuItem.CloseMenu;

    /// <summary>Shows exactly <paramref name="menuItems"/>, in this order, and completes with the command chosen.</summary>
    /// <exception cref="ArgumentNullException">The list is null or empty.</exception>
    public Task<MenuItem> ShowMenuAsync(MenuItem[] menuItems)
    {
        if (menuItems is null || menuItems.Length == 0)
        {
            throw new ArgumentNullException(nameof(menuItems));
        }

        if (IsShowing)
        {
            throw new InvalidProgramException(AlreadyShowingMessage);
        }

        Initialize();
        var shown = new List<GameObject>(menuItems.Length);
        for (var i = 0; i < menuItems.Length; i++)
        {
            if (!_gameMenuItemControllers.TryGetValue(menuItems[i], out var button))
            {
                continue;
            }

            button.GameObject.SetSiblingIndex(i);
            button.GameObject.SetActive(true);
            button.Show(Duration, FadeInEase2);
            shown.Add(button.GameObject);
        }

        ShowedMenuItems = shown;
        ShowedItems = [.. menuItems];
        foreach (var (item, button) in _gameMenuItemControllers)
        {
            if (Array.IndexOf(menuItems, item) < 0)
            {
                button.GameObject.SetActive(false);
            }
        }

        if (PlatformSettings.Instance.IsUseUiAnimation && GridLayoutGroup is { } grid)
        {
            _spacingTween?.Kill();
            grid.SpacingY = SpacingYStart;
            _spacingTween = Tweening.To(() => grid.SpacingY, v => grid.SpacingY = v, SpacingY, Duration)
                .SetEase(Ease)
                .SetLink(GameObject)
                .Play();
            Sounds.Play(SoundClip.UiSwoosh);
        }

        return ShowBaseAsync();
    }

    /// <summary>A command button was tapped: plays the click and answers that command.</summary>
    public void OnMenuItemClick(MenuItem menuItem)
    {
        Sounds.Play(SoundClip.UiClick);
        SetResponse(menuItem);
    }

    /// <summary>A tap outside the buttons: plays the click and answers <see cref="MenuItem.CloseMenu"/>.</summary>
    public void OnMenuCancelClick()
    {
        Sounds.Play(SoundClip.UiClick);
        SetResponse(MenuItem.CloseMenu);
    }

    /// <inheritdoc/>
    protected override void Awake() => Initialize();

    /// <summary>Makes one button per command under the grid, all hidden, then hides the panel; runs once.</summary>
    protected override void Initialize()
    {
        if (_isMenuInitialized)
        {
            return;
        }

        _isMenuInitialized = true;
        if (GridLayoutGroup is { } grid)
        {
            var template = GameMenuPanel.LoadItemTemplate();
            foreach (var item in Enum.GetValues<MenuItem>())
            {
                var button = template.Instantiate(grid.GameObject).GetComponent<GameMenuItemController>()!;
                button.Initialize(item, OnMenuItemClick);
                button.GameObject.SetActive(false);
                _gameMenuItemControllers[item] = button;
            }
        }

        Hide(MenuItem.CloseMenu);
    }
}

using TessaroApp.Shell.Audio;
using TessaroApp.Shell.UI;

namespace TessaroApp.Game.Menu;

/// <summary>
/// The menu panel of a scene: shows an ordered subset of the commands and answers the one the user taps,
/// or <see cref="MenuItem.CloseMenu"/> for a tap outside the buttons (and when the panel is destroyed while open).
/// The scene's <c>ManagerBase</c> hands the instance out; the scene builds its buttons and wires their taps to
/// <see cref="OnMenuItemClick"/> and the outside area to <see cref="OnMenuCancelClick"/>.
/// </summary>
public sealed class GameMenuController : ShowHideControllerBase<MenuItem>
{
    /// <summary>The commands offered by the present or last showing, in the order shown; the scene lays out their buttons.</summary>
    public IReadOnlyList<MenuItem> ShowedItems { get; private set; } = [];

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

        var answer = ShowBaseAsync();
        ShowedItems = [.. menuItems];
        return answer;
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
    protected override void Initialize()
    {
    }
}

using Engine.Frame;
using Engine.Objects;
using TessaroApp.Shell.UI.Paging;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>The settings tour's page hooks: each turns the pager to its page so that a step's row is in view.</summary>
public sealed class SettingsHelpTourManager : Component
{
    /// <summary>The settings pager.</summary>
    public TurnPage? TurnPage { get; set; }

    /// <summary>Turns to the first page.</summary>
    public void GoPage_1() => Start(0);

    /// <summary>Turns to the second page.</summary>
    public void GoPage_2() => Start(1);

    /// <summary>Turns to the third page.</summary>
    public void GoPage_3() => Start(2);

    /// <summary>Turns to the fourth page.</summary>
    public void GoPage_4() => Start(3);

    /// <summary>Turns to the fifth page.</summary>
    public void GoPage_5() => Start(4);

    /// <summary>Turns to the sixth page.</summary>
    public void GoPage_6() => Start(5);

    /// <summary>Turns to the seventh page.</summary>
    public void GoPage_7() => Start(6);

    /// <summary>Turns the pager to page <paramref name="num"/> and waits until the turn has ended.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The page is outside the pager's pages.</exception>
    public async Task SetPage(int num)
    {
        var pager = TurnPage ?? throw new InvalidOperationException("The tour's page hooks need the pager.");
        pager.SetWithoutNotify(num);
        if (pager.MoveAnimation is { IsActive: true, IsComplete: false } move)
        {
            await move.Completion;
        }
    }

    private void Start(int page) => GameLoop.Current.Flows.Run(SetPage(page), "settings tour page");
}

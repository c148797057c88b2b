namespace TessaroApp.Shell.UI.Paging;

/// <summary>Shows which page of a pager is in view (the dots under the pages).</summary>
public interface IPageIndicator
{
    /// <summary>The last page index.</summary>
    int MaxPageIndex { get; }

    /// <summary>The page shown as current.</summary>
    int CurrentPageIndex { get; }

    /// <summary>The pager tells the page now in view.</summary>
    void OnPageTurned(int pageIndex);

    /// <summary>The indicator asks its pager for a page.</summary>
    void SetPage(int pageIndex);

    /// <summary>The pager introduces itself.</summary>
    void SetPager(IPager pager);
}

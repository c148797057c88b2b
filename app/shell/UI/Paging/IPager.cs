namespace TessaroApp.Shell.UI.Paging;

/// <summary>A pager over a fixed number of pages.</summary>
public interface IPager
{
    /// <summary>The last page index.</summary>
    int MaxPageIndex { get; }

    /// <summary>The page in view.</summary>
    int CurrentPageIndex { get; }

    /// <summary>Turns to a page and tells the indicator.</summary>
    void Set(int pageIndex);

    /// <summary>Turns to a page.</summary>
    void SetWithoutNotify(int pageIndex);

    /// <summary>Attaches a page indicator, which is introduced to this pager.</summary>
    void AddPageIndicator(IPageIndicator pageIndicator);
}

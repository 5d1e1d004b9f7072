/*
 * Works out which items of a filtered, ordered list belong to the selected page and reports them
 * through delegates. A caller supplies the list, then calls SetFilter, which announces the filter,
 * page count and page before sending the items. Page turns announce their direction and go through
 * ReportSelectPage, which also remembers the page for the current filter. Subclasses decide what
 * passes the filter, in which order, and which page a filter opens on.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The complete list of a screen's items, a filter and the selected page: selects the items of one page and
/// reports every change through its notifications.
/// </summary>
public abstract class KSGridPageModel<TFilter, TItem> where TFilter : notnull
{
    public const int DefaultPageToOpen = 0;

    protected readonly Dictionary<TFilter, int> LastOpenedPageInCategoryDictionary = new();
    private IReadOnlyList<TItem> _completeDataList = Array.Empty<TItem>();
    private int _selectedPage;
    private TFilter _selectedFilter = default!;

    public Action? OnResetDisplayList { get; set; }
    public Action<TFilter, TItem>? OnAddItemToDisplayList { get; set; }
    public Action<TFilter>? OnUpdateFilter { get; set; }
    public Action<int>? OnUpdateSelectedPage { get; set; }
    public Action<int>? OnUpdatePageCount { get; set; }
    public Action<GridScrollDirection>? OnUpdateGridScrollDirection { get; set; }
    public Action? OnCompleteSelectingItems { get; set; }

    public virtual int ItemsPerPage => 8;

    public int SelectedPage => _selectedPage;
    public TFilter SelectedFilter => _selectedFilter;

    protected int ItemCount => _completeDataList.Count(Filter);

    public int PageCount => (int)MathF.Ceiling(ItemCount / (float)ItemsPerPage);

    /// <summary>
    /// Looks up the current filter, falling back to page 0 for one with no recorded page.
    /// </summary>
    protected int LastOpenedPageInCategory =>
        LastOpenedPageInCategoryDictionary.TryGetValue(_selectedFilter, out int page) ? page : DefaultPageToOpen;

    /// <summary>
    /// Sends no notification; the display changes only at the next SetFilter or page selection.
    /// </summary>
    public void SetCompleteItemList(IReadOnlyList<TItem> completeAlchemyItemList) => _completeDataList = completeAlchemyItemList;

    public virtual void SetFilter(TFilter filter)
    {
        _selectedFilter = filter;
        OnUpdateFilter?.Invoke(filter);
        OnUpdatePageCount?.Invoke(PageCount);
        _selectedPage = GetPageToOpen(filter);
        OnUpdateSelectedPage?.Invoke(_selectedPage);
        OnUpdateGridScrollDirection!(GridScrollDirection.None);
        SelectDisplayItems();
    }

    public virtual void SelectNextPage()
    {
        // Comparing with >= also brings a page number that is now too high back to 0, for instance
        // after the list has shrunk.
        _selectedPage = _selectedPage + 1 >= PageCount ? 0 : _selectedPage + 1;
        OnUpdateGridScrollDirection!(GridScrollDirection.Next);
        ReportSelectPage();
    }

    public virtual void SelectPreviousPage()
    {
        // Going back from page 0 wraps to the last page: with 3 pages, to page 2.
        _selectedPage = _selectedPage - 1 < 0 ? PageCount - 1 : _selectedPage - 1;
        OnUpdateGridScrollDirection!(GridScrollDirection.Previous);
        ReportSelectPage();
    }

    /// <summary>Selects the page that shows <paramref name="data"/> in display order (page 0 when absent).</summary>
    public void SelectPageByItem(TItem data)
    {
        // Counted in the order the page shows, so the page selected is the one that shows the item.
        int position = OrderElements(_completeDataList.Where(Filter)).ToList().IndexOf(data);
        _selectedPage = position < 0 ? 0 : position / ItemsPerPage;
        ReportSelectPage();
    }

    /// <summary>
    /// Shared end of the page selections; an override that leaves out the base call loses the
    /// remembered page and the refill.
    /// </summary>
    protected virtual void ReportSelectPage()
    {
        OnUpdateSelectedPage?.Invoke(_selectedPage);
        LastOpenedPageInCategoryDictionary[_selectedFilter] = _selectedPage;
        SelectDisplayItems();
    }

    protected virtual void SelectDisplayItems()
    {
        var items = OrderElements(_completeDataList.Where(Filter)).Skip(_selectedPage * ItemsPerPage).Take(ItemsPerPage).ToList();
        OnResetDisplayList?.Invoke();
        foreach (var item in items)
        {
            OnAddItemToDisplayList?.Invoke(_selectedFilter, item);
        }
        // Sent after the last item, and for an empty page too, so a listener can start its
        // animation knowing the page is complete.
        OnCompleteSelectingItems!();
    }

    protected abstract int GetPageToOpen(TFilter filter);

    protected abstract bool Filter(TItem element);

    protected virtual IEnumerable<TItem> OrderElements(IEnumerable<TItem> collection) => collection;
}

/*
 * Splits a filtered, ordered list into pages and shows one page at a time as item views that slide
 * and fade on a page change. The model holds the filter and page number and pushes changes out
 * through its delegates, ending with a reset, the page's items one by one and a completion call.
 * The view's methods take the same data: a slide needs the direction set before items are added,
 * ClearAllItems before AddItem, and AnimateItemReplace last. Old views leave first; the new ones
 * appear once that animation completes. The view's token source cancels a change that is still
 * running.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The direction of the latest page change of a grid; it picks the side of the slide.</summary>
public enum GridScrollDirection
{
    /// <summary>
    /// Sent by SetFilter: the page is swapped at once, since the animation helper skips its tweens
    /// for this value.
    /// </summary>
    None = 0,
    Previous = 1,
    Next = 2,
}

/// <summary>An item view the grid slides and fades.</summary>
public interface IAnimatedListItem
{
    /// <summary>The rectangle that slides; its resting local x is 0.</summary>
    RectTransform AnimationTransform { get; }

    CanvasGroup CanvasGroup { get; }
}

/// <summary>
/// The complete list of a screen's items, a filter and the selected page: selects the items of one page and
/// reports every change through its notifications.
/// </summary>
public abstract class KSGridPageModel<TFilter, TItem> where TFilter : notnull
{
    public const int DefaultPageToOpen = 0;

    /// <summary>
    /// In this class only ReportSelectPage writes here, so the page opened by SetFilter is not
    /// recorded until a page is selected.
    /// </summary>
    protected readonly Dictionary<TFilter, int> LastOpenedPageInCategoryDictionary = new();
    /// <summary>
    /// Held by reference and filtered again on each read, so the counts follow the list's current
    /// content.
    /// </summary>
    private IReadOnlyList<TItem> _completeDataList = Array.Empty<TItem>();
    private int _selectedPage;
    /// <summary>
    /// Holds the type's default until SetFilter runs. With a reference type that is null, which a
    /// dictionary rejects as a key, so set a filter before selecting a page.
    /// </summary>
    private TFilter _selectedFilter = default!;

    public Action? OnResetDisplayList { get; set; }
    public Action<TFilter, TItem>? OnAddItemToDisplayList { get; set; }
    public Action<TFilter>? OnUpdateFilter { get; set; }
    public Action<int>? OnUpdateSelectedPage { get; set; }
    public Action<int>? OnUpdatePageCount { get; set; }
    /// <summary>
    /// Invoked without a null check, as is OnCompleteSelectingItems, so both need a handler before
    /// a filter is set or a page is turned.
    /// </summary>
    public Action<GridScrollDirection>? OnUpdateGridScrollDirection { get; set; }
    public Action? OnCompleteSelectingItems { get; set; }

    public virtual int ItemsPerPage => 8;

    public int SelectedPage => _selectedPage;
    public TFilter SelectedFilter => _selectedFilter;

    protected int ItemCount => _completeDataList.Count(Filter);

    /// <summary>
    /// Rounds up so that a partly filled last page counts: 17 items at 8 per page give 2.125, hence
    /// 3 pages. No matching items give 0.
    /// </summary>
    public int PageCount => (int)MathF.Ceiling(ItemCount / (float)ItemsPerPage);

    protected int LastOpenedPageInCategory =>
        LastOpenedPageInCategoryDictionary.TryGetValue(_selectedFilter, out int page) ? page : DefaultPageToOpen;

    public void SetCompleteItemList(IReadOnlyList<TItem> completeAlchemyItemList) => _completeDataList = completeAlchemyItemList;

    /// <summary>
    /// The filter is stored first because PageCount and LastOpenedPageInCategory both depend on it.
    /// The page count goes out before the page number, since rebuilding the page dots lights the
    /// first one again.
    /// </summary>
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
        // Wraps round at the end: with 3 pages, page 2 leads to 0.
        _selectedPage = _selectedPage + 1 >= PageCount ? 0 : _selectedPage + 1;
        OnUpdateGridScrollDirection!(GridScrollDirection.Next);
        ReportSelectPage();
    }

    public virtual void SelectPreviousPage()
    {
        _selectedPage = _selectedPage - 1 < 0 ? PageCount - 1 : _selectedPage - 1;
        OnUpdateGridScrollDirection!(GridScrollDirection.Previous);
        ReportSelectPage();
    }

    /// <summary>Selects the page that shows <paramref name="data"/> in display order (page 0 when absent).</summary>
    public void SelectPageByItem(TItem data)
    {
        // Counted in the order the page shows, so the page selected is the one that shows the item.
        int position = OrderElements(_completeDataList.Where(Filter)).ToList().IndexOf(data);
        // Integer division turns the position into a page: position 9 at 8 per page is page 1.
        _selectedPage = position < 0 ? 0 : position / ItemsPerPage;
        ReportSelectPage();
    }

    protected virtual void ReportSelectPage()
    {
        OnUpdateSelectedPage?.Invoke(_selectedPage);
        LastOpenedPageInCategoryDictionary[_selectedFilter] = _selectedPage;
        SelectDisplayItems();
    }

    protected virtual void SelectDisplayItems()
    {
        // Page 2 at 8 per page skips 16 items and takes up to 8. The result is copied to a list
        // before any handler runs, so a handler that changes the source cannot upset the loop. A
        // page past the end yields no items, yet the reset and completion calls still go out.
        var items = OrderElements(_completeDataList.Where(Filter)).Skip(_selectedPage * ItemsPerPage).Take(ItemsPerPage).ToList();
        OnResetDisplayList?.Invoke();
        foreach (var item in items)
        {
            OnAddItemToDisplayList?.Invoke(_selectedFilter, item);
        }
        OnCompleteSelectingItems!();
    }

    /// <summary>
    /// Called by SetFilter once the new filter is stored, so an implementation can return
    /// LastOpenedPageInCategory to resume where that filter was left.
    /// </summary>
    protected abstract int GetPageToOpen(TFilter filter);

    protected abstract bool Filter(TItem element);

    /// <summary>
    /// Used both to fill a page and to find an item's page, so an override keeps the two in step.
    /// It should give a repeatable order, or items may move between pages.
    /// </summary>
    protected virtual IEnumerable<TItem> OrderElements(IEnumerable<TItem> collection) => collection;
}

/// <summary>The slide and fade of a grid's page change.</summary>
public static class KSGridAnimationHelper
{
    public const float AnimationDurationSecs = 0.15f;
    public const float AbsoluteXDisplacement = 50f;

    public static void AnimateItemComing(RectTransform transform, CanvasGroup canvasGroup, GridScrollDirection direction,
        CancellationToken cancellation)
    {
        if (direction == GridScrollDirection.None)
        {
            return;
        }
        // New items enter from the side the old ones move away from: for Next they start at +50
        // and travel left to 0.
        float startX = direction == GridScrollDirection.Next ? AbsoluteXDisplacement : -AbsoluteXDisplacement;
        transform.AnchoredPosition = transform.AnchoredPosition with { X = startX };
        canvasGroup.Alpha = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => transform.AnchoredPosition.X, x => transform.AnchoredPosition = transform.AnchoredPosition with { X = x },
                0f, AnimationDurationSecs).SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, 1f, AnimationDurationSecs).SetEase(Ease.OutQuad))
            .SetLink(transform.GameObject)
            .SetCancellation(cancellation, completeOnCancel: false);
    }

    /// <summary>
    /// Returns before the slide ends; the rest of the page change belongs in onComplete. Without a
    /// direction, onComplete runs synchronously, before this method returns.
    /// </summary>
    public static void AnimateItemLeavingBatchAsync(IEnumerable<IAnimatedListItem> itemCollection, GridScrollDirection direction,
        Action onComplete, CancellationToken cancellation)
    {
        if (direction == GridScrollDirection.None)
        {
            onComplete();
            return;
        }
        float endX = direction == GridScrollDirection.Next ? -AbsoluteXDisplacement : AbsoluteXDisplacement;
        var sequence = Tweens.Sequence();
        foreach (var item in itemCollection)
        {
            var t = item.AnimationTransform;
            var group = item.CanvasGroup;
            // Puts the view at rest first, because an interrupted entrance may have left it off
            // centre and half transparent.
            t.AnchoredPosition = t.AnchoredPosition with { X = 0f };
            group.Alpha = 1f;
            // Inserting at time 0 makes the views move and fade together instead of one after
            // another. Each tween is linked to its own view's object, as the sequence spans
            // several.
            sequence.Insert(0f, Tweens.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x },
                endX, AnimationDurationSecs).SetEase(Ease.OutQuad).SetLink(t.GameObject));
            sequence.Insert(0f, Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, AnimationDurationSecs).SetEase(Ease.OutQuad)
                .SetLink(t.GameObject));
        }
        sequence.OnComplete(onComplete).SetCancellation(cancellation, completeOnCancel: false);
    }
}

/// <summary>The item views of one page of a grid under a grid layout, with page buttons and page dots; the
/// items of one page are replaced by those of the next with a short slide and fade.</summary>
public abstract class KSGridView<TItem, TItemView> : ScriptBehaviour where TItemView : Component, IAnimatedListItem
{
    /// <summary>
    /// Views of the previous page, kept alive until their slide completes or the next ClearAllItems
    /// destroys them.
    /// </summary>
    private List<TItemView>? _leavingItemViewList;
    private List<TItemView> _itemViewList = new();
    private GridScrollDirection _scrollDirection = GridScrollDirection.None;
    /// <summary>
    /// Covers the tweens of one page change. A cancelled source cannot be reset, so ClearAllItems
    /// replaces it.
    /// </summary>
    private CancellationTokenSource _cancellationSource = new();

    public KSButton? PreviousPageButton { get; set; }
    public KSButton? NextPageButton { get; set; }
    public KSPageControlView? PageControl { get; set; }
    public RectTransform? GridLayout { get; set; }

    /// <summary>Creates one item view under the grid layout.</summary>
    public Func<RectTransform, TItemView>? GridPrefab { get; set; }

    public Action? OnClickItemPageNext { get; set; }
    public Action? OnClickItemPagePrevious { get; set; }
    public Action<TItem>? OnSelectItem { get; set; }

    public IReadOnlyList<TItemView> ItemViews => _itemViewList;
    public IReadOnlyList<TItemView>? LeavingItemViews => _leavingItemViewList;

    public virtual void Init()
    {
        PreviousPageButton?.OnClick.AddListener(() => OnClickItemPagePrevious?.Invoke());
        NextPageButton?.OnClick.AddListener(() => OnClickItemPageNext?.Invoke());
    }

    /// <summary>
    /// Expects the scroll direction to be set already, as it decides whether the view starts
    /// hidden. Throws InvalidOperationException when GridPrefab is null.
    /// </summary>
    public void AddItem(TItem itemData)
    {
        var parent = GridLayout ?? RectTransform;
        var view = (GridPrefab ?? throw new InvalidOperationException("The grid has no item template."))(parent);
        // A factory may create the view elsewhere; it has to end up under the grid's parent to be
        // laid out there.
        if (view.RectTransform.Parent != parent)
        {
            view.RectTransform.SetParent(parent, worldPositionStays: false);
        }
        _itemViewList.Add(view);
        if (_scrollDirection != GridScrollDirection.None)
        {
            // It comes in with the slide.
            view.GameObject.SetActive(false);
        }
        // Runs after the view is hidden, so during a page slide the subclass fills in an inactive
        // view.
        AfterInstantiateItemView(itemData, view);
    }

    protected abstract void AfterInstantiateItemView(TItem itemData, TItemView itemView);

    /// <summary>
    /// Moves the current views to the leaving list rather than destroying them, so that they can
    /// still slide out. Views left over from an earlier, unfinished change are destroyed first, as
    /// their list is about to be overwritten.
    /// </summary>
    public virtual void ClearAllItems()
    {
        DestroyViews(_leavingItemViewList);
        _leavingItemViewList = _itemViewList;
        _itemViewList = new List<TItemView>();
        // Stops the tweens of the previous change, so they do not compete with the next ones over
        // position and alpha.
        _cancellationSource.Cancel();
        _cancellationSource.Dispose();
        _cancellationSource = new CancellationTokenSource();
    }

    /// <summary>
    /// Call after the new items are added: the callback shows whatever _itemViewList holds at that
    /// moment. With direction None, the swap finishes within this call.
    /// </summary>
    public void AnimateItemReplace()
    {
        var leaving = _leavingItemViewList ?? new List<TItemView>();
        var token = _cancellationSource.Token;
        KSGridAnimationHelper.AnimateItemLeavingBatchAsync(leaving.Cast<IAnimatedListItem>(), _scrollDirection, () =>
        {
            DestroyViews(_leavingItemViewList);
            _leavingItemViewList = null;
            DisplayAndAnimateButtons();
        }, token);
    }

    private void DisplayAndAnimateButtons()
    {
        var token = _cancellationSource.Token;
        foreach (var view in _itemViewList)
        {
            // Views added for a slide were hidden by AddItem; activation comes just before the
            // helper sets their alpha to 0 and their start position.
            view.GameObject.SetActive(true);
            KSGridAnimationHelper.AnimateItemComing(view.AnimationTransform, view.CanvasGroup, _scrollDirection, token);
        }
    }

    public void SetPageCount(int pageCount)
    {
        // Rebuilds the dots and lights the first, so SetSelectedPageNum has to come afterwards.
        PageControl?.SetPageCount(pageCount);
        bool shown = pageCount > 1;
        PreviousPageButton?.GameObject.SetActive(shown);
        NextPageButton?.GameObject.SetActive(shown);
        PageControl?.GameObject.SetActive(shown);
    }

    public void SetSelectedPageNum(int pageNum) => PageControl?.SetSelectedPage(pageNum);

    public void SetScrollDirection(GridScrollDirection direction) => _scrollDirection = direction;

    private static void DestroyViews(List<TItemView>? views)
    {
        if (views is null)
        {
            return;
        }
        foreach (var view in views)
        {
            // A view may already have been destroyed elsewhere, for instance along with its
            // parent, while the list still refers to it.
            if (IsAlive(view)) DestroyImmediate(view.GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // Cancels before disposing, so running tweens do not go on against a destroyed grid.
        _cancellationSource.Cancel();
        _cancellationSource.Dispose();
    }
}

/// <summary>The dot row of a paged grid: shown from two pages on, the selected page's dot lit.</summary>
public sealed class KSPageControlView : ScriptBehaviour
{
    public const int InitialSelectedPageNum = 0;
    public const int MinimumPageCountToDisplayPageControl = 2;

    public List<Image> PageListImages { get; } = new();

    /// <summary>Creates one dot under the container.</summary>
    public Func<RectTransform, Image>? PageControlPrefab { get; set; }
    public RectTransform? PageControlContainer { get; set; }
    public Sprite? SelectedPageImage { get; set; }
    public Sprite? NotSelectedPageImage { get; set; }
    public Color SelectedColor { get; set; } = Color.White;
    public Color NotSelectedColor { get; set; } = Color.White;

    /// <summary>
    /// Gives -1 when no dot is lit. Both colours default to white, so the two sprites must differ
    /// unless the colours do; otherwise the first dot matches.
    /// </summary>
    public int SelectedIndex => PageListImages.FindIndex(i => i.Color == SelectedColor && ReferenceEquals(i.Sprite, SelectedPageImage));

    /// <summary>
    /// Discards the old dots even when none replace them: a count of 0 or 1, or a missing prefab,
    /// leaves the row empty.
    /// </summary>
    public void SetPageCount(int pageCount)
    {
        ResetPageControl();
        if (pageCount < MinimumPageCountToDisplayPageControl || PageControlPrefab is null)
        {
            return;
        }
        var container = PageControlContainer ?? RectTransform;
        for (int i = 0; i < pageCount; i++)
        {
            PageListImages.Add(PageControlPrefab(container));
        }
        SetSelectedPage(InitialSelectedPageNum);
    }

    private void ResetPageControl()
    {
        var container = PageControlContainer ?? RectTransform;
        // Counts down because each destroyed child shortens the list. Everything under the
        // container goes, so it should hold nothing but dots.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(container.GetChild(i).GameObject);
        }
        PageListImages.Clear();
    }

    public void SetSelectedPage(int pageNum)
    {
        UnselectAll();
        // A grid with a single page has no dots, so this returns before the range check and logs
        // no warning.
        if (PageListImages.Count == 0)
        {
            return;
        }
        // A page outside the dots leaves them all unselected rather than failing the screen.
        if (pageNum < 0 || pageNum >= PageListImages.Count)
        {
            Log.Warning("Page " + pageNum + " has no dot.");
            return;
        }
        PageListImages[pageNum].Sprite = SelectedPageImage;
        PageListImages[pageNum].Color = SelectedColor;
    }

    private void UnselectAll()
    {
        foreach (var image in PageListImages)
        {
            image.Sprite = NotSelectedPageImage;
            image.Color = NotSelectedColor;
        }
    }
}

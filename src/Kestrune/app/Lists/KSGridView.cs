/*
 * Swaps one page of grid views for the next. The steps run in the order SetScrollDirection,
 * ClearAllItems, AddItem for each item, then AnimateItemReplace. Clearing moves the current views
 * to the leaving list, adding fills a fresh list, and animating sends the leaving views out before
 * its callback destroys them and brings in the new ones. The two lists and the cancellation source
 * are the state these steps share. The page buttons only forward clicks to callbacks, so choosing
 * a page is left to the caller.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The item views of one page of a grid under a grid layout, with page buttons and page dots; the
/// items of one page are replaced by those of the next with a short slide and fade.</summary>
public abstract class KSGridView<TItem, TItemView> : ScriptBehaviour where TItemView : Component, IAnimatedListItem
{
    private List<TItemView>? _leavingItemViewList;
    private List<TItemView> _itemViewList = new();
    private GridScrollDirection _scrollDirection = GridScrollDirection.None;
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

    /// <summary>
    /// Needs the buttons set beforehand and is to be called once, since each call adds further
    /// listeners. The callbacks are read at click time and may be assigned later.
    /// </summary>
    public virtual void Init()
    {
        PreviousPageButton?.OnClick.AddListener(() => OnClickItemPagePrevious?.Invoke());
        NextPageButton?.OnClick.AddListener(() => OnClickItemPageNext?.Invoke());
    }

    /// <summary>
    /// The scroll direction must be set before items are added: with None a view shows at once,
    /// otherwise it stays hidden until the callback of AnimateItemReplace.
    /// </summary>
    public void AddItem(TItem itemData)
    {
        var parent = GridLayout ?? RectTransform;
        var view = (GridPrefab ?? throw new InvalidOperationException("The grid has no item template."))(parent);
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
        AfterInstantiateItemView(itemData, view);
    }

    /// <summary>
    /// Runs last in AddItem, so the view is already parented and listed and, when a slide is due,
    /// inactive.
    /// </summary>
    protected abstract void AfterInstantiateItemView(TItem itemData, TItemView itemView);

    public virtual void ClearAllItems()
    {
        // Only one outgoing page is held, so views still leaving from an earlier change are
        // destroyed first.
        DestroyViews(_leavingItemViewList);
        _leavingItemViewList = _itemViewList;
        _itemViewList = new List<TItemView>();
        // Cancels the token given to earlier animations; the new source keeps that cancellation
        // from reaching the next ones.
        _cancellationSource.Cancel();
        _cancellationSource.Dispose();
        _cancellationSource = new CancellationTokenSource();
    }

    public void AnimateItemReplace()
    {
        var leaving = _leavingItemViewList ?? new List<TItemView>();
        var token = _cancellationSource.Token;
        KSGridAnimationHelper.AnimateItemLeavingBatchAsync(leaving.Cast<IAnimatedListItem>(), _scrollDirection, () =>
        {
            DestroyViews(_leavingItemViewList);
            _leavingItemViewList = null;
            // Follows the destruction of the outgoing views, so the two pages do not share the
            // grid layout while visible.
            DisplayAndAnimateButtons();
        }, token);
    }

    private void DisplayAndAnimateButtons()
    {
        var token = _cancellationSource.Token;
        foreach (var view in _itemViewList)
        {
            view.GameObject.SetActive(true);
            KSGridAnimationHelper.AnimateItemComing(view.AnimationTransform, view.CanvasGroup, _scrollDirection, token);
        }
    }

    public void SetPageCount(int pageCount)
    {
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
            if (IsAlive(view)) DestroyImmediate(view.GameObject);
        }
    }

    protected override void OnDestroy()
    {
        _cancellationSource.Cancel();
        _cancellationSource.Dispose();
    }
}

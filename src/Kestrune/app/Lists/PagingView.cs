/*
 * Loads items into three fixed pages and turns between them by drag or by call. Load is the
 * centre: it runs Init on first use, recounts the pages, raises the events and refills the pages
 * from the item pool. A drag passes through OnBeginDrag, OnDrag and OnEndDrag, after which
 * EndDragAt picks the spring-back or LoadAdjacentPage, which calls Load and slides the mover to 0.
 * Mover X 0 is the rest position, and _currentAnimation holds the running slide, which a new drag
 * or turn ends first. Subclasses supply the item count, Populate and InitInner.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A swipe pager over a list of items shown as pages of rows by columns. Only three pages exist: the current one
/// and its two neighbours, children of one moving container. A drag moves the container; on release it springs
/// back or turns one page, refills the three pages and slides them into place. Item views are pooled.
/// </summary>
public abstract class PagingView<TItem> : ScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    where TItem : PagingViewItem
{
    /// <summary>A release this far from the rest position (local units) or farther turns the page.</summary>
    public const float PageTurnThreshold = 100f;
    public const float SpringBackDurationSecs = 0.1f;
    public const float SlideDurationSecs = 0.4f;
    public const string MoverName = "Mover";

    private RectTransform? _rectTransform;
    private RectTransform? _mover;
    private Tween? _currentAnimation;
    private int _currentPage;
    /// <summary>
    /// Null until the first Load, which is how Load tells a first count from a changed one.
    /// </summary>
    private int? _numberOfPages;
    /// <summary>
    /// These objects keep their places; a page turn reloads their contents and shifts the mover
    /// instead of swapping them.
    /// </summary>
    private Page? _leftPage, _centerPage, _rightPage;
    /// <summary>
    /// Non-null only during an accepted drag; OnEndDrag tests it to ignore the end of a refused
    /// one.
    /// </summary>
    private Vector2? _dragStart;
    private ObjectPool<TItem>? _itemPool;
    private AudioClip? _swipeSoundEffect;
    private bool _isInitialized;
    private bool _isDragging;
    /// <summary>
    /// Measured once in Init; the page sizes, row sizes and PageStride all rest on these values.
    /// </summary>
    private float _width, _height;

    public UniEvent<int> OnNumberOfPagesChanged { get; } = new();
    public UniEvent<int> OnPageChanged { get; } = new();

    /// <summary>Creates one item view (the template); the pool calls it and then the view's OnCreate.</summary>
    public Func<TItem>? ItemPrefab { get; set; }

    /// <summary>
    /// Init builds rows, columns, padding and spacing into the pages, so set them before the first
    /// Load.
    /// </summary>
    public int NumberOfRows { get; set; } = 1;
    public int NumberOfColumns { get; set; } = 1;
    public LayoutPadding Padding { get; set; }
    public int VerticalSpacing { get; set; }
    public int HorizontalSpacing { get; set; }
    public bool CanLoop { get; set; } = true;
    public bool IsSwipeDisabled { get; set; }

    public int CurrentPage => _currentPage;
    public int? NumberOfPages => _numberOfPages;
    public float HeightWithoutPadding => _height - Padding.Top - Padding.Bottom;
    /// <summary>
    /// Height 420 with padding 10 above and below, spacing 10 and 4 rows gives (400 - 30) / 4 =
    /// 92.5.
    /// </summary>
    public float HeightPerRow => (HeightWithoutPadding - VerticalSpacing * (NumberOfRows - 1)) / NumberOfRows;
    public bool IsInitialized => _isInitialized;

    /// <summary>The moving container of the three pages (for tests and screens that animate it).</summary>
    public RectTransform? Mover => _mover;

    public float MoverX => _mover?.AnchoredPosition.X ?? 0f;

    /// <summary>
    /// Distance between the centres of neighbouring pages: width 600 and spacing 20 give 620.
    /// </summary>
    private float PageStride => _width + HorizontalSpacing;

    public abstract int NumberOfItems { get; }

    /// <summary>
    /// Runs once at the end of Init, when the pool and pages exist but before Load raises its
    /// events, so handlers subscribed here receive the first ones.
    /// </summary>
    protected abstract void InitInner();

    /// <summary>
    /// Fills a view with the item at the index. A pooled view may still show another item, so
    /// everything visible has to be set anew.
    /// </summary>
    protected abstract void Populate(int index, TItem entry);

    public void Init()
    {
        if (_isInitialized)
        {
            return;
        }
        _rectTransform = RectTransform;
        _width = _rectTransform.Rect.Width;
        _height = _rectTransform.Rect.Height;
        // The template is read when the pool creates a view, not here, so a missing one throws
        // only then.
        _itemPool = new ObjectPool<TItem>(() =>
        {
            var item = (ItemPrefab ?? throw new InvalidOperationException("The pager has no item template."))();
            item.OnCreate();
            return item;
        });
        var moverObject = new GameObject(MoverName);
        _mover = moverObject.Transform;
        _mover.SetParent(_rectTransform, worldPositionStays: false);
        _mover.SizeDelta = Vector2.Zero;
        _mover.AnchoredPosition = Vector2.Zero;
        _leftPage = new Page(this, _mover, -PageStride);
        _centerPage = new Page(this, _mover, 0f);
        _rightPage = new Page(this, _mover, PageStride);
        // Set before InitInner, so that a Load made there does not build the pages a second time.
        _isInitialized = true;
        InitInner();
    }

    /// <summary>
    /// Handles a single step past either end: with 5 pages, -1 becomes 4 and 5 becomes 0. It is no
    /// modulo, so 7 also becomes 0.
    /// </summary>
    public static int Wrap(int pageNumber, int numberOfPages)
    {
        if (pageNumber < 0) return numberOfPages - 1;
        return pageNumber < numberOfPages ? pageNumber : 0;
    }

    /// <summary>
    /// A part-filled page counts in full: 7 items at 2 rows by 3 columns make 2 pages. No items, or
    /// a grid without cells, make 0.
    /// </summary>
    public int CalculateNumberOfPages()
    {
        int perPage = NumberOfRows * NumberOfColumns;
        return perPage <= 0 ? 0 : (int)MathF.Ceiling(NumberOfItems / (float)perPage);
    }

    /// <summary>
    /// Yields lazily and stops at the last item: with 7 items and 6 per page, page 1 yields only
    /// index 6.
    /// </summary>
    public IEnumerable<int> GetItemIndicesForPage(int pageIndex)
    {
        int perPage = NumberOfRows * NumberOfColumns;
        int count = NumberOfItems;
        for (int i = 0; i < perPage; i++)
        {
            int index = pageIndex * perPage + i;
            if (index >= count) yield break;
            yield return index;
        }
    }

    public void Reload() => Load(CurrentPage, true);

    /// <summary>
    /// Count changes are announced even when notify is false, and ahead of the page change, so a
    /// listener such as a dot row knows its count before it is given a page. Both events come
    /// before the pages are refilled.
    /// </summary>
    public void Load(int pageIndex, bool notify)
    {
        Init();
        int n = CalculateNumberOfPages();
        if (_numberOfPages is null)
        {
            _numberOfPages = n;
            OnNumberOfPagesChanged.Invoke(n);
        }
        else if (_numberOfPages != n)
        {
            _numberOfPages = n;
            OnNumberOfPagesChanged.Invoke(n);
            // The requested page may no longer exist: page 3 of 4 becomes page 0 when the count
            // falls to 2. With an unchanged count the index is used as given.
            pageIndex = Wrap(pageIndex, n);
        }
        _currentPage = pageIndex;
        if (notify)
        {
            OnPageChanged.Invoke(pageIndex);
        }
        int stored = _numberOfPages.Value;
        if (stored < 2)
        {
            _leftPage!.Clear();
            _rightPage!.Clear();
        }
        else if (CanLoop)
        {
            // With exactly two pages both neighbours wrap to the same other page, so a drag either
            // way finds it.
            _leftPage!.LoadEntries(GetItemIndicesForPage(Wrap(pageIndex - 1, n)));
            _rightPage!.LoadEntries(GetItemIndicesForPage(Wrap(pageIndex + 1, n)));
        }
        else
        {
            // Without looping, the side beyond the first or last page stays empty.
            if (pageIndex - 1 < 0) _leftPage!.Clear(); else _leftPage!.LoadEntries(GetItemIndicesForPage(pageIndex - 1));
            if (pageIndex + 1 >= n) _rightPage!.Clear(); else _rightPage!.LoadEntries(GetItemIndicesForPage(pageIndex + 1));
        }
        _centerPage!.LoadEntries(GetItemIndicesForPage(pageIndex));
    }

    /// <summary>
    /// The direction is 1 for next and -1 for previous; it also serves as the sign of the mover's
    /// shift. Before the first Load no count is stored, so the early exit is passed over and the
    /// count is worked out here.
    /// </summary>
    public void LoadAdjacentPage(int direction, bool notify)
    {
        if (_numberOfPages is { } stored && stored < 2)
        {
            return;
        }
        if (_swipeSoundEffect is not null)
        {
            SoundManager.Instance.PlaySoundEffect(_swipeSoundEffect);
        }
        int count = _numberOfPages ?? CalculateNumberOfPages();
        int target = _currentPage + direction;
        if (CanLoop)
        {
            target = Wrap(target, count);
        }
        else if (target < 0 || target == count)
        {
            // No page lies beyond the end, so the mover goes back to rest and nothing is loaded.
            ReturnToDefaultPosition();
            return;
        }
        Load(target, notify);
        // Finishes an earlier slide, so that the shift below starts from its end and not from
        // halfway.
        _currentAnimation?.Complete();
        // After Load the centre page holds what the neighbour showed, so the mover jumps one
        // stride to keep the picture still. With stride 620, a release at -150 towards the next
        // page sets X to 470, just where the right page stood, and the slide to 0 starts there.
        SetMoverX(MoverX + PageStride * direction);
        _currentAnimation = AnimateMoverX(0f, SlideDurationSecs);
    }

    public void SetSwipeSoundEffect(AudioClip? soundEffect) => _swipeSoundEffect = soundEffect;

    public void EnableRowLayoutGroup(bool isEnabled)
    {
        foreach (var page in new[] { _centerPage, _rightPage, _leftPage })
        {
            page?.SetRowLayoutsEnabled(isEnabled);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsSwipeDisabled || CalculateNumberOfPages() < 2 || !_isInitialized)
        {
            return;
        }
        // Killed, not completed, so the mover stays where the pointer caught it.
        _currentAnimation?.Kill();
        _currentAnimation = null;
        _dragStart = RectTransform.WorldToLocal(eventData.PressPosition);
        _isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isDragging || _mover is null)
        {
            return;
        }
        // The pointer's delta is applied to the world position, while the limits below work on the
        // anchored X.
        _mover.Position += new Vector3(eventData.Delta.X, 0f, 0f);
        // One neighbour exists on each side, so a drag may go no farther than one stride.
        float x = Math.Clamp(MoverX, -PageStride, PageStride);
        if (!CanLoop)
        {
            // Without looping, the first page cannot be pulled right nor the last one left. X
            // stays 0 there, and the release springs back.
            if (_currentPage == 0 && x > 0) x = 0;
            if (_numberOfPages is { } count && _currentPage == count - 1 && x < 0) x = 0;
        }
        SetMoverX(x);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_dragStart is null)
        {
            return;
        }
        _isDragging = false;
        _dragStart = null;
        EndDragAt(MoverX);
    }

    /// <summary>The release step of a drag with the mover at <paramref name="x"/>.</summary>
    internal void EndDragAt(float x)
    {
        // At threshold 100, a release at 99 springs back, while one at -100 turns to the next
        // page.
        if (MathF.Abs(x) < PageTurnThreshold)
        {
            ReturnToDefaultPosition();
        }
        else
        {
            // Dragged left shows the next page, dragged right the previous one.
            LoadAdjacentPage(x < 0 ? 1 : -1, true);
        }
    }

    /// <summary>Puts the mover at <paramref name="x"/> as a drag would leave it (for tests and tours).</summary>
    internal void DragMoverTo(float x)
    {
        _currentAnimation?.Kill();
        _currentAnimation = null;
        SetMoverX(x);
    }

    private void ReturnToDefaultPosition() => _currentAnimation = AnimateMoverX(0f, SpringBackDurationSecs);

    private void SetMoverX(float x)
    {
        if (_mover is not null)
        {
            _mover.AnchoredPosition = _mover.AnchoredPosition with { X = x };
        }
    }

    /// <summary>
    /// Returns null before Init, when there is no mover to animate.
    /// </summary>
    private Tween? AnimateMoverX(float x, float duration)
    {
        if (_mover is not { } mover)
        {
            return null;
        }
        return Tweens.To(() => mover.AnchoredPosition.X, v => mover.AnchoredPosition = mover.AnchoredPosition with { X = v }, x, duration)
            .SetEase(Ease.OutQuad)
            .SetLink(GameObject);
    }

    /// <summary>Warns when the template does not fit one cell of a page.</summary>
    public void CheckPrefab()
    {
        // An exception from the template ends as a warning, so this check does not stop its
        // caller.
        try
        {
            if (ItemPrefab is null)
            {
                return;
            }
            var size = RectTransform.Rect;
            float width = GetExpectedDimensionForPrefab(size.Width, Padding.Left + Padding.Right, HorizontalSpacing, NumberOfColumns);
            float height = GetExpectedDimensionForPrefab(size.Height, Padding.Top + Padding.Bottom, VerticalSpacing, NumberOfRows);
            // Measuring takes a real copy. It bypasses the pool, so OnCreate is not called on it.
            var probe = ItemPrefab();
            var rect = probe.RectTransform.Rect;
            Destroy(probe.GameObject);
            if (rect.Width > width) Log.Warning($"Prefab width exceeds expected width of {width}");
            if (rect.Height > height) Log.Warning($"Prefab height exceeds height width of {height}");
        }
        catch (Exception exception)
        {
            Log.Warning(exception.ToString());
        }
    }

    /// <summary>
    /// Size 620 with padding 20 in total, spacing 15 and 3 items gives (620 - 20 - 30) / 3 = 190.
    /// </summary>
    public static float GetExpectedDimensionForPrefab(float size, float padding, float spacing, int numberOfItems) =>
        (size - padding - (numberOfItems - 1) * spacing) / numberOfItems;

    /// <summary>One page: rows of item views under a vertical layout.</summary>
    public sealed class Page
    {
        private readonly PagingView<TItem> _pagingView;
        /// <summary>
        /// Copied at construction, as the rows are, so later changes on the pager leave the shape
        /// of this page alone.
        /// </summary>
        private readonly int _numberOfColumns;
        private readonly RectTransform[] _rows;

        /// <summary>
        /// Reads the owner's measured width and height, so Init must have set them before it
        /// creates a page.
        /// </summary>
        public Page(PagingView<TItem> owner, RectTransform parent, float localX)
        {
            _pagingView = owner;
            _numberOfColumns = owner.NumberOfColumns;
            var page = new GameObject("Page");
            var t = page.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.SizeDelta = new Vector2(owner._width, owner._height);
            t.AnchoredPosition = new Vector2(localX, 0f);
            var layout = page.AddComponent<VerticalLayoutGroup>();
            // With control and expansion off, the layout places the rows but leaves them the sizes
            // set below.
            layout.ChildControlHeight = false;
            layout.ChildForceExpandHeight = false;
            layout.ChildControlWidth = false;
            layout.ChildForceExpandWidth = false;
            layout.Spacing = owner.VerticalSpacing;
            layout.Padding = owner.Padding;
            _rows = new RectTransform[Math.Max(0, owner.NumberOfRows)];
            for (int i = 0; i < _rows.Length; i++)
            {
                var row = new GameObject(string.Format("Row: {0}", i));
                row.Transform.SetParent(t, worldPositionStays: false);
                row.Transform.SizeDelta = new Vector2(owner._width - owner.Padding.Left - owner.Padding.Right, owner.HeightPerRow);
                var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
                rowLayout.ChildControlWidth = false;
                rowLayout.ChildControlHeight = false;
                rowLayout.ChildForceExpandWidth = false;
                rowLayout.ChildForceExpandHeight = false;
                rowLayout.Spacing = owner.HorizontalSpacing;
                _rows[i] = row.Transform;
            }
        }

        /// <summary>
        /// No reference to the page object is kept; it is reached as the parent of the first row,
        /// hence the exception when there are no rows.
        /// </summary>
        public RectTransform Transform => _rows.Length > 0 ? _rows[0].Parent! : throw new InvalidOperationException("A page without rows.");

        /// <summary>The item indices this page shows, in row order (for tests and tours).</summary>
        public IEnumerable<string> EntryNames => _rows.SelectMany(r => r.Children).Select(c => c.GameObject.Name);

        public void Clear()
        {
            var pool = _pagingView._itemPool!;
            foreach (var row in _rows)
            {
                // Runs backwards because detaching a view shortens the row's child list.
                for (int i = row.ChildCount - 1; i >= 0; i--)
                {
                    var child = row.GetChild(i);
                    // Children that are not item views stay in the row and do not enter the pool.
                    if (child.GameObject.GetComponent<TItem>() is not { } item)
                    {
                        continue;
                    }
                    item.GameObject.SetActive(false);
                    item.RectTransform.SetParent(null);
                    pool.Return(item);
                }
            }
        }

        /// <summary>
        /// Clearing first hands this page's own views back, so they can be rented again for the new
        /// entries.
        /// </summary>
        public void LoadEntries(IEnumerable<int> indices)
        {
            Clear();
            var pool = _pagingView._itemPool!;
            using var e = indices.GetEnumerator();
            foreach (var row in _rows)
            {
                for (int c = 0; c < _numberOfColumns; c++)
                {
                    // Fewer indices than cells, as on a short last page, leave the remaining cells
                    // without views.
                    if (!e.MoveNext())
                    {
                        return;
                    }
                    var view = pool.Rent();
                    view.RectTransform.SetParent(row, worldPositionStays: false);
                    view.RectTransform.LocalScale = Vector3.One;
                    view.GameObject.SetActive(true);
                    _pagingView.Populate(e.Current, view);
                    // EntryNames reads these names, so they must follow the index now shown; a
                    // reused view still bears its former name until here.
                    view.GameObject.Name = string.Format("Entry: {0}", e.Current);
                }
            }
        }

        public void SetRowLayoutsEnabled(bool isEnabled)
        {
            foreach (var row in _rows)
            {
                if (row.GameObject.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.Enabled = isEnabled;
            }
        }
    }

    public Page? LeftPage => _leftPage;
    public Page? CenterPage => _centerPage;
    public Page? RightPage => _rightPage;
}

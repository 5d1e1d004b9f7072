/*
 * Shows a long list through a small set of recycled rows. Reload is the entry point: it
 * initialises once, measures the template, sets the content's full height, jumps to the top and
 * runs UpdateList; later scroll changes run UpdateList alone. UpdateList works out the window of
 * row indices, parks rows outside it, sizes the spacer, adds missing rows and reports those
 * entering and leaving. Rows move between _visibleRows and _rowPool, and _previousPositionY
 * carries the position from one update to the next. Subclasses supply the item count and
 * OnPopulate.
 */
using System.Numerics;

namespace Kestrune;

/// <summary>
/// A vertically scrolling list for lists longer than the screen. Only the rows in a window about the viewport
/// exist; rows leaving it are parked and reused, and a spacer above them stands for the rows scrolled past, so
/// the scroll bar and the scrolling behave as if every row existed.
/// </summary>
public abstract class ScrollView<TPrefab> : ScriptBehaviour where TPrefab : class
{
    public const string SpacerTopName = "Spacer Top";
    public const string MissingLayoutMessage = "Content should have VerticalLayoutGroup!";
    public const string SizeFitterMessage = "Content should not have ContentSizeFitter!";
    public const string MovingUpMessage = "[ScrollView] moving up: bottom appears";

    private ScrollRect? _scrollRect;
    private RectTransform? _content;
    private RectTransform? _spacerTop;
    private VerticalLayoutGroup? _contentLayoutGroup;
    private int _numberOfRowsVisible;
    private float _rowHeight;
    private int _numberOfColumns;
    private int _totalNumberOfRows;
    private readonly List<ScrollViewRow> _visibleRows = new();
    /// <summary>
    /// Parked rows stay under the content, inactive and with their cells, until TakeRow wakes them.
    /// </summary>
    private readonly Queue<ScrollViewRow> _rowPool = new();
    private bool _isInitialized;
    /// <summary>
    /// The layout group's own gap, kept here because Init sets the group's spacing to 0.
    /// </summary>
    private float? _spacing;
    /// <summary>
    /// Null makes the next update count as a first one, which reports rows as entered without
    /// comparing positions.
    /// </summary>
    private float? _previousPositionY;
    private Vector2? _prefabSize;

    /// <summary>Creates one cell (the template) under the given row.</summary>
    public Func<RectTransform, GameObject>? Prefab { get; set; }

    public int ColumnSpacing { get; set; }

    /// <summary>Cells per row; 0 or less fits as many as the viewport's width holds.</summary>
    public int ItemsPerRow { get; set; }

    public int NumberOfRowsVisible => _numberOfRowsVisible;
    public float RowHeight => _rowHeight;
    public int NumberOfColumns => _numberOfColumns;
    public int TotalNumberOfRows => _totalNumberOfRows;
    public IReadOnlyList<ScrollViewRow> VisibleRows => _visibleRows;
    public int PooledRowCount => _rowPool.Count;
    public ScrollRect? ScrollRect => _scrollRect;

    public abstract int NumberOfItems { get; }

    /// <summary>
    /// Cells are reused, so this has to overwrite whatever the previous item left in them.
    /// </summary>
    protected abstract void OnPopulate(int index, TPrefab item);

    /// <summary>
    /// Called once the row is in place; the item is null when the cell has no TPrefab component.
    /// </summary>
    protected virtual void OnViewDidEnter(int index, TPrefab? item)
    {
    }

    /// <summary>
    /// Called before the update parks or refills rows, so the cells still hold the old item's data.
    /// </summary>
    protected virtual void OnViewDidExit(int index, TPrefab? item)
    {
    }

    protected virtual void OnCreateRow(GameObject rowObject)
    {
    }

    private float TopPadding => _contentLayoutGroup?.Padding.Top ?? 0f;
    private float BottomPadding => _contentLayoutGroup?.Padding.Bottom ?? 0f;
    private float Spacing => _spacing ?? 0f;
    private RectTransform Viewport => _content?.Parent ?? RectTransform;

    /// <summary>How far the list is scrolled down from its top.</summary>
    private float PositionY => _scrollRect?.ScrollOffset.Y ?? 0f;

    private float ViewportHeight => _scrollRect?.Viewport.Rect.Height ?? 0f;

    /// <summary>
    /// The flag counts on the first call only. As Reload passes false, a subclass that wants
    /// placeholder children removed must call this with true beforehand.
    /// </summary>
    protected void Init(bool clearContents)
    {
        if (_isInitialized)
        {
            return;
        }
        _isInitialized = true;
        _scrollRect = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("A scroll view needs a ScrollRect on its object.");
        _content = _scrollRect.Content ?? throw new InvalidOperationException("The scroll view's ScrollRect has no content.");
        if (clearContents)
        {
            for (int i = _content.ChildCount - 1; i >= 0; i--)
            {
                DestroyImmediate(_content.GetChild(i).GameObject);
            }
        }
        // Created after the clearing above, which would otherwise destroy it too.
        var spacer = new GameObject(SpacerTopName);
        spacer.Transform.SetParent(_content, worldPositionStays: false);
        _spacerTop = spacer.Transform;
        _spacerTop.SizeDelta = Vector2.Zero;
        _contentLayoutGroup = _content.GameObject.GetComponent<VerticalLayoutGroup>();
        if (_contentLayoutGroup is null)
        {
            Log.Error(MissingLayoutMessage);
        }
        // Reload sets the content's height for all rows, whereas a fitter would shrink it to the
        // few that exist.
        if (_content.GameObject.GetComponent<ContentSizeFitter>() is not null)
        {
            Log.Error(SizeFitterMessage);
        }
        _spacing ??= _contentLayoutGroup?.Spacing ?? 0f;
        // The gap from row to row becomes part of each row's height.
        if (_contentLayoutGroup is not null)
        {
            _contentLayoutGroup.Spacing = 0f;
        }
        // Scrolling changes which rows are shown, not their data, so rows already visible are not
        // filled again.
        _scrollRect.OnValueChanged.AddListener(_ => UpdateList(false));
    }

    public void Reload()
    {
        LayoutRebuilder.RebuildAll();
        Init(false);
        Precalculate();
        var content = _content!;
        // The last row has no gap below it, so one spacing is taken off: 4 rows of height 100,
        // spacing 10 included, need 390 plus padding.
        content.SizeDelta = new Vector2(content.SizeDelta.X, _rowHeight * _totalNumberOfRows - Spacing + TopPadding + BottomPadding);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        _scrollRect!.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1f;
        // Cleared after the jump to the top, because an update raised by that jump would store a
        // position again.
        _previousPositionY = null;
        UpdateList(true);
    }

    /// <summary>
    /// The size is kept after the first reading, so assigning another Prefab later does not change
    /// the row height. Init must have run, as the probe is created under the content.
    /// </summary>
    private Vector2 PrefabSize()
    {
        if (_prefabSize is { } known)
        {
            return known;
        }
        // The template's size, read once from a probe copy.
        var probe = (Prefab ?? throw new InvalidOperationException("The scroll view has no cell template."))(_content!);
        var size = probe.Transform.Rect.Size;
        // Removed at once, so the probe is not laid out among the rows.
        DestroyImmediate(probe);
        _prefabSize = size;
        return size;
    }

    private void Precalculate()
    {
        var template = PrefabSize();
        var viewport = Viewport.Rect;
        _rowHeight = template.Y + Spacing;
        // A partly visible row counts: viewport 500, top padding 20 and row height 100 give 4.8,
        // rounded up to 5.
        _numberOfRowsVisible = _rowHeight <= 0 ? 0 : (int)MathF.Ceiling((viewport.Height - TopPadding) / _rowHeight);
        // At least one column is kept even when the template is wider than the viewport, since the
        // row count below divides by this.
        _numberOfColumns = ItemsPerRow > 0 ? ItemsPerRow : Math.Max(1, (int)MathF.Floor(viewport.Width / template.X));
        _totalNumberOfRows = (int)MathF.Ceiling(NumberOfItems / (float)_numberOfColumns);
    }

    /// <summary>
    /// Rounds down, so a position within the top padding gives a negative row: (0 - 20) / 100
    /// becomes -1. Callers check for that or find no such row.
    /// </summary>
    public int GetRow(float position, float topPadding) => (int)MathF.Floor((position - topPadding) / _rowHeight);

    public RowChange GetRowChange(float currentPosition, float previousPosition)
    {
        float top = TopPadding;
        float h = ViewportHeight;
        return new RowChange(GetRow(previousPosition, top), GetRow(previousPosition + h, top),
            GetRow(currentPosition, top), GetRow(currentPosition + h, top));
    }

    /// <summary>
    /// Yields nothing for a row outside the window. Hidden cells of a part-filled last row are
    /// included, so an index can reach NumberOfItems or more.
    /// </summary>
    public IEnumerable<(int Index, TPrefab? Item)> GetChildrenInRow(int rowIndex)
    {
        var row = _visibleRows.Find(r => r.Index == rowIndex);
        if (row is null)
        {
            yield break;
        }
        var t = row.RectTransform;
        for (int p = 0; p < t.ChildCount; p++)
        {
            yield return (rowIndex * _numberOfColumns + p, t.GetChild(p).GameObject.GetComponent<TPrefab>());
        }
    }

    public void UpdateList(bool reloadVisibleItems)
    {
        // The row height is 0 until Reload has measured the template, and the divisions below need
        // a positive one.
        if (!_isInitialized || _rowHeight <= 0)
        {
            return;
        }
        float y = PositionY;
        RowChange? change = _previousPositionY is { } previous ? GetRowChange(y, previous) : null;
        _previousPositionY = y;
        // Exits are reported before rows are parked and entries after rows are added, because
        // GetChildrenInRow searches only the visible rows.
        CallViewDidExit(change);

        // At y 250 with top padding 20 and row height 100, c is 2.3 rounded up, 3. With 5 visible
        // rows the window runs from first 2 up to, but not including, last 8.
        int c = (int)MathF.Ceiling((y - TopPadding) / _rowHeight);
        int first = Math.Max(c - 1, 0);
        int last = c + _numberOfRowsVisible;

        // Backwards, so that RemoveAt does not shift rows still to be checked.
        for (int i = _visibleRows.Count - 1; i >= 0; i--)
        {
            var row = _visibleRows[i];
            // A row at exactly last is kept if it exists, though the loops below do not create one
            // there.
            if (row.Index < first || row.Index > last)
            {
                row.GameObject.SetActive(false);
                _rowPool.Enqueue(row);
                _visibleRows.RemoveAt(i);
            }
        }
        // Takes the room of the rows above the window, so row first lands at its true height: 200
        // for first 2 at row height 100.
        _spacerTop!.SizeDelta = new Vector2(0f, _rowHeight * first);
        if (reloadVisibleItems)
        {
            foreach (var row in _visibleRows)
            {
                row.UpdateSize(_scrollRect!, _rowHeight);
                PopulateData(row);
            }
        }
        // Adds rows below those in use, in rising order, so that each can go to the end of the
        // siblings. Rows missing above fail the index test and are left to the next loop.
        for (int index = first; index < last; index++)
        {
            if (HasRow(index)) continue;
            if (index >= HighestIndexInUse())
            {
                GetOrCreateRowAndPopulate(index).RectTransform.SetAsLastSibling();
            }
        }
        // Adds rows above those in use, in falling order, because each goes to the front: with row
        // 2 on top, row 1 is placed first and then row 0.
        for (int index = last - 1; index >= first; index--)
        {
            if (HasRow(index)) continue;
            if (index < LowestIndexInUse())
            {
                GetOrCreateRowAndPopulate(index).RectTransform.SetAsFirstSibling();
            }
        }
        // Rows put in front have displaced the spacer, which must lead for the layout to push the
        // rows down.
        _spacerTop.SetAsFirstSibling();
        CallDidEnter(change);
    }

    private bool HasRow(int index)
    {
        foreach (var row in _visibleRows)
        {
            if (row.Index == index) return true;
        }
        return false;
    }

    private int HighestIndexInUse()
    {
        // Starting from 0 lets the downward loop create any row when none is visible.
        int highest = 0;
        foreach (var row in _visibleRows) highest = Math.Max(highest, row.Index);
        return highest;
    }

    private int LowestIndexInUse()
    {
        // With no visible rows any index counts as lower, so the upward loop is not blocked.
        int lowest = int.MaxValue;
        foreach (var row in _visibleRows) lowest = Math.Min(lowest, row.Index);
        return lowest;
    }

    private ScrollViewRow GetOrCreateRowAndPopulate(int index)
    {
        var row = TakeRow();
        // Set before the filling, which derives the item indices from it.
        row.Index = index;
        row.UpdateSize(_scrollRect!, _rowHeight);
        _visibleRows.Add(row);
        PopulateData(row);
        return row;
    }

    private ScrollViewRow TakeRow()
    {
        if (_rowPool.Count > 0)
        {
            var row = _rowPool.Dequeue();
            row.GameObject.SetActive(true);
            return row;
        }
        return CreateRow();
    }

    private ScrollViewRow CreateRow()
    {
        var go = new GameObject("Row");
        var row = go.AddComponent<ScrollViewRow>();
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = ColumnSpacing;
        go.Transform.SetParent(_content, worldPositionStays: false);
        var prefab = Prefab ?? throw new InvalidOperationException("The scroll view has no cell template.");
        // The cell count is fixed when the row is made, so Precalculate has to set the column
        // count first. PopulateCell skips columns a reused row lacks.
        for (int i = 0; i < _numberOfColumns; i++)
        {
            var cell = prefab(go.Transform);
            if (cell.Transform.Parent != go.Transform)
            {
                cell.Transform.SetParent(go.Transform, worldPositionStays: false);
            }
        }
        OnCreateRow(go);
        return row;
    }

    private void PopulateData(ScrollViewRow row)
    {
        for (int column = 0; column < _numberOfColumns; column++)
        {
            PopulateCell(row, row.Index, column);
        }
    }

    private void PopulateCell(ScrollViewRow row, int rowIndex, int columnIndex)
    {
        if (columnIndex >= row.RectTransform.ChildCount)
        {
            return;
        }
        var cell = row.RectTransform.GetChild(columnIndex).GameObject;
        int index = rowIndex * _numberOfColumns + columnIndex;
        // Cells past the end are hidden, not removed, as the row may be reused: with 10 items in 3
        // columns, row 3 shows item 9 and hides two cells. Rows wholly past the end show none.
        if (index >= NumberOfItems)
        {
            cell.SetActive(false);
            return;
        }
        cell.SetActive(true);
        if (cell.GetComponent<TPrefab>() is { } item)
        {
            OnPopulate(index, item);
        }
    }

    /// <summary>
    /// Compares the edge rows only. When the top goes from 0 to 1 and the bottom from 5 to 6, row 0
    /// is reported as left; scrolling back reports row 6.
    /// </summary>
    private void CallViewDidExit(RowChange? rowChange)
    {
        if (rowChange is not { } change || change.HasNoChange)
        {
            return;
        }
        if (change.CurrentBottomRow < change.PreviousBottomRow)
        {
            ReportRow(change.PreviousBottomRow, enter: false);
        }
        if (change.PreviousTopRow < change.CurrentTopRow && change.PreviousTopRow >= 0)
        {
            ReportRow(change.PreviousTopRow, enter: false);
        }
    }

    /// <summary>
    /// Mirrors the exit step: for top 0 to 1 and bottom 5 to 6, row 6 is reported as entered.
    /// Without a previous position, as after Reload, the initial rows are reported instead.
    /// </summary>
    private void CallDidEnter(RowChange? rowChange)
    {
        if (rowChange is not { } change)
        {
            CallInitialDidEnter();
            return;
        }
        if (change.HasNoChange)
        {
            return;
        }
        if (change.PreviousBottomRow < change.CurrentBottomRow)
        {
            Log.Debug(MovingUpMessage);
            ReportRow(change.CurrentBottomRow, enter: true);
        }
        if (change.CurrentTopRow < change.PreviousTopRow && change.CurrentTopRow >= 0)
        {
            ReportRow(change.CurrentTopRow, enter: true);
        }
    }

    /// <summary>
    /// Counts from position 0, where Reload has put the list. Viewport 450, row height 100 and no
    /// padding give rows 0 to 4; with top padding the count starts at a negative row, which reports
    /// nothing.
    /// </summary>
    private void CallInitialDidEnter()
    {
        float top = TopPadding;
        int r0 = (int)MathF.Floor((0f - top) / _rowHeight);
        int rows = (int)MathF.Floor((ViewportHeight - top) / _rowHeight) + 1;
        for (int r = r0; r < r0 + rows; r++)
        {
            ReportRow(r, enter: true);
        }
    }

    private void ReportRow(int rowIndex, bool enter)
    {
        // The list is a snapshot, so a hook that changes the visible rows does not disturb this
        // loop.
        foreach (var (index, item) in GetChildrenInRow(rowIndex).ToList())
        {
            if (enter) OnViewDidEnter(index, item);
            else OnViewDidExit(index, item);
        }
    }

    /// <summary>The rows at the viewport's top and bottom edges before and after one scroll step.</summary>
    public readonly record struct RowChange(int PreviousTopRow, int PreviousBottomRow, int CurrentTopRow, int CurrentBottomRow)
    {
        /// <summary>
        /// True for small scroll steps that cross no row edge at the top or bottom, for which no
        /// hooks are called.
        /// </summary>
        public bool HasNoChange => PreviousTopRow == CurrentTopRow && PreviousBottomRow == CurrentBottomRow;
    }
}

/*
 * Sizes and places child rectangles in a row, a column or a grid, and can fit an object's own
 * rectangle to its content. A run over a group has to go in order: CalculateLayoutInputHorizontal,
 * SetLayoutHorizontal, CalculateLayoutInputVertical, SetLayoutVertical. The first call collects
 * the children into RectChildren, which the other three reuse, and the two calculate calls store
 * per-axis totals that rows and columns read back when they place. Child sizes come through
 * LayoutUtility, which also reads the totals of nested groups, so inner groups have to be
 * calculated before outer ones and placed after them. Changed settings are reported through
 * LayoutRebuilder.Mark.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Inner margins of a layout group, in reference units.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public static LayoutPadding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    /// <summary>
    /// Axis 0 is horizontal and axis 1 vertical throughout the layout code; the same number indexes
    /// the total arrays and the components of a Vector2.
    /// </summary>
    public float Start(int axis) => axis == 0 ? Left : Top;
    public float Total(int axis) => axis == 0 ? Horizontal : Vertical;
}

/// <summary>
/// Places the children of its object. Works in two passes per axis like every layout here: sizes are
/// gathered from the deepest groups upwards, then rectangles are set from the outermost group inwards, widths
/// before heights (so a wrapped text knows its width before it tells its height).
/// </summary>
public abstract class LayoutGroup : ScriptBehaviour, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Indexed by axis. The calculate passes fill these arrays and the size properties expose them
    /// to an outer group or a fitter, so until the first calculation they report 0.
    /// </summary>
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and only read by the later passes, so a child
    /// activated in between is not placed until the next horizontal calculation. LayoutChildren
    /// hands out this same list, so a reference kept by a caller changes with the next pass.
    /// </summary>
    protected readonly List<RectTransform> RectChildren = new();

    private LayoutPadding _padding;

    public LayoutPadding Padding { get => _padding; set => SetInput(ref _padding, value); }

    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => _childAlignment; set => SetInput(ref _childAlignment, value); }

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    /// <summary>
    /// One below the default priority of LayoutElement (1), so an explicit size on the same object
    /// overrides the computed total, while an element value of -1 is skipped and lets the total
    /// through.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>
    /// A subclass that overrides this has to call the base method, or the registration made here is
    /// lost.
    /// </summary>
    protected override void OnEnable() => LayoutRebuilder.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    protected override void OnDestroy() => LayoutRebuilder.Unregister(this);

    /// <summary>Sets a setting of the group, marking its layout when the value changes.</summary>
    protected void SetInput<T>(ref T field, T value)
    {
        // Writing an equal value returns before Mark, so code that assigns the same setting
        // repeatedly does not ask for a new layout each time.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LayoutRebuilder.Mark(this);
    }

    /// <summary>
    /// Overrides have to call this before they compute totals, because the totals are summed over
    /// the list built here. The order of the transform's children becomes the placement order.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = RectTransform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy || LayoutUtility.IgnoresLayout(child)) continue;
            RectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>The children the group places (active, not ignoring layout), as of the last pass.</summary>
    public IReadOnlyList<RectTransform> LayoutChildren => RectChildren;

    /// <summary>
    /// Both calculate passes end here, each with its own axis, so the width totals stay intact
    /// while the heights are computed.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts on an axis after alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + Padding.Total(axis);
        float available = RectTransform.Rect.Size[axis];
        float surplus = available - required;
        // With a size of 200, paddings of 10 and 20 and content of 100, the surplus is 70, and
        // centred content starts at 10 + 70 * 0.5 = 45. The surplus turns negative when the
        // content is too large: left-aligned content then overflows at the far end, centred
        // content on both sides.
        return Padding.Start(axis) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the group's top-left edge on one axis, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        if (axis == 0)
        {
            // Both anchors go to the group's left edge, so that the position counts from that edge
            // and SizeDelta stands for the width itself rather than a difference from the parent's
            // width.
            child.AnchorMin = child.AnchorMin with { X = 0 };
            child.AnchorMax = child.AnchorMax with { X = 0 };
            var sd = child.SizeDelta;
            // The local copy is updated as well, because the next line needs the new width to find
            // the pivot.
            if (size is { } s) child.SizeDelta = sd = sd with { X = s };
            // AnchoredPosition locates the pivot, not the edge: a child 80 wide with pivot 0.5 and
            // its left edge at 30 gets 30 + 80 * 0.5 = 70.
            child.AnchoredPosition = child.AnchoredPosition with { X = pos + sd.X * child.Pivot.X };
        }
        else
        {
            child.AnchorMin = child.AnchorMin with { Y = 0 };
            child.AnchorMax = child.AnchorMax with { Y = 0 };
            var sd = child.SizeDelta;
            if (size is { } s) child.SizeDelta = sd = sd with { Y = s };
            child.AnchoredPosition = child.AnchoredPosition with { Y = pos + sd.Y * child.Pivot.Y };
        }
    }

    /// <summary>The group's size changed hands: lays it out at once rather than at the end of the frame.</summary>
    public void ForceRebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);
}

/// <summary>Shared by the horizontal and vertical groups: children in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;

    public float Spacing { get => _spacing; set => SetInput(ref _spacing, value); }

    private bool _childForceExpandWidth = true;

    /// <summary>Let spare room stretch the children along the axis.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => SetInput(ref _childForceExpandWidth, value); }

    private bool _childForceExpandHeight = true;

    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => SetInput(ref _childForceExpandHeight, value); }

    private bool _childControlWidth = true;

    /// <summary>Set the children's sizes (from their min, preferred and flexible sizes); otherwise only place them.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => SetInput(ref _childControlWidth, value); }

    private bool _childControlHeight = true;

    public bool ChildControlHeight { get => _childControlHeight; set => SetInput(ref _childControlHeight, value); }

    private bool _reverseArrangement;

    /// <summary>Place the last child first.</summary>
    public bool ReverseArrangement { get => _reverseArrangement; set => SetInput(ref _reverseArrangement, value); }

    /// <summary>
    /// Computes the group's own totals on one axis. It has to use the same control and expand flags
    /// as SetChildrenAlongAxis, which divides the real size according to these totals.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = Padding.Total(axis);
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        // Starting from the padding means that a group without children still asks for room for
        // its margins.
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True on the cross axis: widths in a column (true ^ false) and heights in a row (false ^
        // true). There the largest child decides; along the main axis the children add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        for (int i = 0; i < count; i++)
        {
            GetChildSizes(RectChildren[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child, and the one after the last is taken back here.
        // Three children of 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190. With no
        // children no gap was added, hence the count check.
        if (!alongOtherAxis && count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Preferred must not fall below minimum, since SetChildrenAlongAxis interpolates between
        // the two totals and divides by their difference.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Turns the group's actual size into child positions on one axis. It relies on the totals from
    /// CalcAlongAxis for the same axis and on the group's rectangle having been set already.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Rect.Size[axis];
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - Padding.Total(axis);
            for (int i = 0; i < count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, another stops at its preferred size, and
                // neither goes below its minimum even if it then overflows. With size 200, padding
                // 20, min 50 and preferred 80, the result is 180 for a flexible child and 80
                // otherwise.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? Math.Max(min, size) : Math.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is aligned inside the required space. This does
                    // not align it twice: without forced expansion the required space equals the
                    // child's size and the offset is 0; with it the space normally fills the group
                    // and the start offset is just the padding.
                    float offsetInCell = (required - child.Rect.Size[axis]) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        float pos = Padding.Start(axis);
        float itemFlexibleMultiplier = 0;
        // Positive only when the group is larger than its preferred total; below that the flexible
        // multiplier stays 0 and the interpolation further down decides the sizes.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child the spare room stays empty and the whole row or column is
            // shifted by the alignment. GetStartOffset adds the padding itself, so it is taken out
            // of the total first. Otherwise the room is shared by weight: a surplus of 60 over
            // weights 1 and 2 gives a multiplier of 20, so the children grow by 20 and 40.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - Padding.Total(axis));
            else
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Tells how far the group has got from its minimum to its preferred total. For totals of
        // 200 and 400 and a size of 300 it is 0.5, so a child with min 40 and preferred 100 gets
        // 70. Below the minimum total it is clamped to 0 and the children overflow at their
        // minimum sizes. Equal totals skip the division by zero; min and preferred then coincide,
        // so 0 serves.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int n = 0; n < count; n++)
        {
            // Reversal only changes which child takes the next slot; positions still run from the
            // left or top, and the totals do not depend on the order.
            var child = RectChildren[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                // Here childSize is a cell: the child's current size plus its flexible share. A
                // child 50 wide in a cell of 80 is moved by 15 when centred.
                float offsetInCell = (childSize - child.Rect.Size[axis]) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so children that keep their size
            // still have the room given to them.
            pos += childSize + Spacing;
        }
    }

    /// <summary>
    /// Used by both the calculate and the set pass, so that the totals and the placed sizes follow
    /// the same rules. Preferred is at least min, and flexible is never negative because
    /// LayoutUtility returns 0 when no element has an opinion.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child offers its current size as both minimum and preferred, so it
            // is neither shrunk nor stretched towards another size.
            min = child.Rect.Size[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = Math.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the weight to at least 1 without lowering a larger one: a child with weight 3
        // still gets three times the share of a child that offered 0. For an uncontrolled child
        // this widens its cell only.
        if (forceExpand) flexible = Math.Max(flexible, 1);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Has to come first: CalcAlongAxis would otherwise add up the child list of the previous
        // pass.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // The true flag marks the vertical group, so on axis 0 the widest child sets the width,
        // while the heights on axis 1 are added up.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in cells of one size, filling rows (or columns) in reading order.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Inside the grid this name hides the engine's own Axis enum, which ContentSizeFitter uses.
    /// </summary>
    public enum Axis { Horizontal, Vertical }

    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100, 100);

    public Vector2 CellSize { get => _cellSize; set => SetInput(ref _cellSize, value); }

    private Vector2 _spacing;

    public Vector2 Spacing { get => _spacing; set => SetInput(ref _spacing, value); }

    private Axis _startAxis = Axis.Horizontal;

    /// <summary>Fill rows first (horizontal) or columns first (vertical).</summary>
    public Axis StartAxis { get => _startAxis; set => SetInput(ref _startAxis, value); }

    private ConstraintMode _constraint = ConstraintMode.Flexible;

    public ConstraintMode Constraint { get => _constraint; set => SetInput(ref _constraint, value); }

    /// <summary>
    /// Read only in the two fixed modes, where a value below 1 counts as 1.
    /// </summary>
    private int _constraintCount = 2;

    public int ConstraintCount { get => _constraintCount; set => SetInput(ref _constraintCount, value); }

    /// <summary>Columns in the last layout.</summary>
    public int ColumnCount { get; private set; }

    /// <summary>Rows in the last layout.</summary>
    public int RowCount { get; private set; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                minColumns = preferredColumns = Math.Max(1, ConstraintCount);
                break;
            case ConstraintMode.FixedRowCount:
                // The small subtraction keeps a rounding error in the quotient from adding a
                // column: 6 children in 2 rows give 2.999, rounded up to 3, while 7 give 3.499 and
                // so 4.
                minColumns = preferredColumns = (int)Math.Ceiling(count / (float)Math.Max(1, ConstraintCount) - 0.001f);
                break;
            default:
                // A flexible grid can shrink to a single column but prefers a roughly square
                // shape: 10 children have a root of about 3.16, so 4 columns.
                minColumns = 1;
                preferredColumns = (int)Math.Ceiling(Math.Sqrt(count));
                break;
        }
        // The last column has no gap after it: 3 columns of 100 with spacing 10 take 330 - 10 =
        // 320 plus padding. The flexible size of -1 means no opinion, so LayoutUtility passes over
        // it.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                minRows = (int)Math.Ceiling(count / (float)Math.Max(1, ConstraintCount) - 0.001f);
                break;
            case ConstraintMode.FixedRowCount:
                minRows = Math.Max(1, ConstraintCount);
                break;
            default:
                // The width has to be final here, as it decides how many cells fit in a row. One
                // spacing is added because the last cell needs no gap: a width of 320 without
                // padding, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps such an
                // exact fit from being rounded down to 2.
                float width = RectTransform.Rect.Width;
                int perRow = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)Math.Ceiling(count / (float)perRow);
                break;
        }
        float minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        // Minimum and preferred are equal because cells have a fixed height and the number of rows
        // is already settled by this point.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Called once per axis. Each call works out the whole grid but moves the children on its own
    /// axis only, and the column and row counts left behind are those of the latest call.
    /// </summary>
    private void SetCells(int axis)
    {
        int count = RectChildren.Count;
        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                cellsX = Math.Max(1, ConstraintCount);
                // Integer division rounded up: 7 children in 3 columns need 7 / 3 = 2 full rows
                // and one more for the remainder.
                cellsY = count > cellsX ? count / cellsX + (count % cellsX > 0 ? 1 : 0) : 1;
                break;
            case ConstraintMode.FixedRowCount:
                cellsY = Math.Max(1, ConstraintCount);
                cellsX = count > cellsY ? count / cellsY + (count % cellsY > 0 ? 1 : 0) : 1;
                break;
            default:
                // A step of zero or less would make the division meaningless, so the number of
                // cells is treated as unlimited; the clamps below bring it down to what the
                // children need.
                cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)Math.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)Math.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }

        // perMainAxis is the number of cells before the fill order wraps, while actualX and
        // actualY cover only the cells in use. Two children in a grid with room for five columns
        // count as two columns, so the alignment centres those two rather than five mostly empty
        // cells.
        int perMainAxis, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(count / (float)perMainAxis));
        }
        if (count == 0)
        {
            actualX = actualY = 0;
        }
        ColumnCount = actualX;
        RowCount = actualY;

        var required = new Vector2(
            actualX * CellSize.X + Math.Max(0, actualX - 1) * Spacing.X,
            actualY * CellSize.Y + Math.Max(0, actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (StartAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 5 lands in column 2 of row 1. The row is not limited
                // to RowCount, so children beyond the rows that fit continue below them.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            var child = RectChildren[i];
            if (axis == 0)
                SetChildAlongAxis(child, 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            else
                SetChildAlongAxis(child, 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}

/// <summary>Sizes its own object to the sizes its content asks for (a text, or the layout group on it).</summary>
public sealed class ContentSizeFitter : ScriptBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    /// <summary>
    /// Starts as Unconstrained, the enum's first member, so a new fitter leaves the size alone
    /// until a mode is chosen.
    /// </summary>
    private FitMode _horizontalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => SetInput(ref _horizontalFit, value); }

    private FitMode _verticalFit;

    public FitMode VerticalFit { get => _verticalFit; set => SetInput(ref _verticalFit, value); }

    protected override void OnEnable() => LayoutRebuilder.Register(this);

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    protected override void OnDestroy() => LayoutRebuilder.Unregister(this);

    private void SetInput(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        LayoutRebuilder.Mark(this);
    }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    /// <summary>
    /// Reads the offered size from the same object and writes it to its rectangle, so a layout
    /// group there must have calculated this axis first. That group places its children from the
    /// same rectangle, so the fitter has to act before the group does. On the vertical axis a text
    /// measures its height against its current width, which is why the width is fitted first.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(RectTransform, axis) : LayoutUtility.GetPreferredSize(RectTransform, axis);
        RectTransform.SetSizeWithCurrentAnchors(axis == 0 ? Kestrune.Engine.Axis.Horizontal : Kestrune.Engine.Axis.Vertical, size);
    }
}

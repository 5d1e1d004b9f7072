using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Sizes a component offers to the layout groups around it; -1 means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among the elements on one object the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }

    /// <summary>Called before widths are read (bottom-up pass).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called before heights are read, after widths are set.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>Something that sets the rectangles of its object or its children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides the sizes an object offers to its layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : ScriptBehaviour, ILayoutElement
{
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;

    private bool _ignoreLayout;
    private int _layoutPriority = 1;

    /// <summary>When set, the layout group neither places nor measures this object.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { if (value != _ignoreLayout) { _ignoreLayout = value; LayoutRebuilder.Mark(this); } }
    }

    private void Set(ref float field, float value)
    {
        if (field == value)
            return;
        field = value;
        LayoutRebuilder.Mark(this);
    }

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>Minimum width and height together (tweened by list rows that grow into place).</summary>
    public Vector2 MinSize
    {
        get => new(_minWidth, _minHeight);
        set
        {
            Set(ref _minWidth, value.X);
            Set(ref _minHeight, value.Y);
        }
    }

    public Vector2 PreferredSize
    {
        get => new(_preferredWidth, _preferredHeight);
        set
        {
            Set(ref _preferredWidth, value.X);
            Set(ref _preferredHeight, value.Y);
        }
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set { if (value != _layoutPriority) { _layoutPriority = value; LayoutRebuilder.Mark(this); } }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reads the sizes an object offers, combining every layout element on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Read(rect, Size.MinWidth);

    public static float GetMinHeight(RectTransform rect) => Read(rect, Size.MinHeight);

    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetMinWidth(rect), Read(rect, Size.PreferredWidth));

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetMinHeight(rect), Read(rect, Size.PreferredHeight));

    public static float GetFlexibleWidth(RectTransform rect) => Read(rect, Size.FlexibleWidth);

    public static float GetFlexibleHeight(RectTransform rect) => Read(rect, Size.FlexibleHeight);

    /// <summary>True when a layout element on the object asks to be left out of layout groups.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    private enum Size { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    // The highest-priority element with an opinion (value >= 0) wins; on equal priority the largest value; none: 0.
    // Layout reads these for every child every frame, so nothing here allocates.
    private static float Read(RectTransform rect, Size size)
    {
        float result = 0;
        int priority = int.MinValue;
        // Indexed: an enumerator through the read-only list interface would be boxed on every call.
        var components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour { Enabled: false }) continue;
            float value;
            int p;
            switch (c)
            {
                case LayoutElement { IgnoreLayout: true }:
                    continue;
                case ILayoutElement e:
                    value = Of(e, size);
                    p = e.LayoutPriority;
                    break;
                // The engine's plain text and images offer their natural sizes, like the rich text does.
                case Text t:
                    value = size switch
                    {
                        Size.PreferredWidth => t.GetPreferredWidth(),
                        Size.PreferredHeight => t.GetPreferredHeight(t.RectTransform.Rect.Width),
                        Size.MinWidth or Size.MinHeight => 0,
                        _ => -1,
                    };
                    p = 0;
                    break;
                case Image { Sprite: { } sprite }:
                    value = size switch
                    {
                        Size.PreferredWidth => sprite.Width,
                        Size.PreferredHeight => sprite.Height,
                        Size.MinWidth or Size.MinHeight => 0,
                        _ => -1,
                    };
                    p = 0;
                    break;
                default:
                    continue;
            }
            if (value < 0) continue;
            if (p > priority)
            {
                result = value;
                priority = p;
            }
            else if (p == priority && value > result)
            {
                result = value;
            }
        }
        return result;
    }

    private static float Of(ILayoutElement e, Size size) => size switch
    {
        Size.MinWidth => e.MinWidth,
        Size.PreferredWidth => e.PreferredWidth,
        Size.FlexibleWidth => e.FlexibleWidth,
        Size.MinHeight => e.MinHeight,
        Size.PreferredHeight => e.PreferredHeight,
        _ => e.FlexibleHeight,
    };
}

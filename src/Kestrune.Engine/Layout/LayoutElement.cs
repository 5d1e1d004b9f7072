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

    /// <summary>When set, the layout group neither places nor measures this object.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get => _minWidth; set => _minWidth = value; }
    public float MinHeight { get => _minHeight; set => _minHeight = value; }
    public float PreferredWidth { get => _preferredWidth; set => _preferredWidth = value; }
    public float PreferredHeight { get => _preferredHeight; set => _preferredHeight = value; }
    public float FlexibleWidth { get => _flexibleWidth; set => _flexibleWidth = value; }
    public float FlexibleHeight { get => _flexibleHeight; set => _flexibleHeight = value; }

    /// <summary>Minimum width and height together (tweened by list rows that grow into place).</summary>
    public Vector2 MinSize
    {
        get => new(_minWidth, _minHeight);
        set { _minWidth = value.X; _minHeight = value.Y; }
    }

    public Vector2 PreferredSize
    {
        get => new(_preferredWidth, _preferredHeight);
        set { _preferredWidth = value.X; _preferredHeight = value.Y; }
    }

    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reads the sizes an object offers, combining every layout element on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Read(rect, static e => e.MinWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Read(rect, static e => e.MinHeight, 0);

    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetMinWidth(rect), Read(rect, static e => e.PreferredWidth, 0));

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetMinHeight(rect), Read(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Read(rect, static e => e.FlexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rect) => Read(rect, static e => e.FlexibleHeight, 0);

    /// <summary>True when a layout element on the object asks to be left out of layout groups.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        foreach (var c in rect.GameObject.Components)
            if (c is LayoutElement { Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    // The highest-priority element with an opinion (value >= 0) wins; on equal priority the largest value.
    private static float Read(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        foreach (var c in rect.GameObject.Components)
        {
            if (c is Behaviour { Enabled: false }) continue;
            ILayoutElement? element = c switch
            {
                ILayoutElement e => e,
                Text t => new TextElement(t),
                Image { Sprite: not null } i => new ImageElement(i),
                _ => null,
            };
            if (element is null) continue;
            if (element is LayoutElement { IgnoreLayout: true }) continue;
            float value = read(element);
            if (value < 0) continue;
            int p = element.LayoutPriority;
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

    // The engine's plain text and images offer their natural sizes, like the rich text does.
    private readonly struct TextElement(Text text) : ILayoutElement
    {
        public float MinWidth => 0;
        public float PreferredWidth => text.GetPreferredWidth();
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => text.GetPreferredHeight(text.RectTransform.Rect.Width);
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }

    private readonly struct ImageElement(Image image) : ILayoutElement
    {
        public float MinWidth => 0;
        public float PreferredWidth => image.Sprite?.Width ?? 0;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => image.Sprite?.Height ?? 0;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }
}

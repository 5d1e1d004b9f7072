/*
 * Sizes a list row to its viewport and keeps the object's name in step with its index.
 */
using System.Numerics;

namespace Kestrune;

/// <summary>One row of a recycling list: its cells side by side.</summary>
public sealed class ScrollViewRow : ScriptBehaviour
{
    private int _index;
    private RectTransform? _rectTransform;

    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            GameObject.Name = string.Format("Row: {0}", value);
        }
    }

    /// <summary>
    /// Looked up on first use, then served from the field.
    /// </summary>
    public new RectTransform RectTransform => _rectTransform ??= base.RectTransform;

    public void UpdateSize(ScrollRect scrollRect, float rowHeight)
    {
        var viewport = scrollRect.Content?.Parent ?? scrollRect.Viewport;
        // The scrollbar's width comes off: viewport 1000, scrollbar 20 gives 980.
        RectTransform.SizeDelta = new Vector2(viewport.Rect.Width - scrollRect.VerticalScrollbarWidth, rowHeight);
    }
}

/*
 * Keeps a row of dots in step with a page count and a current page. SetNumberOfPages has to come
 * first; it rebuilds the dots and relights the remembered page through SetPage, which repaints the
 * row on each change.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The dot row of a pager: one dot per page, the current one lit.</summary>
public sealed class PageIndicator : ScriptBehaviour
{
    public const string PagesNotSetMessage = "Number of pages not set.";

    /// <summary>
    /// Null until the first SetNumberOfPages, which lets SetPage tell a missing count from zero
    /// pages.
    /// </summary>
    private int? _numberOfPages;
    private int _page;
    private readonly List<Image> _indicators = new();

    /// <summary>Creates one dot under the given parent.</summary>
    public Func<RectTransform, Image>? IndicatorPrefab { get; set; }
    public Sprite? ActiveSprite { get; set; }
    public Sprite? InactiveSprite { get; set; }
    public Color ActiveColor { get; set; } = Color.White;
    public Color InactiveColor { get; set; } = Color.White;

    public IReadOnlyList<Image> Indicators => _indicators;
    public int Page => _page;

    /// <summary>The index of the lit dot, or -1.</summary>
    public int LitIndex => _indicators.FindIndex(i => ReferenceEquals(i.Sprite, ActiveSprite) && i.Color == ActiveColor);

    public void SetNumberOfPages(int pages)
    {
        _numberOfPages = pages;
        _indicators.Clear();
        for (int i = RectTransform.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(RectTransform.GetChild(i).GameObject);
        }
        if (IndicatorPrefab is { } prefab)
        {
            for (int i = 0; i < pages; i++)
            {
                var dot = prefab(RectTransform);
                dot.Enabled = true;
                dot.GameObject.SetActive(true);
                _indicators.Add(dot);
            }
        }
        // The page outlives the rebuild and is not clamped: page 4 with 3 new dots paints them all
        // inactive.
        SetPage(_page);
    }

    public void SetPage(int pageIndex)
    {
        if (_numberOfPages is not { } count)
        {
            // A page given before the count is dropped, not remembered for later.
            Log.Warning(PagesNotSetMessage);
            return;
        }
        _page = pageIndex;
        // Without a prefab there are no dots even when the count is 5, hence the second bound.
        for (int i = 0; i < count && i < _indicators.Count; i++)
        {
            bool active = i == pageIndex;
            _indicators[i].Sprite = active ? ActiveSprite : InactiveSprite;
            _indicators[i].Color = active ? ActiveColor : InactiveColor;
        }
    }
}

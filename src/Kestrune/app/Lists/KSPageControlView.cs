/*
 * Rebuilds a row of page dots from a page count and marks one of them by sprite and colour.
 * SetPageCount empties the container, creates the dots and lights the first, and SetSelectedPage
 * unlights the row before lighting one dot. No page number is stored, so SelectedIndex finds it
 * from how the dots look.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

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
    /// Gives -1 when no dot matches. If the selected and unselected looks are equal, the first dot
    /// matches whichever page was selected.
    /// </summary>
    public int SelectedIndex => PageListImages.FindIndex(i => i.Color == SelectedColor && ReferenceEquals(i.Sprite, SelectedPageImage));

    /// <summary>
    /// Each call puts the selection back to page 0, so a caller on another page has to select it
    /// again afterwards.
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
        // Runs backwards because removing a child at once shifts those after it. All children of
        // the container go, not just dots.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(container.GetChild(i).GameObject);
        }
        PageListImages.Clear();
    }

    public void SetSelectedPage(int pageNum)
    {
        UnselectAll();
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

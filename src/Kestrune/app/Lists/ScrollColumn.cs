using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A masked, vertically scrolling column of rows of their own heights (<see cref="Ui.ListRow"/>): the history and
/// box lists of received things. <see cref="Clear"/> drops the rows and <see cref="Refresh"/> lays out the new
/// ones from the top.
/// </summary>
public sealed class ScrollColumn
{
    private ScrollColumn(GameObject list, RectTransform content)
    {
        List = list;
        Content = content;
    }

    public GameObject List { get; }
    public RectTransform Content { get; }

    public static ScrollColumn Build(GameObject parent, string name, Vector2 centre, Vector2 size, float gap)
    {
        var list = Ui.Rect(parent, name, centre, size);
        // A mask without a softness of its own takes the tab wipe's wide soft edge, which fades the rows' ends.
        list.AddComponent<RectMask>().Softness = new Vector2(1f, 1f);
        Ui.Image(list, new Color(1f, 1f, 1f, 0f));
        var scroll = list.AddComponent<ScrollRect>();
        var content = new GameObject("Content", list.Transform).Transform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = gap;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        return new ScrollColumn(list, content);
    }

    public void Clear()
    {
        foreach (var child in Content.Children.ToList())
        {
            // Hidden at once, so the column lays out only the new rows while the old ones wait for their removal.
            child.GameObject.SetActive(false);
            EngineObject.Destroy(child.GameObject);
        }
    }

    public void Refresh()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, 0f);
    }
}

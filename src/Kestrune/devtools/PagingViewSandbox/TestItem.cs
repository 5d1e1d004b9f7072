using System.Globalization;
using Kestrune.Sandbox;

namespace Kestrune.DevTools;

/// <summary>A numbered dummy item of the widget sandboxes: its number, and a button that logs it.</summary>
public sealed class TestItem : PagingViewItem
{
    public const string HelloLog = "Hello : ";

    public RichText? Text { get; set; }
    public KSButton? Button { get; set; }

    /// <summary>Once, when the pager or the list makes the item.</summary>
    public override void OnCreate() => Button?.OnClick.AddListener(() => Log.Info(HelloLog + Text?.Value));

    public void Apply(int index)
    {
        if (Text is not null) Text.Value = index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A pager cell (the pager's pool calls <see cref="OnCreate"/>).</summary>
    public static TestItem PagerCell()
    {
        var (face, label) = ListWidgetPages.PagerCellFace();
        return Attach(face.GameObject, label);
    }

    /// <summary>A list row of the given width, ready for use.</summary>
    public static GameObject ListRow(float width)
    {
        var (face, label) = ListWidgetPages.ListCellFace(width);
        face.GameObject.AddComponent<KSButton>();
        Attach(face.GameObject, label).OnCreate();
        return face.GameObject;
    }

    private static TestItem Attach(GameObject face, RichText label)
    {
        var item = face.AddComponent<TestItem>();
        item.Text = label;
        item.Button = face.GetComponent<KSButton>();
        return item;
    }
}

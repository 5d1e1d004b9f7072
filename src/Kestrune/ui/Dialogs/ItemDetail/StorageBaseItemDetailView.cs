using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The detail body of an item: its view, name, grade and description.</summary>
public class StorageBaseItemDetailView : ItemWithNameView
{
    public Text? DescriptionText { get; set; }
    public RichText? InfoText { get; set; }

    public virtual StorageBaseItemDetailView Init(AlchemyItemData item, int count)
    {
        if (DescriptionText is not null)
        {
            DescriptionText.Value = Localization.Instance?.GetItemDescription(item.Id) ?? $"item_description_{item.Id}";
        }
        base.Init(item, count);
        return this;
    }

    internal static T Build<T>(GameObject body) where T : StorageBaseItemDetailView, new()
    {
        var view = ItemViewBuilder.Build<T>(body, "Detail", new Vector2(400, 130), 180f);
        if (view.ItemNameText is { } name)
        {
            // The name has the body's width and one line: under the tile's width a long name took a second line
            // down onto the price line.
            name.RectTransform.Parent!.SizeDelta = new Vector2(760, name.RectTransform.Parent.SizeDelta.Y);
            name.Wrap = false;
        }
        var ink = new Color(0.25f, 0.17f, 0.1f);
        var info = Ui.Rect(body, "Info", new Vector2(400, 300), new Vector2(760, 60));
        view.InfoText = SharedUiArt.RichLabel(info, 36, ink);
        var description = Ui.Rect(body, "Description", new Vector2(400, 390), new Vector2(740, 120));
        view.DescriptionText = Ui.Label(description, "Text", "", 32, ink);
        view.DescriptionText.Wrap = true;
        return view;
    }
}

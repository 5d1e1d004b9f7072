/*
 * Writes the item-use arguments into the widgets that the scene builder assigned. A null body
 * changes nothing, and a widget that was not assigned is skipped.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogItemUseView : CommonDialogView<CommonDialogItemUseArgs>
{
    public Text? Message { get; set; }
    public Text? From { get; set; }
    public Text? To { get; set; }
    public Image? Item { get; set; }

    public override void DisplayBody(CommonDialogItemUseArgs? body)
    {
        if (body is null) return;
        // Both counts go through the same grouping helper, so they are formatted alike.
        if (From is not null) From.Value = Texts.Grouped(body.NumberOfItemsBefore);
        if (To is not null) To.Value = Texts.Grouped(body.NumberOfItemsAfter);
        if (Item is not null) Item.Sprite = ItemIconService.GetItemIcon(body.ItemId);
        if (Message is not null) Message.Value = body.Message;
    }
}

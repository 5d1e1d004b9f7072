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
        if (From is not null) From.Value = body.NumberOfItemsBefore.ToString("N0", CultureInfo.InvariantCulture);
        if (To is not null) To.Value = body.NumberOfItemsAfter.ToString("N0", CultureInfo.InvariantCulture);
        if (Item is not null) Item.Sprite = ItemIconService.GetItemIcon(body.ItemId);
        if (Message is not null) Message.Value = body.Message;
    }
}

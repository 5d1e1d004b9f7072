using System.Globalization;
using System.Numerics;
using Kestrune.Api;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// One received thing in a list row: its tile (icon, count, grade), its name, the message it came with and its date
/// line ("received on", or the expired mark). A long press on a crafted item's tile opens its details.
/// </summary>
public class ReceiveHistoryItemView : ItemWithNameView
{
    public const float TileSize = 120f;
    public const float TextLeft = 170f;

    private readonly IReceivedItemCountTextProvider _countTextProvider = new TrimDigitsItemCountTextProvider();

    public Text? HistoryDescriptionText { get; set; }
    public Text? HistoryDateText { get; set; }

    public override IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;

    /// <summary>The pattern of the date line; it takes the formatted date.</summary>
    protected virtual string ReceiveDateFormatKey => "present_received_date";

    public void Init(BaseItemData data, int count, string receiveMsg, string receiveDate, bool isExpired)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (HistoryDescriptionText is not null) HistoryDescriptionText.Value = receiveMsg ?? "";
        if (HistoryDateText is not null)
        {
            HistoryDateText.Value = isExpired ? Texts.Get("present_history_expired") : Localization.SafeFormat(Texts.Get(ReceiveDateFormatKey), receiveDate);
        }
        Init(data, count);
        ItemDetailButton?.RemoveAllLongPressListeners();
        if (data is AlchemyItemData alchemy) ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
    }

    /// <summary>A moment in the player's time zone, in the pattern of the texts ("present_box_date_format").</summary>
    public static string FormatDate(long unixSeconds)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), ApiResponseHandler.Services.LocalTimeZone());
        try
        {
            return local.ToString(Texts.Get("present_box_date_format"), CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return local.ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A row of a vertical list (<paramref name="content"/> lays it out) holding the view; the text column
    /// ends <paramref name="rightMargin"/> before the row's end, where a row may put its own controls.</summary>
    public static T CreateRow<T>(GameObject content, float width, float height, float rightMargin, bool dimmed = false)
        where T : ReceiveHistoryItemView, new()
    {
        var row = Ui.ListRow(content, "Row", height, dimmed ? Theme.RowFillDimmed : Theme.RowFill);
        var view = ItemViewBuilder.Build<T>(row, "Item", new Vector2(TextLeft / 2f, height / 2f), TileSize, withName: false);
        var textWidth = width - TextLeft - rightMargin;
        Text Line(string name, float y, float lineHeight, float size, Color color)
        {
            var part = Ui.Rect(row, name, new Vector2(TextLeft + textWidth / 2f, y), new Vector2(textWidth, lineHeight));
            var text = Ui.Label(part, "Text", "", size, color, TextAnchor.MiddleLeft);
            // Wrapped to the box and cut to its one line, so a long message ends in an ellipsis before the controls.
            text.Wrap = true;
            text.Overflow = TextOverflow.Ellipsis;
            return text;
        }
        // Each line's box is at least one line of its font tall, or the line would not fit and show only its ellipsis.
        view.ItemNameText = Line("Name", height * 0.24f, 62f, Theme.FontSize.Body, Theme.Ink);
        view.ItemNameText.Bold = true;
        view.HistoryDescriptionText = Line("Message", height * 0.54f, 50f, Theme.FontSize.Small, Theme.SoftInk);
        view.HistoryDateText = Line("Date", height * 0.81f, 50f, Theme.FontSize.Small, Theme.SoftInk);
        view.Row = row;
        return view;
    }

    /// <summary>The list row the view stands in.</summary>
    public GameObject? Row { get; private set; }
}

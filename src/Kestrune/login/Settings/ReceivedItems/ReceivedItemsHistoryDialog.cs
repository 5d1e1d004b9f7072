/*
 * Shows the player's received items in a scrolling panel over the settings menu. Build creates the
 * canvas, panel, masked list and close button and stores them on the component, so it has to run
 * before DisplayPresentHistory. DisplayPresentHistory replaces the rows with those of the given
 * list, and AddRow turns each item into a name with its amount, a date or expired note, and a
 * message. Filling does not change visibility: a caller fills the dialog, then calls Show. Closing
 * only hides it, so the rows stay until the next fill.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.Masterdata;
using ReceivedItem = Kestrune.Api.ResponseSchema.ReceivedItemsHistoryResponse.ReceivedItem;

namespace Kestrune.Settings;

/// <summary>The received-items history over the settings menu: newest first, what came, how many, from where and when.</summary>
public sealed class ReceivedItemsHistoryDialog : ScriptBehaviour
{
    /// <summary>Above the persistent bars (the footer), under the common dialogs.</summary>
    public const int SortingOrder = 250;
    /// <summary>
    /// The step from one row's start to the next, gap included: a row is 150 - 12 = 138 high, so
    /// rows start at 0, 150, 300.
    /// </summary>
    private const float RowHeight = 150f;
    private const float RowGap = 12f;
    private static readonly Vector2 PanelSize = new(960f, 1400f);

    public RectTransform? Content { get; set; }
    public Text? EmptyText { get; set; }
    public KSButton? CloseButton { get; set; }

    /// <summary>
    /// Taken from the sorted list, not from Content's children, which can still include old rows
    /// awaiting removal.
    /// </summary>
    public int RowCount { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void DisplayPresentHistory(IReadOnlyList<ReceivedItem> list)
    {
        // Without Content nothing changes: RowCount and the empty notice keep the values of the
        // last fill.
        if (Content is null)
        {
            return;
        }
        foreach (var child in Content.Children.ToList())
        {
            // Hidden at once, so the column lays out only the new rows while the old ones wait for their removal.
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        // Times 100, 300, 200 become 300, 200, 100. The sort is stable, so items with the same
        // time keep the order in which they arrived.
        var rows = list.OrderByDescending(r => r.received_at).ToList();
        foreach (var item in rows)
        {
            AddRow(Content, item);
        }
        RowCount = rows.Count;
        // Runs the layout now instead of later, so Content already has its new height when the
        // scroll position goes back to the start.
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, 0f);
        EmptyText?.GameObject.SetActive(rows.Count == 0);
    }

    private static void AddRow(RectTransform content, ReceivedItem item)
    {
        // 960 - 100 = 860, the list width that Build sets. Both subtract the same 100, so they
        // have to change together.
        float width = PanelSize.X - 100f;
        var row = Ui.ListRow(content.GameObject, "Row", RowHeight - RowGap,
            item.category == ReceivedPresentCategory.Expired ? Theme.RowFillDimmed : Theme.RowFill);

        var name = Ui.Rect(row, "Name", new Vector2(width * 0.25f + 20f, 42f), new Vector2(width * 0.5f, 60f));
        var nameText = Ui.Label(name, "Text", Localization.SafeFormat(Texts.Get("received_items_row_format"),
            ItemName(item), item.received_item_num.ToString(Constant.CommaSeparatedNumberFormat, CultureInfo.InvariantCulture)),
            38, Theme.Ink, TextAnchor.MiddleLeft);
        nameText.Bold = true;
        nameText.Wrap = false;
        nameText.Overflow = TextOverflow.Ellipsis;

        var when = Ui.Rect(row, "Date", new Vector2(width * 0.76f - 20f, 42f), new Vector2(width * 0.48f, 60f));
        // An expired item shows the notice in place of a date, so its received_at affects only the
        // sorting. The same category also picks the dimmed fill.
        var whenText = item.category == ReceivedPresentCategory.Expired
            ? Texts.Get("present_history_expired")
            : Localization.SafeFormat(Texts.Get("present_received_date"), FormatDate(item.received_at));
        var whenLabel = Ui.Label(when, "Text", whenText, 28, Theme.Ink, TextAnchor.MiddleRight);
        whenLabel.Wrap = false;
        whenLabel.Overflow = TextOverflow.Ellipsis;

        var message = Ui.Rect(row, "Message", new Vector2(width / 2f, 100f), new Vector2(width - 40f, 50f));
        var messageText = Ui.Label(message, "Text", item.message ?? "", 30, Theme.SoftInk, TextAnchor.MiddleLeft);
        messageText.Wrap = false;
        messageText.Overflow = TextOverflow.Ellipsis;
    }

    private static string ItemName(ReceivedItem item)
    {
        // Falls back to the bare id when no Localization exists, so a row can still be built.
        var texts = Localization.Instance;
        if (texts is null)
        {
            return item.received_item_id.ToString(CultureInfo.InvariantCulture);
        }
        return item.received_item_type switch
        {
            BaseItemType.Item => texts.GetItemName(item.received_item_id),
            BaseItemType.Gold => texts.GetCurrencyName(Currency.Gold),
            BaseItemType.GemsFree or BaseItemType.GemsPaid => texts.GetCurrencyName(Currency.Gems),
            BaseItemType.DecorationItem => Localization.Deco.GetItemName(item.received_item_id),
            BaseItemType.Experience => texts.GetShopExpName(),
            _ => item.received_item_id.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>In the player's own time zone.</summary>
    private static string FormatDate(long unixSeconds)
    {
        // The Unix value is a UTC instant and the conversion changes only its offset: 0 is 00:00
        // on 1 January 1970 in UTC and 09:00 in a UTC+9 zone.
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), ApiResponseHandler.Services.LocalTimeZone());
        return Localization.Instance?.GetFormattedDateTime(local) ?? local.ToString("u", CultureInfo.InvariantCulture);
    }

    public static ReceivedItemsHistoryDialog Build(GameObject parent)
    {
        var root = Ui.Stretched(parent, "ReceivedItemsHistory");
        var canvas = root.AddComponent<Canvas>();
        // A nested canvas otherwise sorts with its parent, and SortingOrder would have no effect.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var overlay = Overlay.Build(root, "Overlay", new Vector2(540f, 960f), PanelSize);
        var panel = overlay.Panel;
        Ui.Header(panel, PanelSize.X, "ui_settings_received_items");

        // The list is 1400 - 330 = 1070 high around y = 150 + 535 = 685, so it spans 150 to 1220
        // and leaves room for the header and the return button.
        var list = Ui.Rect(panel, "List", new Vector2(PanelSize.X / 2f, 150f + (PanelSize.Y - 330f) / 2f),
            new Vector2(PanelSize.X - 100f, PanelSize.Y - 330f));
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
        column.Spacing = RowGap;
        // Keeps spare height from being shared out among the rows. The fitter below then sizes
        // Content to its rows and gaps: three rows of 138 give 3 * 138 + 2 * 12 = 438.
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        var empty = Ui.TextLabel(list, "ui_received_items_empty", Theme.FontSize.Body, Theme.Ink);
        // Hidden until a fill has counted the rows, so the notice does not appear before there is
        // an answer.
        empty.GameObject.SetActive(false);

        var close = overlay.AddReturnButton(new Vector2(PanelSize.X / 2f, PanelSize.Y - 100f), "close");
        var dialog = root.AddComponent<ReceivedItemsHistoryDialog>();
        dialog.Content = content;
        dialog.EmptyText = empty;
        dialog.CloseButton = close;
        close.OnClick.AddListener(dialog.Hide);
        return dialog;
    }
}

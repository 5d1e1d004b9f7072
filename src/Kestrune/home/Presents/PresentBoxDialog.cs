/*
 * Builds the present box with Create and refills it on each Open, which drops the old rows and
 * makes one per present. Claims leave through OnClaimPresent and OnClaimAll; nothing is sent from
 * here. The outcome comes back through SetReceived, which updates one row, and
 * HandleClosePresentRewardDialog, which decides whether the box stays up. The rows keep the
 * PresentData objects given to Open, so a status changed on those objects is seen here too.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// The present box over the shop: a scrolling list with one row per present (its thing and count, message, claim-by
/// date and claim button, or the received mark; a long press on a crafted item opens its details), claim all, and
/// return. It closes itself after the reward dialog when nothing is left to claim.
/// </summary>
public sealed class PresentBoxDialog : ScriptBehaviour
{
    public const int SortingOrder = Theme.Order.StackedScreen + 50;
    public static readonly Vector2 PanelSize = new(980f, 1500f);
    public const float RowHeight = 170f;
    private const float RowGap = 14f;
    private static readonly Vector2 ListSize = new(PanelSize.X - 60f, 1010f);

    private readonly List<(PresentData Present, PresentBoxItemView View)> _rows = [];
    private ScrollColumn _list = null!;
    private GameObject _empty = null!;
    private KSButton _receiveAll = null!;

    public Action? OnClaimAll { get; set; }
    public Action<PresentData>? OnClaimPresent { get; set; }

    /// <summary>
    /// Reads the status of the present, not of its view. An expired present that was not received
    /// still counts as left, so it keeps the box open after the reward dialog.
    /// </summary>
    public bool IsUnclaimedPresentsLeft => _rows.Exists(r => !r.Present.IsReceived);
    public IReadOnlyList<PresentBoxItemView> PresentList => _rows.Select(r => r.View).ToList();
    public IReadOnlyList<KSButton> ClaimButtons => _rows.Select(r => r.View.ClaimButton).ToList();
    public KSButton ReceiveAllButton => _receiveAll;

    public static PresentBoxDialog Create()
    {
        var overlay = Overlay.BuildOnCanvas("PresentBox", SortingOrder, new Vector2(540f, 960f), PanelSize);
        var dialog = overlay.Root.AddComponent<PresentBoxDialog>();
        Ui.Header(overlay.Panel, PanelSize.X, "ui_home_present_box");
        // The list is placed by its centre: 170 + 1010 / 2 = 675, so it runs from 170 to 1180 and
        // ends just above the claim-all button, whose top is at 1240 - 55 = 1185.
        dialog._list = ScrollColumn.Build(overlay.Panel, "Presents", new Vector2(PanelSize.X / 2f, 170f + ListSize.Y / 2f), ListSize, RowGap);
        dialog._empty = Ui.Rect(overlay.Panel, "Empty", new Vector2(PanelSize.X / 2f, 500f), new Vector2(800f, 100f));
        Ui.TextLabel(dialog._empty, "ui_home_present_empty", Theme.FontSize.Body, Theme.SoftInk);
        dialog._receiveAll = Ui.Button(overlay.Panel, "ReceiveAll", new Vector2(PanelSize.X / 2f, PanelSize.Y - 260f), new Vector2(520f, 110f),
            ButtonStyle.Primary, "ui_home_present_receive_all");
        dialog._receiveAll.OnClick.AddListener(() => dialog.OnClaimAll?.Invoke());
        var close = overlay.AddReturnButton(new Vector2(PanelSize.X / 2f, PanelSize.Y - 110f));
        close.OnClick.AddListener(dialog.Hide);
        overlay.Outside.OnClick.AddListener(dialog.Hide);
        return dialog;
    }

    public void Open(IReadOnlyList<PresentData> presents)
    {
        ArgumentNullException.ThrowIfNull(presents);
        GameObject.SetActive(true);
        // List and _rows are emptied together; a row left in _rows from an earlier opening could
        // be the one SetReceived finds.
        _list.Clear();
        _rows.Clear();
        _empty.SetActive(presents.Count == 0);
        _receiveAll.GameObject.SetActive(presents.Count > 0);
        foreach (var present in presents)
        {
            var detail = present.PresentDetail;
            var row = PresentBoxItemView.Create(_list.Content.GameObject, ListSize.X, RowHeight);
            var shown = present;
            // Expiry is read once, as the row is built: a present that runs out while the box is
            // open keeps its look until the next Open, and RequestOpenSinglePresentAsync checks
            // again before sending.
            row.Init(present.PresentId, BaseItemInstanceProvider.GetBaseItemInstance(detail.present_detail_type, detail.present_detail_item_id ?? 0),
                detail.present_detail_num, present.PresentMessage, ReceiveHistoryItemView.FormatDate(present.ExpiredAt), present.IsReceived,
                present.IsExpired(), () => OnClaimPresent?.Invoke(shown));
            _rows.Add((present, row));
        }
        _list.Refresh();
    }

    public void SetReceived(PresentData present)
    {
        ArgumentNullException.ThrowIfNull(present);
        // Matches by id and changes only the view; PresentStatus is set by the caller, as
        // OpenPresentsAsync does before it raises OnPresentReceived. An id with no row is ignored.
        var index = _rows.FindIndex(r => r.Present.PresentId == present.PresentId);
        if (index >= 0) _rows[index].View.SetReceived(true);
    }

    public void HandleClosePresentRewardDialog()
    {
        if (!IsUnclaimedPresentsLeft) Hide();
    }

    public void Hide() => GameObject.SetActive(false);
}

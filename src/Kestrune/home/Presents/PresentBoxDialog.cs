using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// The present box over the shop: one row per present (its thing and count, message, claim-by date and claim
/// button, or the received mark), claim all, and return. It closes itself after the reward dialog when nothing is
/// left to claim.
/// </summary>
public sealed class PresentBoxDialog : ScriptBehaviour
{
    public const int SortingOrder = Theme.Order.StackedScreen + 50;
    public static readonly Vector2 PanelSize = new(980f, 1500f);
    private const float RowHeight = 170f;
    private const int MaxRows = 7;

    private readonly List<(PresentData Present, GameObject Row, KSButton Claim, GameObject Received)> _rows = [];
    private GameObject _grid = null!;
    private GameObject _empty = null!;
    private KSButton _receiveAll = null!;

    public Action? OnClaimAll { get; set; }
    public Action<PresentData>? OnClaimPresent { get; set; }

    public bool IsUnclaimedPresentsLeft => _rows.Exists(r => !r.Present.IsReceived);
    public IReadOnlyList<KSButton> ClaimButtons => _rows.Select(r => r.Claim).ToList();
    public KSButton ReceiveAllButton => _receiveAll;

    public static PresentBoxDialog Create()
    {
        var overlay = Overlay.BuildOnCanvas("PresentBox", SortingOrder, new Vector2(540f, 960f), PanelSize);
        var dialog = overlay.Root.AddComponent<PresentBoxDialog>();
        Ui.Header(overlay.Panel, PanelSize.X, "ui_home_present_box");
        dialog._grid = Ui.Rect(overlay.Panel, "Presents", new Vector2(PanelSize.X / 2f, 170f + MaxRows * RowHeight / 2f),
            new Vector2(PanelSize.X - 60f, MaxRows * RowHeight));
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
        foreach (var row in _rows) Destroy(row.Row);
        _rows.Clear();
        _empty.SetActive(presents.Count == 0);
        _receiveAll.GameObject.SetActive(presents.Count > 0);
        var width = _grid.Transform.SizeDelta.X;
        foreach (var present in presents.Take(MaxRows))
        {
            var row = Ui.Rect(_grid, "Present", new Vector2(width / 2f, _rows.Count * RowHeight + RowHeight / 2f), new Vector2(width, RowHeight - 14f));
            Ui.Panel(row, Theme.RowFill);
            var detail = present.PresentDetail;
            var item = ItemViewBuilder.Build<RewardItemWithNameView>(row, "Item", new Vector2(80f, (RowHeight - 14f) / 2f), 120f);
            item.Init(BaseItemInstanceProvider.GetBaseItemInstance(detail.present_detail_type, detail.present_detail_item_id ?? 0), detail.present_detail_num, false);
            Ui.Label(Ui.Rect(row, "Name", new Vector2(420f, 36f), new Vector2(460f, 50f)), "Name", present.PresentName, Theme.FontSize.Body, Theme.Ink,
                TextAnchor.MiddleLeft).Bold = true;
            Ui.Label(Ui.Rect(row, "Message", new Vector2(420f, 82f), new Vector2(460f, 44f)), "Message", present.PresentMessage, Theme.FontSize.Small,
                Theme.SoftInk, TextAnchor.MiddleLeft);
            var limit = Ui.FormattedLabel(Ui.Rect(row, "Limit", new Vector2(420f, 126f), new Vector2(460f, 40f)),
                present.IsExpired() ? "present_history_expired" : "present_receive_limit", Theme.FontSize.Small,
                present.IsExpired() ? Theme.Danger : Theme.SoftInk, TextAnchor.MiddleLeft);
            limit.SetArgs(FormatDate(present.ExpiredAt));
            var claim = Ui.Button(row, "Claim", new Vector2(width - 110f, (RowHeight - 14f) / 2f), new Vector2(190f, 96f), ButtonStyle.Primary,
                "ui_home_present_receive", Theme.FontSize.Small);
            var shown = present;
            claim.OnClick.AddListener(() => OnClaimPresent?.Invoke(shown));
            var received = Ui.Rect(row, "Received", new Vector2(width - 110f, (RowHeight - 14f) / 2f), new Vector2(190f, 96f));
            Ui.TextLabel(received, "present_received_mark", Theme.FontSize.Small, Theme.Primary).Bold = true;
            claim.GameObject.SetActive(!present.IsReceived);
            received.SetActive(present.IsReceived);
            _rows.Add((present, row, claim, received));
        }
    }

    /// <summary>The expiry in the player's local time, in the pattern of the texts.</summary>
    public static string FormatDate(long unixSeconds)
    {
        var local = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToLocalTime().DateTime;
        try
        {
            return local.ToString(Texts.Get("present_box_date_format"), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return local.ToString("yyyy/MM/dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetReceived(PresentData present)
    {
        ArgumentNullException.ThrowIfNull(present);
        var index = _rows.FindIndex(r => r.Present.PresentId == present.PresentId);
        if (index < 0) return;
        _rows[index].Claim.GameObject.SetActive(false);
        _rows[index].Received.SetActive(true);
    }

    public void HandleClosePresentRewardDialog()
    {
        if (!IsUnclaimedPresentsLeft) Hide();
    }

    public void Hide() => GameObject.SetActive(false);
}

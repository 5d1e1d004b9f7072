using System.Numerics;

namespace Kestrune.Home;

/// <summary>One present of the box: what it holds, its message, the claim-by date, and its claim button or, once
/// received, the received mark.</summary>
public sealed class PresentBoxItemView : ReceiveHistoryItemView
{
    public static readonly Vector2 ClaimSize = new(190f, 96f);

    public KSButton ClaimButton { get; private set; } = null!;
    public GameObject ReceivedMark { get; private set; } = null!;
    public string PresentId { get; private set; } = "";
    public bool IsReceived { get; private set; }

    protected override string ReceiveDateFormatKey => "present_receive_limit";

    public static PresentBoxItemView Create(GameObject content, float width, float height)
    {
        var view = CreateRow<PresentBoxItemView>(content, width, height, ClaimSize.X + 40f);
        var centre = new Vector2(width - ClaimSize.X / 2f - 20f, height / 2f);
        view.ClaimButton = Ui.Button(view.Row!, "Claim", centre, ClaimSize, ButtonStyle.Primary, "ui_home_present_receive", Theme.FontSize.Small).WithGreyOut();
        view.ReceivedMark = Ui.Rect(view.Row!, "Received", centre, ClaimSize);
        // A mark is one line: a long one shrinks rather than break its word.
        Ui.TextLabel(view.ReceivedMark, "present_received_mark", Theme.FontSize.Small, Theme.Primary, wrap: false).Bold = true;
        return view;
    }

    public void Init(string presentId, BaseItemData item, int count, string message, string limitText, bool isReceived, bool isExpired,
        Action onReceive)
    {
        PresentId = presentId;
        Init(item, count, message, limitText, isExpired);
        if (isExpired && HistoryDateText is not null) HistoryDateText.Color = Theme.Danger;
        ClaimButton.OnClick.RemoveAllListeners();
        ClaimButton.OnClick.AddListener(() => onReceive());
        // An expired present cannot be claimed: its button looks it, and a press still says why (the expired toast).
        ClaimButton.SetIsGrayOut(isExpired);
        SetReceived(isReceived);
    }

    public void SetReceived(bool isReceived)
    {
        IsReceived = isReceived;
        ClaimButton.GameObject.SetActive(!isReceived);
        ReceivedMark.SetActive(isReceived);
    }
}

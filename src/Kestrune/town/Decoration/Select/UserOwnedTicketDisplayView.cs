/*
 * Shows a ticket count with its icon, and slides the panel from an offset to its laid-out place on
 * start.
 */
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>The player's tickets of the kind that pays for the shown category; it peeks out when the screen opens.</summary>
public sealed class UserOwnedTicketDisplayView : ScriptBehaviour
{
    public const float PeekOutDurationSecs = 0.6f;
    public const float PeekDistance = 139f;

    public Image? DecoTicketIcon { get; set; }
    public Text? TicketNumberLabel { get; set; }
    public DecorationTicketType ShownType { get; private set; }
    public int ShownCount { get; private set; }

    protected override void Start()
    {
        var rect = GameObject.Transform;
        // The resting place is read before the shift; read afterwards, the offset itself would
        // become the target. A panel laid out at Y 100 starts at 239 and returns to 100 in 0.6
        // seconds.
        var final = rect.AnchoredPosition.Y;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = final + PeekDistance };
        rect.AnchorPosYTo(final, PeekOutDurationSecs).SetLink(GameObject);
    }

    public void SetTicketCount(DecorationTicketType type, int count)
    {
        ShownType = type;
        ShownCount = count;
        if (TicketNumberLabel is not null) TicketNumberLabel.Value = Texts.Grouped(count);
        // The first row of this type gives the icon's item; without master data or a matching row,
        // id 0 is looked up.
        var itemId = MasterData.Instance?.decoTicketList.FirstOrDefault(t => t.deco_category_id == type)?.ticket_item_id ?? 0;
        if (DecoTicketIcon is not null) DecoTicketIcon.Sprite = ItemIconService.GetItemIcon(itemId);
    }
}

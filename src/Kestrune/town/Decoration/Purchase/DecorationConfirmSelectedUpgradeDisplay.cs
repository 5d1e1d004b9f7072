/*
 * Draws one upgrade in the till's list and reports when its tick box is changed. Build creates the
 * parts with empty texts, then Init fills them from the upgrade's data and starts listening to the
 * toggle. A player's tick plays a sound and goes out through OnToggleValueChanged, whereas
 * SetIsSelected sets the box silently from outside. The row keeps no commit state beyond the
 * toggle itself.
 */
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>One row of the till: the picture and name, the price (red with a note when it cannot be paid), the
/// new mark and the tick box.</summary>
public sealed class DecorationConfirmSelectedUpgradeDisplay : ScriptBehaviour
{
    public const string SelectSoundKey = "audioclip_8_tick_on";
    public const string UnselectSoundKey = "audioclip_9_tick_off";

    public Image? ItemIcon { get; set; }
    public Text? ItemNameLabel { get; set; }
    public Text? ValueLabel { get; set; }
    public Image? CurrencyIcon { get; set; }
    public GameObject? InsufficientCurrencyLabel { get; set; }
    public Toggle? Toggle { get; set; }
    public GameObject? NewIcon { get; set; }
    public Action<bool>? OnToggleValueChanged { get; set; }

    public DecorationAndShelfUpgradeBaseData? Row { get; private set; }
    public bool IsTicked => Toggle?.IsOn == true;
    public bool IsInsufficientShown => InsufficientCurrencyLabel?.ActiveSelf == true;
    public string ShownValue => ValueLabel?.Value ?? "";

    /// <summary>
    /// Fills a freshly built row. Call it once per row, since each call adds another listener to
    /// the toggle.
    /// </summary>
    public void Init(DecorationAndShelfUpgradeBaseData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Row = row;
        if (ValueLabel is not null)
        {
            // A price of 0 shows the "free" text instead of a number; other prices go through
            // DigitLimiter.
            ValueLabel.Value = row.PriceData.Value == 0 ? Texts.Get("market_free_item") : DigitLimiter.TrimDigits(row.PriceData.Value);
        }
        SetItemLabel(row);
        SetIcon(row);
        SetCurrencyIcon(row);
        // Only decorations can carry the new mark; for shelf and capacity levels the pattern fails
        // and the mark is hidden.
        NewIcon?.SetActive(row is DecorationData { IsNew: true });
        // Every row starts ticked. The value is set without notification and before the listener
        // is added, so filling the list makes no sound and reports no change.
        Toggle?.SetIsOnWithoutNotify(true);
        Toggle?.OnValueChanged.AddListener(TogglePlaySoundAndReportValueChanged);
        SetIsInsufficientCurrency(false);
    }

    /// <summary>
    /// Picks the name by the kind of upgrade. A decoration with id 12 looks up the text
    /// "decoitem_12", with the id written in the invariant culture so the key is the same in every
    /// locale. Levels join a caption and the level number. A new kind of upgrade needs its own case
    /// here, or the row throws.
    /// </summary>
    private void SetItemLabel(DecorationAndShelfUpgradeBaseData row)
    {
        if (ItemNameLabel is null) return;
        ItemNameLabel.Value = row switch
        {
            DecorationData decoration => Texts.Get("decoitem_" + decoration.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ShelfLvUpgradeData shelf => Texts.Get("shelf_lv_upgrade") + " " + Texts.Format("shop_lv_format", shelf.UpgradeLevel),
            CapacityLvUpgradeData capacity => Texts.Get("capacity_lv_upgrade") + " " + Texts.Format("shop_lv_format", capacity.UpgradeLevel),
            _ => throw new ArgumentOutOfRangeException("upgrade"),
        };
    }

    /// <summary>
    /// Decorations show their thumbnail from the atlas. Level upgrades have no picture: the sprite
    /// is cleared and a colour tells shelf levels from the rest.
    /// </summary>
    private void SetIcon(DecorationAndShelfUpgradeBaseData row)
    {
        if (ItemIcon is null) return;
        switch (row)
        {
            case DecorationData decoration:
                ItemIcon.SetSpriteFromSpriteAtlas(DecorationThumbnailService.AtlasName,
                    DecorationThumbnailService.GetDecorationIconName(decoration.Id, decoration.Category));
                break;
            case ShelfLvUpgradeData:
                ItemIcon.Sprite = null;
                ItemIcon.Color = Color.FromHex("#C79A66");
                break;
            default:
                ItemIcon.Sprite = null;
                ItemIcon.Color = Color.FromHex("#8FB3C9");
                break;
        }
    }

    private void SetCurrencyIcon(DecorationAndShelfUpgradeBaseData row)
    {
        if (CurrencyIcon is null) return;
        if (row.PriceData.Currency == Currency.DecoTickets)
        {
            // Tickets differ by decoration category, so the icon comes from the master data entry
            // for this row's ticket type, with item id 0 when there is none.
            var type = DecorationTicketHelper.GetTicketType(row.TicketCategory);
            CurrencyIcon.Sprite = ItemIconService.GetItemIcon(MasterData.Instance?.decoTicketList.FirstOrDefault(t => t.deco_category_id == type)?.ticket_item_id ?? 0);
        }
        else
        {
            CurrencyIcon.Sprite = ItemIconService.GetCurrencyIcon(row.PriceData.Currency);
        }
    }

    private void TogglePlaySoundAndReportValueChanged(bool value)
    {
        // Loading and playing the sound is not awaited, so a slow or failed load does not hold
        // back the report below.
        PlayAsync(value ? SelectSoundKey : UnselectSoundKey).LogExceptionsFromTaskAsync();
        OnToggleValueChanged?.Invoke(value);
    }

    private static async Task PlayAsync(string key) =>
        SoundManager.Instance.PlaySoundEffect(await KSAssetLoader.Instance.LoadAssetOnceAsync<Engine.Audio.AudioClip>(key));

    /// <summary>
    /// Shows or hides the note and colours the price to match. Init calls it with false, which also
    /// hides the note that Build leaves active.
    /// </summary>
    public void SetIsInsufficientCurrency(bool isInsufficient)
    {
        InsufficientCurrencyLabel?.SetActive(isInsufficient);
        if (ValueLabel is not null) ValueLabel.Color = isInsufficient ? Constant.UnavailableColor : Theme.Ink;
    }

    /// <summary>
    /// Sets the box without notification. With a normal set, a correction from the model would play
    /// the sound and come back to it as a new tick.
    /// </summary>
    public void SetIsSelected(bool isSelected) => Toggle?.SetIsOnWithoutNotify(isSelected);

    public static DecorationConfirmSelectedUpgradeDisplay Build(GameObject parent, Vector2 centre)
    {
        var go = Ui.Rect(parent, "Row", centre, new Vector2(940, 130));
        // The panels and images of the row take no raycasts, so they do not catch the pointer
        // ahead of what lies behind them.
        Ui.Panel(go, Theme.RowFill, raycastTarget: false);
        var row = go.AddComponent<DecorationConfirmSelectedUpgradeDisplay>();
        var iconBox = Ui.Rect(go, "Icon", new Vector2(80, 65), new Vector2(110, 110));
        row.ItemIcon = Ui.Image(iconBox, Color.White, raycastTarget: false);
        row.ItemIcon.PreserveAspect = true;
        row.NewIcon = Ui.Rect(go, "New", new Vector2(50, 20), new Vector2(76, 34));
        Ui.Panel(row.NewIcon, Theme.Danger, raycastTarget: false);
        Ui.TextLabel(row.NewIcon, "ui_new", Theme.FontSize.Tiny - 4, Theme.OnButton).Bold = true;
        row.ItemNameLabel = Ui.Label(Ui.Rect(go, "Name", new Vector2(350, 65), new Vector2(400, 100)), "Text", "", Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleLeft);
        row.CurrencyIcon = Ui.Image(Ui.Rect(go, "Currency", new Vector2(600, 50), new Vector2(50, 50)), Color.White, raycastTarget: false);
        row.CurrencyIcon.PreserveAspect = true;
        row.ValueLabel = Ui.Label(Ui.Rect(go, "Value", new Vector2(720, 50), new Vector2(180, 60)), "Text", "", Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleRight);
        row.ValueLabel.Bold = true;
        row.InsufficientCurrencyLabel = Ui.Rect(go, "Insufficient", new Vector2(680, 100), new Vector2(220, 36));
        Ui.TextLabel(row.InsufficientCurrencyLabel, "ui_deco_insufficient", Theme.FontSize.Tiny - 4, Constant.UnavailableColor).Bold = true;
        row.Toggle = Ui.CheckBox(go, "Tick", new Vector2(820, 65), 110, "market_free_item");
        // The check box comes with a caption that the row has no use for, so it is hidden; the
        // search starts from the toggle's parent, which must exist.
        row.Toggle.GameObject.Transform.Parent!.GameObject.Transform.Find("Caption")?.GameObject.SetActive(false);
        return row;
    }
}

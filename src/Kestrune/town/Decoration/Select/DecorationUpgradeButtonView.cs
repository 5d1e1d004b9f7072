using Kestrune.Engine.Assets;
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>
/// One button of the decoration lists (decorations, shelf levels): its picture, its price or the shop level it
/// opens at, the owned mark, the new and animated marks and the selection frame.
/// </summary>
public sealed class DecorationUpgradeButtonView : PagingViewItem
{
    public static readonly Color PurchasableColor = new(1, 1, 1, 1);
    public static readonly Color NotPurchasableColor = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color LockedTint = new(0, 0, 0, 0.5f);

    // The picture's square, and where a locked shelf level puts its lock (small, at the top) and its label (below
    // it), so the label stays readable; a decoration's lock sits over its dimmed thumbnail.
    private static readonly Vector2 IconCentre = new(118, 95);
    private static readonly Vector2 LockSize = new(90, 90);
    private static readonly Vector2 SmallLockCentre = new(118, 52);
    private const float SmallLockScale = 0.6f;
    // A shelf level's words stand on a plate at the foot of its picture, readable over it.
    private static readonly Vector2 ShelfLabelCentre = new(118, 140);
    private static readonly Vector2 ShelfLabelSize = new(220, 48);

    public KSButton? Button { get; set; }
    public GameObject? SelectionFrame { get; set; }
    public Image? UpgradeIcon { get; set; }
    public GameObject? LockedIcon { get; set; }
    public Image? CurrencyIcon { get; set; }
    public Text? ValueLabel { get; set; }
    public GameObject? IsOwnedLabel { get; set; }
    public GameObject? IsNewIcon { get; set; }
    public GameObject? IsAnimatedIcon { get; set; }
    public Text? ShelfUpgradeLabel { get; set; }
    public Action? OnClick { get; set; }
    public int Id { get; private set; }
    public DecorationAndShelfUpgradeBaseData? Data { get; private set; }

    public bool IsSelectedShown => SelectionFrame?.ActiveSelf == true;
    public bool IsOwnedShown => IsOwnedLabel?.ActiveSelf == true;
    public string ShownValue => ValueLabel?.GameObject.ActiveSelf == true ? ValueLabel.Value : "";

    public override void OnCreate()
    {
        SelectionFrame?.SetActive(false);
        Button?.OnClick.AddListener(() => OnClick?.Invoke());
    }

    public void Select(bool isSelected) => SelectionFrame?.SetActive(isSelected);

    public void Init(DecorationAndShelfUpgradeBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Id = data.Id;
        IsOwnedLabel?.SetActive(false);
        ValueLabel?.GameObject.SetActive(true);
        IsAnimatedIcon?.SetActive(false);
        IsNewIcon?.SetActive(data.IsNew);
        SetSoundEffect(data);
        if (data.IsLocked && !data.IsOwnedByUser) DisplayUnlockLevel(data.UnlockShopLevel);
        else DisplayPrice(data);
        LoadDecorationIcon(data);
        PlaceLockAndLabel(data is ShelfUpgradeBaseData && LockedIcon?.ActiveSelf == true);
    }

    /// <summary>A shelf level's words on one line of their plate, set smaller when long (wrapped, the second line
    /// ran out of the plate); the buttons are reused, so the size starts from the built one each time.</summary>
    private void ShowShelfLabel(string text)
    {
        if (ShelfUpgradeLabel is null) return;
        ShelfUpgradeLabel.FontSize = Theme.FontSize.Tiny;
        ShelfUpgradeLabel.Value = text;
        DecorationEffectOverviewView.FitOnOneLine(ShelfUpgradeLabel);
    }

    /// <summary>The buttons are reused from page to page, so every row sets both places again.</summary>
    private void PlaceLockAndLabel(bool lockAboveLabel)
    {
        if (LockedIcon is not null)
        {
            LockedIcon.Transform.AnchoredPosition = lockAboveLabel ? SmallLockCentre : IconCentre;
            LockedIcon.Transform.LocalScale = lockAboveLabel ? new Vector3(SmallLockScale, SmallLockScale, 1) : Vector3.One;
        }
        // The label fills its box, the box is what moves.
        if (ShelfUpgradeLabel?.RectTransform.Parent is { } box)
        {
            box.AnchoredPosition = ShelfLabelCentre;
            box.SizeDelta = ShelfLabelSize;
        }
    }

    private void SetSoundEffect(DecorationAndShelfUpgradeBaseData data)
    {
        var inactive = data.IsLocked || !data.IsCurrencyToPurchaseAvailable || (data is ShelfUpgradeBaseData && data.IsOwnedByUser);
        Button?.SetPlaySoundOnClick(inactive ? KSButton.KSButtonSoundType.InactiveSound : KSButton.KSButtonSoundType.ClickSound);
    }

    private void DisplayUnlockLevel(int level)
    {
        CurrencyIcon?.GameObject.SetActive(false);
        LockedIcon?.SetActive(true);
        if (UpgradeIcon is not null) UpgradeIcon.Color = LockedTint;
        if (ValueLabel is null) return;
        ValueLabel.Value = Texts.Format("shop_lv_format", level);
        ValueLabel.Color = Theme.Decoration.LockedText;
        ValueLabel.Alignment = TextAnchor.MiddleCenter;
    }

    private void DisplayPrice(DecorationAndShelfUpgradeBaseData data)
    {
        CurrencyIcon?.GameObject.SetActive(true);
        LockedIcon?.SetActive(false);
        if (UpgradeIcon is not null) UpgradeIcon.Color = Color.White;
        if (ValueLabel is not null)
        {
            if (data.PriceData.Value != 0)
            {
                ValueLabel.Value = DigitLimiter.TrimDigits(data.PriceData.Value);
                ValueLabel.Alignment = TextAnchor.MiddleRight;
                ValueLabel.Color = data.IsCurrencyToPurchaseAvailable ? Theme.Ink : Constant.UnavailableColor;
            }
            else
            {
                ValueLabel.Value = Texts.Get("market_free_item");
                ValueLabel.Alignment = TextAnchor.MiddleCenter;
                ValueLabel.Color = Theme.Ink;
            }
        }
        SetCurrencyIcon(data);
    }

    private void SetCurrencyIcon(DecorationAndShelfUpgradeBaseData data)
    {
        if (CurrencyIcon is null) return;
        if (data.PriceData.Currency == Currency.DecoTickets)
        {
            var type = DecorationTicketHelper.GetTicketType(data.TicketCategory);
            var itemId = MasterData.Instance?.decoTicketList.FirstOrDefault(t => t.deco_category_id == type)?.ticket_item_id ?? 0;
            CurrencyIcon.Sprite = ItemIconService.GetItemIcon(itemId);
        }
        else
        {
            CurrencyIcon.Sprite = ItemIconService.GetCurrencyIcon(data.PriceData.Currency);
        }
    }

    private void LoadDecorationIcon(DecorationAndShelfUpgradeBaseData data)
    {
        (ShelfUpgradeLabel?.RectTransform.Parent?.GameObject ?? ShelfUpgradeLabel?.GameObject)?.SetActive(data is ShelfUpgradeBaseData);
        switch (data)
        {
            case DecorationData decoration:
                IsAnimatedIcon?.SetActive(decoration.AnimationType != AnimationType.None);
                UpgradeIcon?.SetSpriteFromSpriteAtlas(DecorationThumbnailService.AtlasName,
                    DecorationThumbnailService.GetDecorationIconName(decoration.Id, decoration.Category));
                break;
            case ShelfLvUpgradeData shelf:
                if (UpgradeIcon is not null) UpgradeIcon.Sprite = ResourceLoader.Default.Load<Sprite>(CommonDialogUnlockDecoShopContentView.ShelfNumUpgradeIconName);
                ShowShelfLabel(Texts.Format("deco_shelf_lv_upgrade_effect_format", shelf.ShelfNumber));
                break;
            case CapacityLvUpgradeData capacity:
                if (UpgradeIcon is not null) UpgradeIcon.Sprite = ResourceLoader.Default.Load<Sprite>(CommonDialogUnlockDecoShopContentView.ShelfCapacityUpgradeIconName);
                ShowShelfLabel(Texts.Format("deco_capacity_lv_upgrade_effect_format", capacity.ShelfCapacity));
                break;
        }
        if (data is ShelfUpgradeBaseData && UpgradeIcon is not null)
        {
            // The upgrade's own picture (more shelves, bigger shelves), as the unlock dialog shows it.
            UpgradeIcon.Color = PurchasableColor;
        }
    }

    /// <summary>Drawn active (white) or inactive (grey): the shelf levels outside the range that can be bought now.</summary>
    public void SetActive(bool isActive)
    {
        if (UpgradeIcon is not null && Data is ShelfUpgradeBaseData) UpgradeIcon.Color = isActive ? PurchasableColor : NotPurchasableColor;
    }

    public void MarkAsOwned()
    {
        CurrencyIcon?.GameObject.SetActive(false);
        ValueLabel?.GameObject.SetActive(false);
        IsOwnedLabel?.SetActive(true);
    }

    /// <summary>Builds one button of the lists.</summary>
    public static DecorationUpgradeButtonView Build()
    {
        var go = new GameObject("DecorationButton");
        go.Transform.SizeDelta = new Vector2(236, 250);
        Ui.Panel(go, Theme.RowFill);
        var view = go.AddComponent<DecorationUpgradeButtonView>();
        view.Button = go.AddComponent<KSButton>();
        // The selection frame lies under the card's contents: drawn over them, its border cut the price's digits
        // and the NEW mark.
        view.SelectionFrame = Ui.Stretched(go, "Selected");
        var frame = Ui.Panel(view.SelectionFrame, new Color(1f, 0.72f, 0.1f, 1f), raycastTarget: false);
        frame.FillCenter = false;
        view.UpgradeIcon = Ui.Image(Ui.Rect(go, "Icon", IconCentre, new Vector2(150, 150)), Color.White, raycastTarget: false);
        view.UpgradeIcon.PreserveAspect = true;
        var plate = Ui.Rect(go, "Shelf", ShelfLabelCentre, ShelfLabelSize);
        Ui.Panel(plate, new Color(1f, 0.98f, 0.93f, 0.85f), raycastTarget: false);
        view.ShelfUpgradeLabel = Ui.Label(plate, "Text", "", Theme.FontSize.Tiny, Theme.Ink);
        view.ShelfUpgradeLabel.Bold = true;
        view.LockedIcon = Ui.Rect(go, "Locked", IconCentre, LockSize);
        // A padlock: its shackle over its body.
        var shackle = Ui.Rect(view.LockedIcon, "Shackle", new Vector2(45, 30), new Vector2(46, 50));
        Ui.Panel(shackle, new Color(0.25f, 0.25f, 0.25f, 0.9f), raycastTarget: false).FillCenter = false;
        Ui.Panel(Ui.Rect(view.LockedIcon, "Body", new Vector2(45, 62), new Vector2(70, 52)), new Color(0.25f, 0.25f, 0.25f, 0.9f), raycastTarget: false);
        var price = Ui.Rect(go, "Price", new Vector2(112, 210), new Vector2(196, 56));
        view.CurrencyIcon = Ui.Image(Ui.Rect(price, "Currency", new Vector2(28, 28), new Vector2(44, 44)), Color.White, raycastTarget: false);
        view.CurrencyIcon.PreserveAspect = true;
        view.ValueLabel = Ui.Label(Ui.Rect(price, "Value", new Vector2(112, 28), new Vector2(140, 56)), "Text", "", Theme.FontSize.Caption, Theme.Ink);
        view.ValueLabel.Bold = true;
        view.IsOwnedLabel = Ui.Rect(go, "Owned", new Vector2(118, 210), new Vector2(160, 48));
        Ui.Panel(view.IsOwnedLabel, Theme.Neutral, raycastTarget: false);
        Ui.TextLabel(view.IsOwnedLabel, "ui_deco_owned", Theme.FontSize.Tiny, Theme.OnButton).Bold = true;
        view.IsNewIcon = Ui.Rect(go, "New", new Vector2(190, 26), new Vector2(80, 38));
        Ui.Panel(view.IsNewIcon, Theme.Danger, raycastTarget: false);
        Ui.TextLabel(view.IsNewIcon, "ui_new", Theme.FontSize.Tiny, Theme.OnButton).Bold = true;
        view.IsAnimatedIcon = Ui.Rect(go, "Animated", new Vector2(34, 30), new Vector2(48, 40));
        Ui.Panel(view.IsAnimatedIcon, Theme.Accent, raycastTarget: false);
        Ui.Label(view.IsAnimatedIcon, "Play", "▶", Theme.FontSize.Tiny, Theme.OnButton);
        return view;
    }
}

/*
 * Draws one gem pack as a shop row and reports the tap on its buy button.
 * PurchaseGemsView.LoadData calls Build, which lays out the empty parts on a row from MakeRow,
 * then Init, which fills them from the offer, and last AnimateAppear. The row decides nothing
 * about the purchase: it hands its offer to the callback given to Init.
 */
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.PackageSaleWindow;

namespace Kestrune.PurchaseGems;

/// <summary>One gem pack: its icon, the gem name and count, and the buy button with the store price.</summary>
public sealed class GemsOfferView : GemsShopRow
{
    public const string IconSpriteKey = "receive_currency_2";

    /// <summary>Each pack's icon is the gem, drawn larger and in a richer tint the bigger the pack.</summary>
    public static readonly Color[] IconTints =
    [
        Color.White, new(0.75f, 0.9f, 1f), new(0.7f, 1f, 0.8f), new(1f, 0.85f, 0.6f), new(1f, 0.7f, 0.85f), new(0.85f, 0.7f, 1f),
    ];

    public Text? NameText { get; set; }
    public Text? CountText { get; set; }
    public LocalizedPriceTextView? PriceView { get; set; }
    public Image? Icon { get; set; }
    public KSButton? PurchaseButton { get; set; }

    public GemsOfferData? Offer { get; private set; }

    /// <summary>
    /// Runs once per row: it adds a click listener, so a second call would make one tap ask for the
    /// purchase twice.
    /// </summary>
    public void Init(GemsOfferData offer, Func<int, string> formatGemsCount, Action<GemsOfferData> onPurchase)
    {
        Offer = offer;
        if (NameText is not null) NameText.Value = Localization.Instance?.GetCurrencyName(Currency.Gems) ?? "currency_2";
        if (CountText is not null) CountText.Value = formatGemsCount(offer.GemsCountData.TotalCount);
        // Without a price the text stays as Build left it; LoadProductData only returns offers
        // that have one.
        if (offer.LocalizedPrice is { } price) PriceView?.SetPriceText(price);
        if (Icon is not null)
        {
            Icon.Sprite = ResourceLoader.Default.Load<Sprite>(IconSpriteKey);
            // The clamp keeps an icon id outside 0 to 5 from throwing: id 7 takes the last tint,
            // id -1 the first.
            Icon.Color = IconTints[Math.Clamp(offer.IconId, 0, IconTints.Length - 1)];
            // Replaces the 110 by 110 size from Build: id 0 gives 70, id 2 gives 90, id 5 and
            // above 120.
            var side = 70f + 10f * Math.Clamp(offer.IconId, 0, 5);
            Icon.RectTransform.SizeDelta = new Vector2(side, side);
        }
        PurchaseButton?.SetIsGrayOut(!offer.IsAvailable);
        PurchaseButton?.OnClick.AddListener(() => onPurchase(offer));
    }

    public static GemsOfferView Build(GameObject list, int index)
    {
        var h = GemOfferVerticalLayoutAnimationDataProvider.RowHeight;
        var w = GemOfferVerticalLayoutAnimationDataProvider.RowWidth;
        var view = MakeRow<GemsOfferView>(list, "GemsOffer" + index, h, Theme.RowFill);
        var row = view.GameObject;
        var icon = Ui.Rect(row, "Icon", new Vector2(90f, h / 2f), new Vector2(110f, 110f));
        view.Icon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.Icon.PreserveAspect = true;
        var name = Ui.Rect(row, "Name", new Vector2(330f, h / 2f - 32f), new Vector2(300f, 56f));
        view.NameText = Ui.Label(name, "Text", "", Theme.FontSize.Small, Theme.SoftInk, TextAnchor.MiddleLeft);
        var count = Ui.Rect(row, "Count", new Vector2(330f, h / 2f + 24f), new Vector2(300f, 70f));
        view.CountText = Ui.Label(count, "Text", "", Theme.FontSize.Title, Theme.Ink, TextAnchor.MiddleLeft);
        view.CountText.Bold = true;
        view.PurchaseButton = Ui.Button(row, "Buy", new Vector2(w - 170f, h / 2f), new Vector2(300f, 110f), ButtonStyle.Primary, "ui_package_sale_buy").WithGreyOut();
        // The price replaces the button's caption.
        var caption = view.PurchaseButton.Transform.Find("Label")!;
        // The caption's own children go off before the price is added under the same label; run
        // afterwards, this loop would switch the price off too.
        foreach (var child in caption.Children.ToList()) child.GameObject.SetActive(false);
        view.PriceView = LocalizedPriceTextView.Build(Ui.Stretched(caption.GameObject, "Price"), Theme.FontSize.Button, Theme.OnButton);
        return view;
    }
}

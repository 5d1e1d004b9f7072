/*
 * Builds the offerwall row as one wide button and leaves it without a listener;
 * PurchaseGemsView.LoadData adds that and starts the appear animation.
 */
using System.Numerics;

namespace Kestrune.PurchaseGems;

/// <summary>The row that opens the offerwall.</summary>
public sealed class GemsOfferWallOptionView : GemsShopRow
{
    public KSButton? OpenOfferwallButton { get; set; }

    public static GemsOfferWallOptionView Build(GameObject list)
    {
        var h = GemOfferVerticalLayoutAnimationDataProvider.RowHeight;
        var w = GemOfferVerticalLayoutAnimationDataProvider.RowWidth;
        var view = MakeRow<GemsOfferWallOptionView>(list, "Offerwall", h, Theme.RowFill);
        // Centred and 40 by 30 smaller than the row: 880 by 120 inside 920 by 150.
        view.OpenOfferwallButton = Ui.Button(view.GameObject, "OpenOfferwall", new Vector2(w / 2f, h / 2f), new Vector2(w - 40f, h - 30f),
            ButtonStyle.Secondary, "ui_gems_offerwall");
        return view;
    }
}

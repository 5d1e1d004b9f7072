using System.Numerics;

namespace Kestrune.PurchaseGems;

/// <summary>The last row: completes a purchase the store delivered but the game server has not credited yet.</summary>
public sealed class CompleteIncompletePurchaseView : GemsShopRow
{
    public const float Height = 120f;

    public KSButton? Button { get; set; }

    protected override IVerticalLayoutAnimationDataProvider DataProvider { get; } = new RecoveryRowDataProvider();

    /// <summary>The recovery row is lower than the pack rows.</summary>
    public sealed class RecoveryRowDataProvider : GemOfferVerticalLayoutAnimationDataProvider
    {
        public override Vector2 ElementSizeInitial => new(RowWidth, Height + 40f);
        public override Vector2 ElementSizeFinal => new(RowWidth, Height);
    }

    public static CompleteIncompletePurchaseView Build(GameObject list)
    {
        var w = GemOfferVerticalLayoutAnimationDataProvider.RowWidth;
        var view = MakeRow<CompleteIncompletePurchaseView>(list, "CompleteIncompletePurchase", Height, Theme.RowFill);
        view.Button = Ui.Button(view.GameObject, "Restore", new Vector2(w / 2f, Height / 2f), new Vector2(520f, Height - 24f),
            ButtonStyle.Secondary, "ui_gems_restore", Theme.FontSize.Caption);
        return view;
    }
}

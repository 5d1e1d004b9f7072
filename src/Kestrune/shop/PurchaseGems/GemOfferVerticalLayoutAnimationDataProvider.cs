using System.Numerics;

namespace Kestrune.PurchaseGems;

/// <summary>How the shop's pack and offerwall rows appear: one after another, 0.1 s apart, fading in while they settle to their height.</summary>
public class GemOfferVerticalLayoutAnimationDataProvider : IVerticalLayoutAnimationDataProvider
{
    public const float RowWidth = 920f;
    public const float RowHeight = 150f;

    public virtual Vector2 ElementSizeInitial => new(RowWidth, RowHeight + 20f);
    public virtual Vector2 ElementSizeFinal => new(RowWidth, RowHeight);
    public float DelayPerOrderSecs => 0.1f;
    public float FadeInDuration => 0.15f;
    public float MoveDurationSecs => 0.15f;
}

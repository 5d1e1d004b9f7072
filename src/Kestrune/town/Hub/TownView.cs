/*
 * Spreads the town's unlock flags and badge data over five place icons, each of which may be
 * missing. The three market shops share a dictionary keyed by ShopType, while the castle and the
 * decoration shop have their own properties. Lookups end in null-conditional calls, so a view
 * without places takes the same calls and does nothing.
 */
namespace Kestrune;

/// <summary>The town square's five places and their badges.</summary>
public class TownView : MainSceneView
{
    public Dictionary<ShopType, ShopIcon> Shops { get; } = new();
    public ShopIcon? Quest { get; set; }
    public ShopIcon? DecorationShop { get; set; }

    public KSButton? QuestButton => Quest?.ShopButton;
    public KSButton? NormalShopButton => Shops.GetValueOrDefault(ShopType.Water)?.ShopButton;
    public KSButton? PremiumShopButton => Shops.GetValueOrDefault(ShopType.Fire)?.ShopButton;
    public KSButton? LimitedShopButton => Shops.GetValueOrDefault(ShopType.Wood)?.ShopButton;
    public KSButton? DecoButton => DecorationShop?.ShopButton;

    public override void Init()
    {
    }

    /// <summary>
    /// Water takes the normal flag, Fire the premium one and Wood the limited one, the same pairing
    /// as the button properties above. A change to one must be made in the other, or a button would
    /// answer for another shop's lock.
    /// </summary>
    public void UnlockShops(TownUnlockArgs args)
    {
        Quest?.Init(args.IsQuestUnlocked);
        Shops.GetValueOrDefault(ShopType.Water)?.Init(args.IsNormalShopUnlocked);
        Shops.GetValueOrDefault(ShopType.Fire)?.Init(args.IsPremiumShopUnlocked);
        Shops.GetValueOrDefault(ShopType.Wood)?.Init(args.IsLimitedShopUnlocked);
        DecorationShop?.Init(args.IsDecorationShopUnlocked);
    }

    public void SetQuestBadge(NotificationBadgeData data) =>
        Quest?.Badge?.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayHighlightedCountOrNewIcon);

    public void SetShopBadge(ShopType shop, NotificationBadgeData data) =>
        Shops.GetValueOrDefault(shop)?.Badge?.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayExclamationBadgeOnly);

    public void SetDecoShopBadge(NotificationBadgeData data) =>
        DecorationShop?.Badge?.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayNewItemAndHighlightSum);
}

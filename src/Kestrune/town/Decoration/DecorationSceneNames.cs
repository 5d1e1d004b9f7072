namespace Kestrune.Decoration;

/// <summary>The decoration shop's scenes. They draw over the town (or the home) under the header, like the market.</summary>
public static class DecorationSceneNames
{
    public const string Decoration = "Decoration";
    public const string DecorationSelectUpgrade = "DecorationSelectUpgrade";
    public const string DecorationShelfUpgrade = "DecorationShelfUpgrade";
    public const string DecorationConfirmPurchase = "DecorationConfirmPurchase";

    /// <summary>The shopkeeper of the decoration shop, whose texts are "deco_{id}_…".</summary>
    public const int ShopkeeperId = 103;

    public static int SortingOrder(int depth) => TownSceneNames.ShopSortingOrder + depth;
}

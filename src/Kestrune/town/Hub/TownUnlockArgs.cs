namespace Kestrune;

/// <summary>Which of the town's five places can be entered now.</summary>
public readonly record struct TownUnlockArgs(bool IsQuestUnlocked, bool IsNormalShopUnlocked, bool IsPremiumShopUnlocked,
    bool IsLimitedShopUnlocked, bool IsDecorationShopUnlocked);

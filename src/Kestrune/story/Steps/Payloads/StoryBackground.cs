/*
 * Numbers the story backgrounds from 1 to 17 without gaps, so 0, the enum's default, names none of
 * them.
 */
namespace Kestrune.StoryScene;

public enum StoryBackground
{
    Shop = 1,
    Alchemy = 2,
    Town = 3,
    TeaRoom = 4,
    NormalMarket = 5,
    PremiumMarket = 6,
    LimitedMarket = 7,
    DecorationShop = 8,
    Castle = 9,
    River = 10,
    DeepForest = 11,
    Inferno = 12,
    Mountains = 13,
    MagicalRiver = 14,
    Jurassic = 15,
    Beach = 16,
    Monster = 17,
}

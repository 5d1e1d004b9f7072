/*
 * Selects the celebrated track: LevelUpModel.Open sets it and LevelUpView picks the layer template
 * by it.
 */
namespace Kestrune;

public enum LevelUpType
{
    Shop = 0,
    Alchemy = 1,
}

/*
 * Keeps the alchemy colours in two forms: Color with float channels from 0 to 1 for UI elements,
 * as in AlchemyWidgets.ElementColor, and SKColor with byte channels from 0 to 255 for SkiaSharp
 * drawing.
 */
using SkiaSharp;

namespace Kestrune.Alchemy;

/// <summary>The alchemy screens' own colours: the elements' and the cauldron's.</summary>
public static class AlchemyPalette
{
    public static readonly Color Fire = new(0.86f, 0.38f, 0.25f);
    public static readonly Color Water = new(0.27f, 0.52f, 0.84f);
    public static readonly Color Wood = new(0.36f, 0.62f, 0.3f);
    public static readonly Color InCauldron = new(0.08f, 0.84f, 1f);

    public static readonly SKColor CauldronBody = new(58, 46, 44);
    public static readonly SKColor CauldronRim = new(92, 76, 70);
    public static readonly SKColor Brew = new(110, 200, 220);
}

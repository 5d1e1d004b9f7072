using Kestrune.Engine;
using SkiaSharp;

namespace Kestrune.Alchemy;

/// <summary>The craft animation's two pictures, drawn once: the cauldron and a soft round glow (tinted by the image colour).</summary>
public static class AlchemyArt
{
    private static Sprite? _cauldron;
    private static Sprite? _glow;

    [ResetOnRun]
    private static void ResetRunState() => _cauldron = _glow = null;

    public static Sprite Cauldron => _cauldron ??= ArtCanvas.Draw("alchemy_cauldron", 384, 288, canvas =>
    {
        using var body = ArtCanvas.Fill(AlchemyPalette.CauldronBody);
        using var rim = ArtCanvas.Fill(AlchemyPalette.CauldronRim);
        using var brew = ArtCanvas.Fill(AlchemyPalette.Brew);
        canvas.DrawRect(new SKRect(60, 250, 110, 286), body);
        canvas.DrawRect(new SKRect(274, 250, 324, 286), body);
        canvas.DrawOval(new SKRect(32, 60, 352, 270), body);
        canvas.DrawOval(new SKRect(20, 36, 364, 104), rim);
        canvas.DrawOval(new SKRect(44, 46, 340, 94), brew);
    });

    public static Sprite Glow => _glow ??= ArtCanvas.Glow("alchemy_glow", 256, [SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 1f]);
}

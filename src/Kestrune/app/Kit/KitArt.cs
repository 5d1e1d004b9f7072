using Kestrune.Engine;
using Kestrune.Engine.Assets;
using SkiaSharp;

namespace Kestrune;

/// <summary>The kit's pictures. Panels, buttons and the spinner are the engine's placeholder art; only the tap
/// ring, which the placeholder art has no shape for, is drawn here.</summary>
public static class KitArt
{
    private static Sprite? _ring;
    private static Sprite? _spinner;
    private static Sprite? _panel;
    private static Sprite? _raisedPanel;

    [ResetOnRun]
    private static void ResetRunState() => _ring = _spinner = _panel = _raisedPanel = null;

    public static Sprite Ring => _ring ??= ArtCanvas.Square("tap_ring", 128, canvas =>
    {
        using var paint = ArtCanvas.Stroke(SKColors.White, 10);
        canvas.DrawCircle(64, 64, 54, paint);
    });

    public static Sprite Spinner => _spinner ??= ResourceLoader.Default.Load<Sprite>("spinner")
        ?? throw new InvalidOperationException("the placeholder art has no spinner");

    /// <summary>A white rounded panel with 9-slice borders, tinted by the image colour.</summary>
    public static Sprite Panel => _panel ??= FromPicture("panel", PlaceholderArt.Panel(SKColors.White, raised: false));

    /// <summary>The panel with a darker lower edge, so a button stands out of the panel it sits on.</summary>
    public static Sprite RaisedPanel => _raisedPanel ??= FromPicture("button", PlaceholderArt.Panel(SKColors.White, raised: true));

    private static Sprite FromPicture(string name, PlaceholderPicture picture) =>
        Sprite.Create(picture.Image, pivot: picture.Pivot, border: picture.Border, name: name);
}

using System.Numerics;

namespace Kestrune;

/// <summary>
/// Fits its rectangle to the part of the screen nothing of the device covers (a notch, rounded corners, a system
/// bar), once, when its screen initialises. The area is given in reference units of the screen's top-left space; the
/// desktop covers nothing, so there it is the whole screen and the rectangle is stretched over it.
/// </summary>
public sealed class SafeArea : ScriptBehaviour
{
    /// <summary>The screen's safe area (a platform with cut-outs plugs in here).</summary>
    public static Func<Rect> ScreenSafeArea { get; set; } = WholeScreen;

    private static Rect WholeScreen() => new(0f, 0f, Screen.ReferenceWidth, Screen.ReferenceHeight);

    [ResetOnRun]
    private static void ResetRunState() => ScreenSafeArea = WholeScreen;

    public void Init()
    {
        var area = ScreenSafeArea();
        float width = Screen.ReferenceWidth, height = Screen.ReferenceHeight;
        var rect = RectTransform;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchorMin = new Vector2(area.X / width, area.Y / height);
        rect.AnchorMax = new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
    }
}

using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;

namespace Kestrune.Decoration;

/// <summary>The white flash of a decoration that has just been set: its picture is pulled to white and let go in a second.</summary>
public static class DecorationExtensions
{
    public const float HighlightDurationSecs = 1.0f;
    public static readonly Color HighlightColor = new(1, 1, 1, 1);
    public static readonly Color HighlightEndColor = new(1, 1, 1, 0);

    /// <summary>Flashes <paramref name="graphic"/>; the flash dies with <paramref name="linkedObject"/>.</summary>
    public static Tween BlinkDecoration(this FillColorImage graphic, GameObject linkedObject)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Tweens.Kill(graphic);
        graphic.FillColor = HighlightColor;
        return Tweens.Runner.To(() => graphic.FillColor, c => graphic.FillColor = c, HighlightEndColor, HighlightDurationSecs)
            .SetTarget(graphic).SetLink(linkedObject);
    }

    public static Tween BlinkDecoration(this SkeletonGraphic graphic, GameObject linkedObject)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Tweens.Kill(graphic);
        graphic.FillColor = HighlightColor;
        return Tweens.Runner.To(() => graphic.FillColor, c => graphic.FillColor = c, HighlightEndColor, HighlightDurationSecs)
            .SetTarget(graphic).SetLink(linkedObject);
    }

    /// <summary>Stops a flash and shows the picture plain, so no flash goes on into the next scene.</summary>
    public static void ResetHighlight(this Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Tweens.Kill(graphic);
        switch (graphic)
        {
            case FillColorImage image: image.FillColor = Color.Clear; break;
            case SkeletonGraphic skeleton: skeleton.FillColor = Color.Clear; break;
        }
    }
}

namespace Kestrune.Login;

/// <summary>
/// Where the in-window banner rests: on nothing the player reads or taps. Looked for from just below the header
/// downwards, a step at a time; at each height the whole width first, then the right part beside a column of side
/// buttons (the home shop's shortcuts), then the left part. Where every place lies on something, the one that lies
/// on the fewest, the highest of those.
/// </summary>
public static class BannerPlacement
{
    public const float Height = 170f;
    public const float FullWidth = 1000f;
    /// <summary>The part beside a side column: the home shop's shortcuts end 225 from the left edge.</summary>
    public const float NarrowWidth = 780f;
    public const float SideMargin = 40f;
    /// <summary>Just below the header: its counters' row ends at its bottom edge.</summary>
    public const float Top = 200f;
    public const float Step = 10f;
    /// <summary>The banner's rim reaches this far beyond its face.</summary>
    public const float Rim = 6f;

    /// <summary>The banner's face on screen, kept off <paramref name="parts"/> and within <paramref name="screenHeight"/>.</summary>
    public static Rect Place(IReadOnlyList<Rect> parts, float screenHeight)
    {
        var right = EngineInfo.ReferenceWidth - SideMargin;
        Rect? best = null;
        var fewest = int.MaxValue;
        for (var y = Top; y + Height + Rim <= screenHeight; y += Step)
        {
            foreach (var (x, width) in new[] { (SideMargin, FullWidth), (right - NarrowWidth, NarrowWidth), (SideMargin, NarrowWidth) })
            {
                var face = new Rect(x, y, width, Height);
                var touched = Touched(face, parts);
                if (touched == 0) return face;
                if (touched < fewest) (best, fewest) = (face, touched);
            }
        }
        return best ?? new Rect(SideMargin, Top, FullWidth, Height);
    }

    /// <summary>Whether the banner's face (with its rim) lies on none of <paramref name="parts"/>.</summary>
    public static bool IsFree(Rect face, IReadOnlyList<Rect> parts) => Touched(face, parts) == 0;

    private static int Touched(Rect face, IReadOnlyList<Rect> parts)
    {
        var outer = new Rect(face.X - Rim, face.Y - Rim, face.Width + 2 * Rim, face.Height + 2 * Rim);
        var count = 0;
        foreach (var part in parts)
        {
            if (part.Overlaps(outer)) count++;
        }
        return count;
    }
}

namespace Kestrune.Login;

/// <summary>
/// Where the in-window banner rests: on nothing the player reads or taps. Looked for from just below the header
/// downwards, a step at a time; at each height the whole width first, then the right part beside a column of side
/// buttons (the home shop's shortcuts), then the left part. Where no place of the banner's full height is free
/// (the town square's buildings leave only a strip under their last row), the same search runs again for the
/// lower banner, its two lines closer together, and tries the short parts beside a corner button too (the footer's
/// package-sale banner stands at the right end of that strip) where the banner's words fit them, wrapped and set
/// smaller down to their smallest sizes (a quest's description of two lines, a sell-out's header of two). Where every
/// place lies on something, the full-height one that lies on the fewest, the highest of those.
/// </summary>
public static class BannerPlacement
{
    public const float Height = 170f;
    /// <summary>The lower banner: its header and body lines still take their full sizes.</summary>
    public const float CompactHeight = 150f;
    public const float FullWidth = 1000f;
    /// <summary>The part beside a side column: the home shop's shortcuts end 225 from the left edge.</summary>
    public const float NarrowWidth = 780f;
    /// <summary>The part beside a corner button: the footer's package-sale banner takes the right 420 above it.</summary>
    public const float ShortWidth = 600f;
    /// <summary>How far in from each side the banner's lines run.</summary>
    public const float LineInset = 40f;
    public const float SideMargin = 40f;
    /// <summary>Just below the header: its counters' row ends at its bottom edge.</summary>
    public const float Top = 200f;
    public const float Step = 10f;
    /// <summary>The banner's rim reaches this far beyond its face.</summary>
    public const float Rim = 6f;

    /// <summary>The banner's face on screen, kept off <paramref name="parts"/> and within <paramref name="screenHeight"/>;
    /// <paramref name="wordsFit"/> tells whether the banner's words fit a face of a width and height (none: they fit
    /// only the full and the narrow parts).</summary>
    public static Rect Place(IReadOnlyList<Rect> parts, float screenHeight, Func<float, float, bool>? wordsFit = null)
    {
        var best = new Rect(SideMargin, Top, FullWidth, Height);
        var fewest = int.MaxValue;
        if (FirstFree(parts, screenHeight, Height, 3, ref best, ref fewest) is { } full) return full;
        // The lower banner is taken only where it is free: where everything is covered the full one is the better read.
        var ignoredBest = best;
        var ignoredFewest = 0;
        var places = wordsFit is not null && wordsFit(ShortWidth, CompactHeight) ? 5 : 3;
        return FirstFree(parts, screenHeight, CompactHeight, places, ref ignoredBest, ref ignoredFewest) ?? best;
    }

    /// <summary>The first free place of a banner <paramref name="height"/> high among the first <paramref name="places"/>
    /// at each height; else null, with the one that lies on the fewest parts so far in <paramref name="best"/> (while
    /// <paramref name="fewest"/> is above zero).</summary>
    private static Rect? FirstFree(IReadOnlyList<Rect> parts, float screenHeight, float height, int places, ref Rect best, ref int fewest)
    {
        var right = EngineInfo.ReferenceWidth - SideMargin;
        for (var y = Top; y + height + Rim <= screenHeight; y += Step)
        {
            // The places by index: the search runs on every check of a banner on show.
            for (var place = 0; place < places; place++)
            {
                var face = place switch
                {
                    0 => new Rect(SideMargin, y, FullWidth, height),
                    1 => new Rect(right - NarrowWidth, y, NarrowWidth, height),
                    2 => new Rect(SideMargin, y, NarrowWidth, height),
                    3 => new Rect(SideMargin, y, ShortWidth, height),
                    _ => new Rect(right - ShortWidth, y, ShortWidth, height),
                };
                var touched = Touched(face, parts);
                if (touched == 0) return face;
                if (touched < fewest) (best, fewest) = (face, touched);
            }
        }
        return null;
    }

    /// <summary>Whether the banner's face (with its rim) lies on none of <paramref name="parts"/>.</summary>
    public static bool IsFree(Rect face, IReadOnlyList<Rect> parts) => Touched(face, parts) == 0;

    private static int Touched(Rect face, IReadOnlyList<Rect> parts)
    {
        var outer = new Rect(face.X - Rim, face.Y - Rim, face.Width + 2 * Rim, face.Height + 2 * Rim);
        var count = 0;
        // By index: a foreach over the interface boxes its enumerator.
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Overlaps(outer)) count++;
        }
        return count;
    }
}

using System.Numerics;

namespace Kestrune.Tutorials;

/// <summary>
/// Where the guide's arrow stands and what it touches. The arrow's tip stands just off the button it points at,
/// upright above it (below it at the top of the screen); where that would touch a word or another button anywhere
/// along its bob, it leans to one side of the button, its tip nearer that side, at the first slant that touches
/// nothing, or else stands beside the button pointing across at it. The arrow bobs away from its tip along its own
/// length.
/// </summary>
public static class GuideArrowPlacement
{
    /// <summary>The stand of the arrow: its tip on screen and its turn clockwise from pointing down, in degrees.</summary>
    public readonly record struct Pose(Vector2 Tip, float Angle)
    {
        /// <summary>From the tip toward the tail: the way the arrow bobs.</summary>
        public Vector2 TailDirection
        {
            get
            {
                var radians = Angle * MathF.PI / 180f;
                return new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
            }
        }
    }

    /// <summary>The slants tried, in degrees, and how far toward the button's side the tip moves for them (a share
    /// of the button's width from its middle).</summary>
    private static readonly float[] Slants = [30f, 45f, 60f, 75f];
    private static readonly float[] TipShifts = [0.25f, 0.4f, 0.5f];

    /// <summary>How many places along the bob are looked at, and how far apart from what it must not touch the
    /// arrow's outline stays (its drawn edge is wider than the outline).</summary>
    private const int BobSamples = 6;
    private const float EdgeSlack = 4f;

    /// <summary>The upright stand of <see cref="TutorialGuideView.ArrowPlacement"/> where it touches none of
    /// <paramref name="obstacles"/>, else the first leaning or beside one that touches none and stays on the screen,
    /// else the upright one.</summary>
    public static Pose Place(Rect button, Vector2 modifier, IReadOnlyList<Rect> obstacles, Vector2 screen)
    {
        var (tip, pointsUp) = TutorialGuideView.ArrowPlacement(button, modifier, TutorialArt.ArrowHeight);
        var upright = new Pose(tip, pointsUp ? 180f : 0f);
        if (IsFree(upright, obstacles, screen)) return upright;
        foreach (var slant in Slants)
        {
            foreach (var shift in TipShifts)
            {
                // The two sides by a loop: an array of them was made at every try.
                for (var side = 1f; side >= -1f; side -= 2f)
                {
                    var x = button.X + button.Width / 2f + side * shift * button.Width;
                    var leaning = pointsUp
                        ? new Pose(new Vector2(x, button.Y + button.Height + TutorialGuideView.ArrowGap), 180f - side * slant)
                        : new Pose(new Vector2(x, button.Y - TutorialGuideView.ArrowGap), side * slant);
                    if (IsFree(leaning, obstacles, screen)) return leaning;
                }
            }
        }
        // Beside the button, pointing across at its middle: where it stands between others above and below.
        for (var side = 1f; side >= -1f; side -= 2f)
        {
            var x = side > 0f ? button.X + button.Width + TutorialGuideView.ArrowGap : button.X - TutorialGuideView.ArrowGap;
            var beside = new Pose(new Vector2(x, button.Y + button.Height / 2f), side * 90f);
            if (IsFree(beside, obstacles, screen)) return beside;
        }
        return upright;
    }

    /// <summary>Whether the arrow at <paramref name="pose"/> stays on the screen and touches none of
    /// <paramref name="obstacles"/> anywhere along its bob.</summary>
    public static bool IsFree(Pose pose, IReadOnlyList<Rect> obstacles, Vector2 screen)
    {
        // Each place of the bob in one outline on the stack: the places' iterator and an array for each were made at
        // every look (ten a second while the arrow shows).
        Span<Vector2> outline = stackalloc Vector2[TutorialArt.ArrowOutline.Length];
        for (int sample = 0; sample <= BobSamples; sample++)
        {
            OutlineInto(BobbedTo(pose, TutorialGuideView.ArrowBob, sample), outline);
            foreach (var point in outline)
            {
                if (point.X < 0f || point.Y < 0f || point.X > screen.X || point.Y > screen.Y) return false;
            }
            for (int i = 0; i < obstacles.Count; i++)
            {
                if (Touches(outline, obstacles[i])) return false;
            }
        }
        return true;
    }

    /// <summary>The arrow's outline on screen at places along its bob of <paramref name="bob"/> from the stand.</summary>
    public static IEnumerable<Vector2[]> Sweep(Pose pose, float bob)
    {
        for (int i = 0; i <= BobSamples; i++)
        {
            yield return Outline(BobbedTo(pose, bob, i));
        }
    }

    private static Pose BobbedTo(Pose pose, float bob, int sample) =>
        pose with { Tip = pose.Tip + pose.TailDirection * (bob * sample / BobSamples) };

    /// <summary>The arrow's outline on screen: the picture's outline turned about its pivot, the middle of its bottom
    /// edge, which stands at the tip.</summary>
    public static Vector2[] Outline(Pose pose)
    {
        var outline = new Vector2[TutorialArt.ArrowOutline.Length];
        OutlineInto(pose, outline);
        return outline;
    }

    private static void OutlineInto(Pose pose, Span<Vector2> outline)
    {
        var radians = pose.Angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var pivot = new Vector2(TutorialArt.ArrowWidth / 2f, TutorialArt.ArrowHeight);
        var shape = TutorialArt.ArrowOutline;
        for (int i = 0; i < outline.Length; i++)
        {
            var local = shape[i] - pivot;
            outline[i] = pose.Tip + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
    }

    /// <summary>Whether the closed outline touches the rectangle (grown by the edge's slack): a corner of either lies
    /// inside the other, or their edges cross.</summary>
    public static bool Touches(ReadOnlySpan<Vector2> outline, Rect rect)
    {
        var r = new Rect(rect.X - EdgeSlack, rect.Y - EdgeSlack, rect.Width + 2 * EdgeSlack, rect.Height + 2 * EdgeSlack);
        if (r.Width <= 0f || r.Height <= 0f) return false;
        // By index and with the corners on the stack: the guide checks every box on screen at every place of the bob,
        // ten times a second.
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            if (p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax) return true;
        }
        Span<Vector2> corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax)];
        foreach (var c in corners)
        {
            if (Contains(outline, c)) return true;
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            for (int k = 0; k < 4; k++)
            {
                if (Cross(a, b, corners[k], corners[(k + 1) % 4])) return true;
            }
        }
        return false;
    }

    private static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        return Side(a, b, c) * Side(a, b, d) < 0f && Side(c, d, a) * Side(c, d, b) < 0f;
    }
}

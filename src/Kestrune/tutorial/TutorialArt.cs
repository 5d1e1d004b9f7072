using SkiaSharp;

namespace Kestrune.Tutorials;

/// <summary>The tutorials' own pictures: the guide's pointing arrow, its small "go on" arrow and the four speakers'
/// round icons (each character by the colours the story gives them).</summary>
public static class TutorialArt
{
    private static readonly ArtCache Cache = new();

    [ResetOnRun]
    private static void ResetRunState() => Cache.Clear();

    public const int ArrowWidth = 120;
    public const int ArrowHeight = 150;

    /// <summary>The pointing arrow's outline in its picture (y down, the tip near the bottom edge's middle).</summary>
    public static readonly System.Numerics.Vector2[] ArrowOutline =
        [new(36, 6), new(84, 6), new(84, 70), new(114, 70), new(60, 144), new(6, 70), new(36, 70)];

    /// <summary>A thick arrow pointing down, its tip at the bottom edge.</summary>
    public static Sprite Arrow => Cache.Get("tutorial_arrow", () => ArtCanvas.Draw("tutorial_arrow", ArrowWidth, ArrowHeight, canvas =>
    {
        using var path = new SKPath();
        path.MoveTo(ArrowOutline[0].X, ArrowOutline[0].Y);
        foreach (var point in ArrowOutline.Skip(1)) path.LineTo(point.X, point.Y);
        path.Close();
        using var fill = ArtCanvas.Fill(new SKColor(255, 206, 64));
        using var edge = ArtCanvas.Stroke(new SKColor(120, 62, 20), 6);
        canvas.DrawPath(path, fill);
        canvas.DrawPath(path, edge);
    }, pivot: new System.Numerics.Vector2(0.5f, 1f)));

    /// <summary>The small chevron that shows a tap now goes on.</summary>
    public static Sprite NextArrow => Cache.Get("tutorial_next_arrow", () => ArtCanvas.Square("tutorial_next_arrow", 64, canvas =>
    {
        using var fill = ArtCanvas.Fill(new SKColor(120, 62, 20));
        ArtCanvas.Triangle(canvas, fill, 8, 14, 56, 14, 32, 52);
    }));

    /// <summary>The round icon of a speaker: face, hair and eyes in the character's colours.</summary>
    public static Sprite SpeakerIcon(IconCharacter character) => Cache.Get("tutorial_icon_" + character, () =>
    {
        var (hair, backdrop) = character switch
        {
            IconCharacter.Merevin => (new SKColor(176, 84, 44), new SKColor(255, 232, 196)),
            IconCharacter.Daskel => (new SKColor(70, 48, 36), new SKColor(214, 232, 246)),
            IconCharacter.Quenna => (new SKColor(236, 196, 92), new SKColor(226, 246, 214)),
            IconCharacter.Orwenna => (new SKColor(196, 186, 226), new SKColor(246, 226, 240)),
            _ => throw new ArgumentOutOfRangeException(nameof(character), character, "No icon for this speaker."),
        };
        return ArtCanvas.Square(IconName(character), 200, canvas =>
        {
            using var back = ArtCanvas.Fill(backdrop);
            using var rim = ArtCanvas.Stroke(new SKColor(120, 76, 44), 8);
            canvas.DrawCircle(100, 100, 94, back);
            using var hairPaint = ArtCanvas.Fill(hair);
            canvas.DrawOval(100, 96, 66, 70, hairPaint);
            using var skin = ArtCanvas.Fill(new SKColor(255, 224, 196));
            canvas.DrawOval(100, 112, 50, 54, skin);
            canvas.DrawOval(100, 70, 56, 24, hairPaint);
            using var eye = ArtCanvas.Fill(new SKColor(60, 40, 30));
            canvas.DrawOval(82, 116, 6, 9, eye);
            canvas.DrawOval(118, 116, 6, 9, eye);
            using var mouth = ArtCanvas.Stroke(new SKColor(190, 90, 80), 4);
            canvas.DrawArc(new SKRect(88, 126, 112, 146), 20, 140, false, mouth);
            canvas.DrawCircle(100, 100, 94, rim);
        });
    });

    /// <summary>The icon names the speakers are known by: the lead, her brother, the merchant and Orwenna.</summary>
    public static string IconName(IconCharacter character) => character switch
    {
        IconCharacter.Merevin => "_lead",
        IconCharacter.Daskel => "_brother",
        IconCharacter.Quenna => "_merchant",
        IconCharacter.Orwenna => "_orwenna",
        _ => throw new ArgumentOutOfRangeException(nameof(character), character, "No icon for this speaker."),
    };
}

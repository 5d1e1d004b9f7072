/*
 * Draws each picture on first access and keeps it in a static field, so later reads return the
 * same sprite until ResetRunState empties the fields. Box draws the balloons, system boxes and
 * name plate from a fill, rim and corner radius, and Arrow draws the two icons. Both hand a
 * drawing callback to ArtCanvas, while the glow is made there from colour stops.
 */
using System.Numerics;
using SkiaSharp;

namespace Kestrune.StoryScene;

/// <summary>The story scene's own pictures, drawn once in code: the three balloon styles, the two system
/// boxes, the name plate and the light and dark next icons.</summary>
public static class StoryArt
{
    private const int BoxSize = 120;
    /// <summary>
    /// 44 on each side of a 120 pixel box leaves a middle of 32.
    /// </summary>
    private static readonly Vector4 BoxBorder = new(44, 44, 44, 44);

    /// <summary>
    /// Null means not drawn yet in this run.
    /// </summary>
    private static Sprite? _balloon;
    private static Sprite? _shout;
    private static Sprite? _thought;
    private static Sprite? _systemBox;
    private static Sprite? _monologueBox;
    private static Sprite? _namePlate;
    private static Sprite? _nextLight;
    private static Sprite? _nextDark;
    private static Sprite? _glow;

    /// <summary>
    /// Colours the plain balloon's rim, the monologue box's rim and the dark arrow, so a change
    /// here shows in all three.
    /// </summary>
    public static readonly SKColor Ink = new(78, 50, 30);

    /// <summary>
    /// A newly added cached sprite must join this chain, or it would outlive the reset.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() =>
        _balloon = _shout = _thought = _systemBox = _monologueBox = _namePlate = _nextLight = _nextDark = _glow = null;

    /// <summary>A plain speech balloon: white with a brown rim.</summary>
    public static Sprite Balloon => _balloon ??= Box("story_balloon", SKColors.White, Ink, 6, 40, dashed: false);

    /// <summary>A shout: a warm white with a heavy red rim.</summary>
    public static Sprite Shout => _shout ??= Box("story_balloon_shout", new SKColor(255, 250, 235), new SKColor(200, 60, 40), 12, 18, dashed: false);

    /// <summary>A thought: pale blue with a dotted rim.</summary>
    public static Sprite Thought => _thought ??= Box("story_balloon_thought", new SKColor(236, 244, 255), new SKColor(110, 130, 170), 6, 54, dashed: true);

    /// <summary>
    /// Fill alpha 220 of 255 lets about 14% of the scene through; the rim is opaque.
    /// </summary>
    public static Sprite SystemBox => _systemBox ??= Box("story_system_box", new SKColor(24, 20, 30, 220), new SKColor(214, 178, 96), 5, 20, dashed: false);

    public static Sprite MonologueBox => _monologueBox ??= Box("story_monologue_box", new SKColor(246, 236, 212, 240), Ink, 4, 30, dashed: false);

    public static Sprite NamePlate => _namePlate ??= Box("story_name_plate", new SKColor(120, 76, 44), new SKColor(250, 232, 200), 4, 40, dashed: false);

    public static Sprite NextLight => _nextLight ??= Arrow("story_next_light", SKColors.White);

    public static Sprite NextDark => _nextDark ??= Arrow("story_next_dark", Ink);

    /// <summary>The halo behind a rare item.</summary>
    public static Sprite Glow => _glow ??= ArtCanvas.Glow("story_glow", 256,
        [new SKColor(255, 236, 140, 255), new SKColor(255, 200, 60, 120), SKColors.Transparent], [0f, 0.45f, 1f]);

    private static Sprite Box(string name, SKColor fill, SKColor rim, float rimWidth, float corner, bool dashed) =>
        ArtCanvas.Draw(name, BoxSize, BoxSize, canvas =>
        {
            // The inset leaves room for the stroke, which is centred on this edge. With rim 6 the
            // box spans 6 to 114 and the stroke covers 3 to 9, so it isn't clipped. The thought's
            // radius of 54 is half of that 108, which makes it a full circle.
            var rect = new SKRect(rimWidth, rimWidth, BoxSize - rimWidth, BoxSize - rimWidth);
            using var body = ArtCanvas.Fill(fill);
            canvas.DrawRoundRect(rect, corner, corner, body);
            using var stroke = ArtCanvas.Stroke(rim, rimWidth);
            if (dashed)
            {
                // Dash lengths follow the rim: width 6 gives 12 drawn and 9 skipped.
                stroke.PathEffect = SKPathEffect.CreateDash([rimWidth * 2, rimWidth * 1.5f], 0);
            }
            // Drawn after the fill so the rim covers the fill's edge.
            canvas.DrawRoundRect(rect, corner, corner, stroke);
        }, border: BoxBorder);

    private static Sprite Arrow(string name, SKColor colour) => ArtCanvas.Draw(name, 64, 48, canvas =>
    {
        using var path = new SKPath();
        // A triangle pointing down, 52 wide and 36 high, with 6 pixels clear on each side of the
        // 64 by 48 picture.
        path.MoveTo(6, 6);
        path.LineTo(58, 6);
        path.LineTo(32, 42);
        path.Close();
        using var paint = ArtCanvas.Fill(colour);
        canvas.DrawPath(path, paint);
    });
}

using Kestrune.Engine.Assets;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// Pictures of people: a character standing ("chara_{id}") or as a bust ("bustup_{id}", the story review's
/// "btn_etc_big_{id}"), dressed in the parts of its row of the character table so that the picture is the same
/// person as the skeleton on the screens; and the home gacha's portrait in its frame.
/// </summary>
public static class PeopleArt
{
    private const int FigureWidth = 170;
    private const int FigureHeight = 400;
    private const int BustHeight = 210;

    public static PlaceholderPicture Character(int id, bool bust) => bust
        ? GameArt.Picture(FigureWidth, BustHeight, c => DrawFigure(c, id, new SKRect(0, 0, FigureWidth, BustHeight), bust: true))
        : GameArt.Standing(FigureWidth, FigureHeight, c => DrawFigure(c, id, new SKRect(0, 0, FigureWidth, FigureHeight), bust: false));

    /// <summary>The home gacha's picture: a gilt frame round a shopkeeper's portrait, with sparkles.</summary>
    public static PlaceholderPicture Portrait() => GameArt.Picture(360, 300, c =>
    {
        using var glow = ArtCanvas.Fill(new SKColor(0xFF, 0xF0, 0xB8, 160));
        c.DrawCircle(180, 150, 140, glow);
        using var gilt = ArtCanvas.Fill(new SKColor(0xC8, 0x98, 0x3A));
        c.DrawRoundRect(new SKRect(100, 20, 260, 280), 18, 18, gilt);
        using var rim = ArtCanvas.Stroke(new SKColor(0x8A, 0x60, 0x20), 5);
        c.DrawRoundRect(new SKRect(100, 20, 260, 280), 18, 18, rim);
        using var paper = ArtCanvas.Fill(new SKColor(0xFA, 0xF0, 0xDC));
        c.DrawRoundRect(new SKRect(118, 38, 242, 262), 8, 8, paper);
        c.Save();
        c.ClipRect(new SKRect(118, 38, 242, 262));
        DrawFigure(c, 1, new SKRect(118, 52, 242, 262), bust: true);
        c.Restore();
        ItemArt.Sparkle(c, 62, 70, 22);
        ItemArt.Sparkle(c, 300, 110, 16);
        ItemArt.Sparkle(c, 290, 240, 20);
        ItemArt.Sparkle(c, 70, 230, 14);
    });

    /// <summary>Draws character <paramref name="id"/> fitted to <paramref name="box"/>: standing, or head and shoulders.</summary>
    public static void DrawFigure(SKCanvas c, int id, SKRect box, bool bust)
    {
        var row = GameArt.Master?.characterSkeletonList.FirstOrDefault(r => r.id == id);
        var ids = row is null ? null : SkeletonCharacter.GetPartIds(row).GroupBy(p => p.Part.StartsWith("face", StringComparison.Ordinal) ? "face" : p.Part)
            .ToDictionary(g => g.Key, g => g.First().Id);
        var sourceHeight = bust ? BustHeight : FigureHeight;
        var scale = Math.Min(box.Width / FigureWidth, box.Height / sourceHeight);
        c.Save();
        c.Translate(box.MidX - FigureWidth * scale / 2f, box.Top + (box.Height - sourceHeight * scale) / 2f);
        c.Scale(scale);
        foreach (var (part, x, y) in PlaceholderArt.FigureLayout())
        {
            var partId = ids is not null && ids.TryGetValue(part, out var own) ? own : id * 31 + part.Length;
            using var image = PaperDoll.DrawPart(part, 0, partId);
            var (pw, ph, pivot) = PaperDoll.Geometry(part);
            c.DrawImage(image, FigureWidth / 2f + x - pivot.X * pw, FigureHeight - 10 + y - pivot.Y * ph);
        }
        c.Restore();
    }
}

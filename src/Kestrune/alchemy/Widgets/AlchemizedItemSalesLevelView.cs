using System.Numerics;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune.Alchemy;

/// <summary>
/// A crafted product's sales level: one icon per level above the first, full up to the level reached, and the
/// sales still needed for the next level (or that it rises tomorrow, once they are made; nothing at the top).
/// </summary>
public sealed class AlchemizedItemSalesLevelView : ScriptBehaviour
{
    private static Sprite? _full;
    private static Sprite? _empty;

    [ResetOnRun]
    private static void ResetRunState() => _full = _empty = null;

    public List<Image> LevelIcons { get; } = [];

    private float? _fontSize;
    public Text NextLevelText { get; set; } = null!;

    public static Sprite FullSprite => _full ??= Star("alchemy_sales_level_full", new SKColor(240, 184, 48), filled: true);
    public static Sprite EmptySprite => _empty ??= Star("alchemy_sales_level_empty", new SKColor(170, 160, 150), filled: false);

    /// <summary>The icons in a row from the left, the next-level text after them.</summary>
    public static AlchemizedItemSalesLevelView Build(GameObject parent, string name, Vector2 centre, Vector2 size, int iconCount, float fontSize)
    {
        var root = Ui.Rect(parent, name, centre, size);
        var view = root.AddComponent<AlchemizedItemSalesLevelView>();
        var icon = size.Y;
        for (var i = 0; i < iconCount; i++)
        {
            view.LevelIcons.Add(Ui.Image(Ui.Rect(root, "Level" + (i + 2), new Vector2(icon / 2f + i * icon, size.Y / 2f), new Vector2(icon, icon)),
                Color.White, raycastTarget: false));
        }
        var textLeft = iconCount * icon + 8f;
        view.NextLevelText = Ui.Label(Ui.Rect(root, "Next", new Vector2(textLeft + (size.X - textLeft) / 2f, size.Y / 2f), new Vector2(Math.Max(0f, size.X - textLeft), size.Y)),
            "Text", "", fontSize, Theme.SoftInk, TextAnchor.MiddleLeft);
        // One line beside the icons: a long text shrinks rather than break (see DisplayLevel).
        view.NextLevelText.Wrap = false;
        view._fontSize = fontSize;
        return view;
    }

    /// <summary>The levels above the first in the table of a category: one icon each.</summary>
    public static int IconCount(AlchemizedItemCategory category) =>
        Math.Max(1, (MasterData.Instance?.sellIntervalList.Where(r => r.item_category == category).Select(r => r.interval_level).DefaultIfEmpty(1).Max() ?? 1) - 1);

    public void DisplayLevel(int salesLevel, int? salesUntilNextLevel = null)
    {
        NextLevelText.GameObject.SetActive(salesUntilNextLevel is not null);
        if (salesUntilNextLevel is { } next)
        {
            NextLevelText.Value = next <= 0 ? Texts.Get("item_sales_level_update_tomorrow") : Texts.Format("sales_until_next_level_format", next);
            // The Japanese count ran past the item dialog's edge at the full size.
            TextLabel.ShrinkToBox(NextLevelText, _fontSize ?? NextLevelText.FontSize);
        }
        for (var i = 0; i < LevelIcons.Count; i++) LevelIcons[i].Sprite = i < salesLevel - 1 ? FullSprite : EmptySprite;
    }

    public bool IsFull(int index) => ReferenceEquals(LevelIcons[index].Sprite, FullSprite);

    private static Sprite Star(string name, SKColor colour, bool filled) => ArtCanvas.Square(name, 48, canvas =>
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 21f : 9f;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(24 + r * MathF.Cos(a), 25 + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using var paint = filled ? ArtCanvas.Fill(colour) : ArtCanvas.Stroke(colour, 3);
        canvas.DrawPath(path, paint);
    });
}

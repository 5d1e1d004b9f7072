/*
 * Shows a crafted product's category as a drawn badge beside its name. Build makes the empty
 * widgets and DisplayCategory fills them, turning the category into an index that picks both the
 * colour and the icon. CategoryIcon draws a badge the first time it is asked for and keeps it in a
 * static cache shared by all the views, which ResetRunState empties.
 */
using System.Numerics;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune.Alchemy;

/// <summary>A crafted product's category: its icon and its name in the category's colour.</summary>
public sealed class AlchemizedItemDetailCategoryView : ScriptBehaviour
{
    /// <summary>The colours of Equipment, Alchemic, Food and Craft, by category − 1.</summary>
    public static readonly IReadOnlyList<Color> CategoryColors =
    [
        new(0.42f, 0.45f, 0.55f), new(0.47f, 0.3f, 0.66f), new(0.78f, 0.45f, 0.16f), new(0.35f, 0.52f, 0.3f),
    ];

    private static readonly Dictionary<int, Sprite> Icons = [];

    [ResetOnRun]
    private static void ResetRunState() => Icons.Clear();

    public Image Icon { get; set; } = null!;
    public Text Label { get; set; } = null!;

    public AlchemizedItemCategory? ShownCategory { get; private set; }

    public static AlchemizedItemDetailCategoryView Build(GameObject parent, string name, Vector2 centre, Vector2 size, float fontSize)
    {
        var root = Ui.Rect(parent, name, centre, size);
        var view = root.AddComponent<AlchemizedItemDetailCategoryView>();
        view.Icon = Ui.Image(Ui.Rect(root, "Icon", new Vector2(size.Y / 2f, size.Y / 2f), new Vector2(size.Y, size.Y)), Color.White, raycastTarget: false);
        // The label takes what the square icon and a gap of 6 leave: at 300 by 40 it starts at 46,
        // is 254 wide and so is centred at 173.
        view.Label = Ui.Label(Ui.Rect(root, "Text", new Vector2(size.Y + 6f + (size.X - size.Y - 6f) / 2f, size.Y / 2f), new Vector2(size.X - size.Y - 6f, size.Y)),
            "Text", "", fontSize, Theme.Ink, TextAnchor.MiddleLeft);
        view.Label.Bold = true;
        return view;
    }

    public void DisplayCategory(AlchemizedItemCategory category)
    {
        ShownCategory = category;
        // Categories count from 1 and the list from 0. A value outside the list takes the nearest
        // end, so 0 is drawn as the first category and 9 as the fourth, though ShownCategory keeps
        // the value given.
        var index = Math.Clamp((int)category - 1, 0, CategoryColors.Count - 1);
        Icon.Sprite = CategoryIcon(index);
        // Falls back to the enum's own name when there is no Localization instance or it returns
        // null.
        Label.Value = Localization.Instance?.GetAlchemizedItemCategoryName(category) ?? category.ToString();
        Label.Color = CategoryColors[index];
    }

    /// <summary>A round badge in the category's colour with its mark: a shield, a flask, a loaf, a hammer.</summary>
    public static Sprite CategoryIcon(int index)
    {
        if (Icons.TryGetValue(index, out var cached)) return cached;
        // Throws for an index outside the list, so callers must pass 0 to 3, as the clamp in
        // DisplayCategory ensures.
        var colour = CategoryColors[index];
        var sprite = ArtCanvas.Square("alchemy_category_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, canvas =>
        {
            using var disc = ArtCanvas.Fill(new SKColor((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255)));
            using var mark = ArtCanvas.Fill(SKColors.White);
            canvas.DrawCircle(32, 32, 30, disc);
            using var path = new SKPath();
            switch (index)
            {
                case 0:
                    path.MoveTo(18, 16); path.LineTo(46, 16); path.LineTo(44, 36); path.LineTo(32, 50); path.LineTo(20, 36); path.Close();
                    break;
                case 1:
                    // The neck ends at y 26 and the round body begins at 25, so the two overlap
                    // and read as one flask.
                    path.AddRect(new SKRect(27, 12, 37, 26)); path.AddCircle(32, 38, 13);
                    break;
                case 2:
                    path.AddRoundRect(new SKRoundRect(new SKRect(14, 22, 50, 46), 12, 12));
                    break;
                // Only index 3 gets here, as the colour lookup above has already rejected anything
                // beyond the list. A fifth colour would need its own case, or it would share the
                // hammer.
                default:
                    path.AddRect(new SKRect(16, 16, 48, 28)); path.AddRect(new SKRect(28, 28, 36, 52));
                    break;
            }
            canvas.DrawPath(path, mark);
        });
        Icons[index] = sprite;
        return sprite;
    }
}

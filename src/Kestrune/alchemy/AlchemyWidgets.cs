using System.Numerics;
using System.Text.RegularExpressions;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>The pieces the alchemy screens share: a tappable row with its own texts, element colours and names.</summary>
public static partial class AlchemyWidgets
{
    public static Color ElementColor(Element element) => element switch
    {
        Element.Fire => AlchemyPalette.Fire,
        Element.Water => AlchemyPalette.Water,
        Element.Wood => AlchemyPalette.Wood,
        _ => Theme.Neutral,
    };

    public static string ElementKey(Element element) => element switch
    {
        Element.Fire => "ui_alchemy_element_fire",
        Element.Water => "ui_alchemy_element_water",
        _ => "ui_alchemy_element_wood",
    };

    /// <summary>Where a row's item picture sits: none, at its left beside the texts, or above them.</summary>
    public enum RowIcon { None, Left, Top }

    private const float TopIconSide = 76f;

    /// <summary>A panel that is a button, with a main text and a small second line (and an item's picture when
    /// made with one); all set by the screen.</summary>
    public sealed record TapRow(GameObject Root, KSButton Button, Image Fill, Text Main, Text Detail, Text Badge, Image? Icon = null)
    {
        /// <summary>Shows item <paramref name="itemId"/>'s icon (its category, element and grade at a glance), faded when it cannot be used.</summary>
        public void ShowItem(int itemId, bool dimmed = false)
        {
            if (Icon is null) return;
            Icon.Sprite = ItemIconService.GetItemIcon(itemId);
            Icon.Color = dimmed ? new Color(1f, 1f, 1f, 0.45f) : Color.White;
            Icon.GameObject.SetActive(Icon.Sprite is not null);
        }

        /// <summary>The main text's size where its value fits.</summary>
        public float MainFontSize { get; init; } = Theme.FontSize.Body;

        /// <summary>Sets the two texts smaller where the screen's values would not fit their boxes (a long name ran
        /// past its line onto the count).</summary>
        public void FitTexts()
        {
            TextLabel.ShrinkToBox(Main, MainFontSize);
            TextLabel.ShrinkToBox(Detail, Theme.FontSize.Tiny);
        }
    }

    public static TapRow Row(GameObject parent, string name, Vector2 centre, Vector2 size, float mainSize = Theme.FontSize.Body, RowIcon icon = RowIcon.None)
    {
        var go = Ui.Rect(parent, name, centre, size);
        var fill = Ui.Panel(go, Theme.RowFill);
        var button = go.AddComponent<KSButton>();
        // The texts' box: the whole row, or what the picture leaves of it. Under a picture the name may take two
        // lines and the second line keeps the bottom.
        var (left, top) = icon switch
        {
            RowIcon.Left => (size.Y - 8f, 0f),
            RowIcon.Top => (0f, TopIconSide + 8f),
            _ => (0f, 0f),
        };
        var textWidth = size.X - left - 24f;
        var textHeight = size.Y - top;
        var (mainCentre, mainHeight, detailCentre, detailHeight) = icon == RowIcon.Top
            ? (top + (textHeight - 34f) / 2f, textHeight - 34f, size.Y - 19f, 34f)
            : (top + textHeight * 0.36f, textHeight * 0.56f, top + textHeight * 0.78f, textHeight * 0.38f);
        var mainFontSize = icon == RowIcon.Top ? Math.Min(mainSize, Theme.FontSize.Tiny) : mainSize;
        var main = Ui.Label(Ui.Rect(go, "Main", new Vector2(left + 12f + textWidth / 2f, mainCentre), new Vector2(textWidth, mainHeight)),
            "Text", "", mainFontSize, Theme.Ink);
        main.Bold = true;
        var detail = Ui.Label(Ui.Rect(go, "Detail", new Vector2(left + 12f + textWidth / 2f, detailCentre), new Vector2(textWidth, detailHeight)),
            "Text", "", Theme.FontSize.Tiny, Theme.SoftInk);
        Image? picture = null;
        if (icon != RowIcon.None)
        {
            var side = icon == RowIcon.Left ? size.Y - 16f : TopIconSide;
            var place = icon == RowIcon.Left ? new Vector2(8f + side / 2f, size.Y / 2f) : new Vector2(size.X / 2f, 8f + side / 2f);
            picture = Ui.Image(Ui.Rect(go, "Icon", place, new Vector2(side, side)), Color.White, raycastTarget: false);
            picture.PreserveAspect = true;
            picture.GameObject.SetActive(false);
        }
        var badge = Ui.Label(Ui.Rect(go, "Badge", new Vector2(size.X - 60f, 24f), new Vector2(110f, 40f)), "Text", "", Theme.FontSize.Tiny, Theme.Danger);
        badge.Bold = true;
        return new TapRow(go, button, fill, main, detail, badge, picture) { MainFontSize = mainFontSize };
    }

    /// <summary>A text for a plain label: the inline sprite tags of elements and grades become their names.</summary>
    public static string Plain(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SpriteTag().Replace(text, m => m.Groups[1].Value switch
        {
            "ic_fire" => Texts.Get("ui_alchemy_element_fire"),
            "ic_water" => Texts.Get("ui_alchemy_element_water"),
            "ic_wood" => Texts.Get("ui_alchemy_element_wood"),
            var other when other.StartsWith("ic_grade", StringComparison.Ordinal) => Texts.Format("ui_alchemy_grade_format", other["ic_grade".Length..]),
            _ => "",
        });
    }

    [GeneratedRegex("<sprite name=\"([^\"]*)\">")]
    private static partial Regex SpriteTag();

    public static void ShowOperationError(string text) => SelectItemCountModel.DisplayOperationError(Plain(text));
}

/*
 * Draws a scrolling list of effect blocks from two dictionaries, one of owned and one of chosen
 * decorations. DisplayData clears the old blocks, then for each effect calls AddBlock, AddItem per
 * decoration and UpdateThumbnailGridAndSelfHeight, whose result places the next block. AddItem
 * carries a running sum and sets the colours that tell owned from chosen. EffectCategoryGrid must
 * be set before DisplayData is called.
 */
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>
/// The overview of decoration effects: one block per effect with its summed strength and a thumbnail of every
/// decoration giving it. What the player owns is white, what the chosen decorations add is gold, so the player
/// sees what a purchase changes.
/// </summary>
public sealed class DecorationEffectOverviewView : ScriptBehaviour
{
    public static readonly Color OwnedDecoColor = new(1, 1, 1, 1);
    public const int ThumbnailColumns = 5;
    public const float ThumbnailCell = 130f;
    public const float BlockPadding = 40f;
    public const float BlockWidth = 860f;

    /// <summary>
    /// Holds the blocks on screen; ClearEffectCategoryList needs their roots to destroy them.
    /// </summary>
    private readonly List<EffectBlock> _blocks = new();

    public GameObject? EffectCategoryGrid { get; set; }
    public KSButton? ConfirmButton { get; set; }
    public DialogAnimation? Animation { get; set; }
    public IReadOnlyList<EffectBlock> Blocks => _blocks;
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>One effect's block as drawn.</summary>
    public sealed record EffectBlock(DecorationEffectCategoryId Key, Text Name, Text Sum, List<(int Id, Text Value)> Thumbnails, GameObject Root)
    {
        public float Height { get; set; }
    }

    public void DisplayData(DisplayDecorationEffectDialogArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        GameObject.SetActive(true);
        Animation?.FadeIn();
        // Listeners are removed first so that showing the dialog again without closing it does not
        // add Close twice.
        ConfirmButton?.OnClick.RemoveAllListeners();
        ConfirmButton?.OnClick.AddListener(Close);
        ClearEffectCategoryList();
        // Owned effects come first, followed by those only the choice brings, so an effect present
        // in both gets a single block.
        var keys = args.OwnedDecoEffects.Keys.Concat(args.SelectedDecoEffects.Keys.Where(k => !args.OwnedDecoEffects.ContainsKey(k)));
        var y = 10f;
        foreach (var key in keys)
        {
            var block = AddBlock(key, y);
            var sum = 0;
            if (args.SelectedDecoEffects.TryGetValue(key, out var selected))
            {
                // Chosen items are added before owned ones and so take the first thumbnail places.
                // With chosen 5 and owned 3 the sum reads 5, then 8.
                foreach (var item in selected.ItemsWithThisEffect) sum = AddItem(block, item, false, sum);
            }
            if (args.OwnedDecoEffects.TryGetValue(key, out var owned))
            {
                foreach (var item in owned.ItemsWithThisEffect) sum = AddItem(block, item, true, sum);
            }
            y += UpdateThumbnailGridAndSelfHeight(block) + 12f;
        }
        var content = EffectCategoryGrid!.Transform;
        var viewport = content.Parent?.SizeDelta.Y ?? y;
        // The content is at least as tall as its viewport and grows when the blocks need more; the
        // next line scrolls back to the top.
        content.SizeDelta = content.SizeDelta with { Y = Math.Max(viewport, y) };
        content.AnchoredPosition = Vector2.Zero;
    }

    public void Close()
    {
        ConfirmButton?.OnClick.RemoveAllListeners();
        if (Animation is null)
        {
            GameObject.SetActive(false);
            return;
        }
        // The object stays active until the fade has ended, as turning it off at once would hide
        // the animation.
        Animation.FadeOut(() => GameObject.SetActive(false));
    }

    public void ClearEffectCategoryList()
    {
        foreach (var block in _blocks) EngineObject.Destroy(block.Root);
        _blocks.Clear();
    }

    private EffectBlock AddBlock(DecorationEffectCategoryId key, float top)
    {
        // The height of 120 is provisional: the centre at top + 60 puts the upper edge at top, and
        // UpdateThumbnailGridAndSelfHeight relies on that 60.
        var root = Ui.Rect(EffectCategoryGrid!, "Effect", new Vector2(BlockWidth / 2 + 20, top + 60), new Vector2(BlockWidth, 120));
        Ui.Panel(root, Theme.Decoration.Block, raycastTarget: false);
        // The name and the sum stand as far in from the block's sides as its thumbnails (the name touched its edge).
        var name = Ui.Label(Ui.Rect(root, "Name", new Vector2(330, 34), new Vector2(620, 56)), "Text",
            DecorationEffectService.GetGeneralCategoryDescription(key.Type, key.Target), Theme.FontSize.Small, Theme.Decoration.Selected, TextAnchor.MiddleLeft);
        name.Bold = true;
        FitOnOneLine(name);
        var sum = Ui.Label(Ui.Rect(root, "Sum", new Vector2(750, 34), new Vector2(180, 56)), "Text", "", Theme.FontSize.Small, OwnedDecoColor, TextAnchor.MiddleRight);
        sum.Bold = true;
        var block = new EffectBlock(key, name, sum, [], root);
        _blocks.Add(block);
        return block;
    }

    /// <summary>A long effect name is set smaller on its line: wrapped, its second line ran over the thumbnails.</summary>
    internal static void FitOnOneLine(Text name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Wrapping goes off before measuring, so that the preferred width is that of the whole
        // name on one line.
        name.Wrap = false;
        float width = name.RectTransform.Rect.Width;
        float needed = name.PreferredWidth;
        if (needed > width)
        {
            // A name needing 775 on a width of 620 shrinks to 620 / 775 = 0.8 of its size, but not
            // below the minimum scale.
            name.FontSize = Math.Max(name.FontSize * TextLabel.DefaultMinFontScale, name.FontSize * width / needed);
        }
    }

    private static int AddItem(EffectBlock block, DecorationEffectContributor item, bool isOwned, int sum)
    {
        var index = block.Thumbnails.Count;
        // Fills rows of five: index 7 is column 2 of row 1, so its centre is (80 + 260, 130 + 130)
        // = (340, 260).
        var centre = new Vector2(80 + index % ThumbnailColumns * ThumbnailCell, 60 + 70 + index / ThumbnailColumns * ThumbnailCell);
        var cell = Ui.Rect(block.Root, "Thumbnail", centre, new Vector2(ThumbnailCell - 10, ThumbnailCell - 10));
        var image = Ui.Image(Ui.Rect(cell, "Icon", new Vector2(60, 48), new Vector2(90, 90)), Color.White, raycastTarget: false);
        image.PreserveAspect = true;
        image.SetSpriteFromSpriteAtlas(DecorationThumbnailService.AtlasName, DecorationThumbnailService.GetDecorationIconName(item.DecoItemId, item.Category));
        var colour = isOwned ? OwnedDecoColor : Theme.Decoration.Selected;
        var value = Ui.Label(Ui.Rect(cell, "Value", new Vector2(60, 105), new Vector2(110, 34)), "Text",
            item.Strength.ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.FontSize.Tiny, colour);
        value.Bold = true;
        block.Thumbnails.Add((item.DecoItemId, value));
        sum += item.Strength;
        block.Sum.Value = DecorationEffectService.GetEffectStrengthString(block.Key.Type, sum);
        // The name starts gold and turns white with the first owned item; the sum starts white and
        // turns gold with the first chosen one. A block with both has a white name and a gold sum.
        if (isOwned) block.Name.Color = OwnedDecoColor;
        else block.Sum.Color = Theme.Decoration.Selected;
        // The caller must pass this total into the next call, since the block keeps only the
        // formatted text.
        return sum;
    }

    /// <summary>Rows of thumbnails times the cell height, plus the heading's room.</summary>
    public static float BlockHeight(int thumbnails) => (int)Math.Ceiling(thumbnails / (double)ThumbnailColumns) * ThumbnailCell + BlockPadding + 40f;

    private static float UpdateThumbnailGridAndSelfHeight(EffectBlock block)
    {
        var height = BlockHeight(block.Thumbnails.Count);
        var rect = block.Root.Transform;
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        // Keeps the upper edge in place while the height changes. Seven thumbnails make 2 * 130 +
        // 80 = 340, so a block with its top at 10 moves its centre from 70 to 180.
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y - 60 + height / 2 };
        block.Height = height;
        return height;
    }
}

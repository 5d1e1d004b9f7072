/*
 * Assembles the market screen in code, from the root canvas down to the single offer cell. Build
 * creates the shop tabs, interiors, bell board, offer grid and dialogs in turn, and stores each in
 * the MarketView, which is how the rest of the market reaches them. BuildRestockFrame supplies the
 * overlay played over the grid, and BuildCell is handed to the grid as its cell factory. Creation
 * order matters, since later siblings are drawn over earlier ones, and the presenter is added at
 * the end, when the view's parts are set.
 */
using System.Numerics;

namespace Kestrune;

/// <summary>Builds the "Market" scene over the town.</summary>
public static class MarketScene
{
    /// <summary>
    /// The page size follows from these two: 4 columns by 2 rows show 8 offers. They are tied to
    /// the cell size and the grid area, so changing one means recalculating the layout in Build.
    /// </summary>
    public const int Columns = 4;
    public const int Rows = 2;

    /// <summary>
    /// Build indexes this table and Shopkeepers directly, so a shop added to its loops needs an
    /// entry in both or a KeyNotFoundException stops the build.
    /// </summary>
    private static readonly IReadOnlyDictionary<ShopType, Color> Walls = new Dictionary<ShopType, Color>
    {
        [ShopType.Water] = Color.FromHex("#BFD9EE"),
        [ShopType.Fire] = Color.FromHex("#F1C9B0"),
        [ShopType.Wood] = Color.FromHex("#C9E2B8"),
    };

    /// <summary>The shopkeeper of each shop: the character whose texts are "market_{id}_…".</summary>
    public static readonly IReadOnlyDictionary<ShopType, int> Shopkeepers = new Dictionary<ShopType, int>
    {
        [ShopType.Water] = 100,
        [ShopType.Fire] = 101,
        [ShopType.Wood] = 102,
    };

    /// <summary>The shopkeeper's bubble in the interior (960 x 400): right of the keeper, left of the bell board.</summary>
    public static readonly Vector2 BubbleCentre = new(545, 175);
    /// <summary>
    /// With the centre above, the bubble spans x 350 to 740 and y 60 to 290. The bell board starts
    /// at 800 on the root, which is 750 from the stage's left edge, so widening the bubble soon
    /// runs into it.
    /// </summary>
    public static readonly Vector2 BubbleSize = new(390, 230);

    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(TownSceneNames.Market, TownSceneNames.ShopSortingOrder, Theme.Paper);
        var root = screenCanvas.Root;
        TownSceneNames.ShowHeaderHideFooter(root.AddComponent<MarketModel>());
        var view = root.AddComponent<MarketView>();

        var tabs = root.AddComponent<SelectShopTabView>();
        // Tab centres fall at 200, 540 and 880. Each tab is 320 wide and the step is 340, which
        // leaves a gap of 20 and a margin of 40 on both sides of a 1080-wide layout.
        float x = 200f;
        foreach (var shop in new[] { ShopType.Water, ShopType.Fire, ShopType.Wood })
        {
            // The label's text key is built from the enum's number, so renumbering ShopType would
            // also change which texts the tabs show.
            var button = Ui.Button(root, "Tab" + shop, new Vector2(x, 280), new Vector2(320, 100), ButtonStyle.Secondary,
                "market_" + ((int)shop).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var selected = Ui.Rect(button.GameObject, "Selected", new Vector2(160, 108), new Vector2(280, 12));
            Ui.Panel(selected, Theme.Accent, raycastTarget: false);
            tabs.Tabs[shop] = (button, selected);
            x += 340f;
        }
        view.ShopTabs = tabs;

        var stage = Ui.Rect(root, "Interior", new Vector2(540, 560), new Vector2(980, 400));
        // Clips the interiors to the stage, so whatever reaches past its edges while shops are
        // switched is not drawn over the tabs or the grid.
        stage.AddComponent<RectMask>();
        var switcher = stage.AddComponent<ShopInteriorBackgroundSwitcher>();
        foreach (var shop in new[] { ShopType.Water, ShopType.Fire, ShopType.Wood })
        {
            // The bubble keeps between the keeper and the bell board at the wall's right.
            switcher.Interiors.Add(MarketInterior.Build(stage, "Interior" + shop, Walls[shop], Shopkeepers[shop], (int)shop,
                BubbleCentre, BubbleSize));
        }
        view.Interiors = switcher;

        // A child of the root, not of the stage: it lies over the interior's upper right, yet
        // stays put and unclipped when the interiors change.
        var bellHolder = Ui.Rect(root, "BellBoard", new Vector2(910, 430), new Vector2(220, 120));
        var bellGroup = bellHolder.AddComponent<CanvasGroup>();
        var bellContainer = Ui.Stretched(bellHolder, "Container");
        var bellButton = Ui.Button(bellContainer, "Bell", new Vector2(110, 60), new Vector2(220, 110), ButtonStyle.Primary, "ui_market_restock").WithGreyOut();
        // Starts with alpha 0, thus invisible, and ignores raycasts, because it covers the bell
        // button and would otherwise take its taps.
        var glow = Ui.Image(Ui.Stretched(bellContainer, "Glow"), new Color(1f, 0.95f, 0.6f, 0f), raycastTarget: false);
        var bell = bellHolder.AddComponent<BellBoard>();
        bell.Container = bellContainer.Transform;
        bell.Button = bellButton;
        bell.CanvasGroup = bellGroup;
        bell.GlowImage = glow;
        view.BellBoard = bell;

        var gridArea = Ui.Rect(root, "Offers", new Vector2(540, 1140), new Vector2(1000, 700));
        gridArea.AddComponent<RectMask>();
        var gridGroup = gridArea.AddComponent<CanvasGroup>();
        var grid = gridArea.AddComponent<MarketItemPagingView>();
        // The width adds up exactly: 4 cells of 232, 3 gaps of 16 and 12 of padding on each side
        // make 1000, the width of the area. In height, 2 cells of 320, one gap of 20 and 20 of
        // padding make 680 of the 700 available.
        grid.NumberOfColumns = Columns;
        grid.NumberOfRows = Rows;
        grid.HorizontalSpacing = 16;
        grid.VerticalSpacing = 20;
        grid.Padding = new LayoutPadding(12, 12, 10, 10);
        grid.CanLoop = false;
        // The method itself is assigned, not a finished cell, so the grid can call it whenever it
        // needs another one.
        grid.ItemPrefab = BuildCell;
        grid.GridCanvasGroup = gridGroup;
        grid.NextButton = Ui.FixedTextButton(root, "Next", new Vector2(700, 1570), new Vector2(140, 90), ButtonStyle.Secondary, "›", 56);
        grid.PreviousButton = Ui.FixedTextButton(root, "Previous", new Vector2(380, 1570), new Vector2(140, 90), ButtonStyle.Secondary, "‹", 56);
        // Parented to the root, outside the grid's mask and canvas group, so fading the grid does
        // not fade the restock animation.
        grid.RestockFrame = BuildRestockFrame(root);
        grid.RestockAnimation = grid.RestockFrame.GetComponent<RestockFrameAnimation>();
        view.Grid = grid;

        view.ReturnButton = Ui.ReturnButton(root, new Vector2(540, 1760));

        var arrows = root.AddComponent<MarketTutorialArrows>();
        arrows.ItemIconArrow = Ui.FixedTextButton(root, "GridArrow", new Vector2(160, 760), new Vector2(90, 90), ButtonStyle.Danger, "▼", 48).RectTransform;
        view.TutorialArrows = arrows;

        view.CountDialog = SelectItemCountDialogView.Build<SelectMarketItemCountDialogView>(root);
        // The price row and buy arrow go inside the shared dialog's panel, found by name. The
        // count dialog's builder must therefore keep a direct child called "Panel"; without it
        // this line throws.
        var countPanel = view.CountDialog.GameObject.Transform.Find("Panel")!.GameObject;
        var price = Ui.Rect(countPanel, "Price", new Vector2(480, 560), new Vector2(600, 70));
        Ui.Image(Ui.Rect(price, "Gold", new Vector2(150, 35), new Vector2(60, 60)), Color.White, raycastTarget: false).Sprite =
            ItemIconService.GetCurrencyIcon(Currency.Gold);
        view.CountDialog.PriceText = Ui.Label(Ui.Rect(price, "Value", new Vector2(340, 35), new Vector2(300, 70)), "Text", "0", Theme.FontSize.Title, Theme.Ink);
        view.CountDialog.PriceText.Bold = true;
        // As a child of the panel, this arrow appears and disappears with the count dialog, while
        // the icon arrow above stays on the root, over the grid.
        arrows.PurchaseArrow = Ui.FixedTextButton(countPanel, "BuyArrow", new Vector2(900, 680), new Vector2(90, 90), ButtonStyle.Danger, "◀", 48).RectTransform;
        view.VideoDialog = MarketPurchaseItemWithAdDialogView.Build(root);
        view.PurchaseCompleteDialog = PurchaseCompleteDialogView.Build(root);

        var fade = screenCanvas.AddCrossfade(view);
        // Once faded in, the opaque backdrop hides the whole town: the town's canvases rest until the market fades out.
        var rest = root.AddComponent<TownRestBeneath>();
        fade.FadedIn = rest.Rest;
        fade.FadingOut = rest.Wake;
        // The presenter skips the count dialog's binding when the view has none, so the view has
        // to be filled before it is added.
        root.AddComponent<MarketPresenter>();
    }

    /// <summary>The restock animation over the grid: a veil, the delivery crate with the shop's bell, the word and
    /// the sparkles of the goods landing.</summary>
    private static GameObject BuildRestockFrame(GameObject root)
    {
        // Same centre and size as the offer grid, so the veil covers exactly that area; keep the
        // two in step.
        var frame = Ui.Rect(root, "RestockFrame", new Vector2(540, 1140), new Vector2(1000, 700));
        var animation = frame.AddComponent<RestockFrameAnimation>();
        animation.Veil = frame.AddComponent<CanvasGroup>();
        Ui.Panel(frame, new Color(1f, 0.97f, 0.85f, 0.92f), raycastTarget: false);

        var crate = Ui.Rect(frame, "Crate", new Vector2(500, 470), new Vector2(340, 230));
        Ui.Panel(crate, Color.FromHex("#B9814A"), raycastTarget: false);
        // Plank centres sit at about a quarter, half and three quarters of the crate's height of
        // 230.
        foreach (float y in new[] { 58f, 115f, 172f })
        {
            Ui.Panel(Ui.Rect(crate, "Plank", new Vector2(170, y), new Vector2(330, 8)), Color.FromHex("#8A5A2E"), raycastTarget: false);
        }
        animation.Crate = crate.Transform;

        var bell = Ui.Rect(frame, "Bell", new Vector2(500, 250), new Vector2(130, 130));
        bell.Transform.Pivot = new Vector2(0.5f, 0f); // it swings from its top
        // Moving the pivot from the centre to the top edge would shift the bell, so its position
        // is set again: the centre was at y 250 and half the height is 65, which puts the top at
        // 185.
        bell.Transform.AnchoredPosition = new Vector2(500, 185);
        Ui.Image(bell, Color.FromHex("#E8B23A"), raycastTarget: false).Sprite = KitArt.Ring;
        Ui.Panel(Ui.Rect(bell, "Clapper", new Vector2(65, 115), new Vector2(34, 34)), Color.FromHex("#8A5A2E"), raycastTarget: false);
        animation.Bell = bell.Transform;

        var word = Ui.Rect(frame, "Word", new Vector2(500, 100), new Vector2(900, 130));
        Ui.TextLabel(word, "ui_market_restock", Theme.FontSize.Logo, Theme.Accent).Bold = true;
        animation.Word = word.Transform;

        for (int i = 0; i < 8; i++)
        {
            // All eight begin stacked at the crate's centre, (500, 470), and are handed to the
            // animation in creation order.
            var sparkle = Ui.Rect(frame, "Sparkle" + i, new Vector2(500, 470), new Vector2(56, 56));
            Ui.Image(sparkle, Color.FromHex("#FFD54A"), raycastTarget: false).Sprite = FooterArt.Star;
            animation.Sparkles.Add(sparkle.Transform);
        }
        return frame;
    }

    /// <summary>
    /// Builds one empty offer cell without a parent; the texts stay blank until the cell is given
    /// an offer. The inner positions assume a cell 232 wide, with 116 as its middle, so a new width
    /// means moving the parts as well.
    /// </summary>
    private static MarketItemButtonView BuildCell()
    {
        var go = new GameObject("Offer");
        var rect = go.Transform;
        rect.SizeDelta = new Vector2(232, 320);
        var background = Ui.Panel(go, Theme.RowFill);
        var cell = go.AddComponent<MarketItemButtonView>();
        cell.CanvasGroup = go.AddComponent<CanvasGroup>();
        cell.Button = go.AddComponent<KSButton>();
        cell.AnimationTransform = rect;
        cell.RareEffect = Ui.Rect(go, "Rare", new Vector2(116, 110), new Vector2(180, 180));
        // Like the cell's other pictures and marks, it ignores raycasts, so a tap on it still
        // reaches the button on the cell itself.
        Ui.Panel(cell.RareEffect, new Color(1f, 0.85f, 0.3f, 0.45f), raycastTarget: false);
        cell.ItemIcon = Ui.Image(Ui.Rect(go, "Icon", new Vector2(116, 110), new Vector2(160, 160)), Color.White, raycastTarget: false);
        cell.ItemIcon.PreserveAspect = true;
        var grade = Ui.Rect(go, "Grade", new Vector2(36, 36), new Vector2(56, 56));
        cell.GradeView = grade.AddComponent<GradeView>();
        cell.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
        cell.NewMark = Ui.Rect(go, "New", new Vector2(186, 30), new Vector2(80, 40));
        Ui.Panel(cell.NewMark, Theme.Danger, raycastTarget: false);
        Ui.TextLabel(cell.NewMark, "ui_market_new", Theme.FontSize.Tiny, Theme.OnButton).Bold = true;
        cell.StockText = Ui.Label(Ui.Rect(go, "Stock", new Vector2(116, 222), new Vector2(220, 40)), "Text", "", Theme.FontSize.Tiny, Theme.SoftInk);
        var priceRow = Ui.Rect(go, "Price", new Vector2(116, 278), new Vector2(220, 56));
        cell.GoldIcon = Ui.Rect(priceRow, "Gold", new Vector2(30, 28), new Vector2(44, 44));
        Ui.Image(cell.GoldIcon, Color.White, raycastTarget: false).Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
        // Takes the same place in the price row as the gold icon, so the two are alternatives and
        // would overlap if both were active.
        cell.VideoIcon = Ui.Rect(priceRow, "Video", new Vector2(30, 28), new Vector2(44, 44));
        Ui.Panel(cell.VideoIcon, Theme.Accent, raycastTarget: false);
        Ui.Label(cell.VideoIcon, "Play", "▶", Theme.FontSize.Tiny, Theme.OnButton);
        cell.PriceText = Ui.Label(Ui.Rect(priceRow, "Value", new Vector2(130, 28), new Vector2(170, 56)), "Text", "", Theme.FontSize.Caption, Theme.Ink);
        cell.PriceText.Bold = true;
        // Added after the icon and centred near it, so the dark band and its text lie across the
        // item's picture.
        cell.SoldOutMark = Ui.Rect(go, "SoldOut", new Vector2(116, 120), new Vector2(220, 70));
        Ui.Panel(cell.SoldOutMark, new Color(0.2f, 0.2f, 0.2f, 0.75f), raycastTarget: false);
        Ui.TextLabel(cell.SoldOutMark, "ui_market_sold_out", Theme.FontSize.Caption, Theme.OnButton).Bold = true;
        _ = background;
        // Over the cell's parts, last: the kit's disabled look.
        cell.Button.WithGreyOut();
        return cell;
    }
}

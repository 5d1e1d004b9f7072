/*
 * Assembles the decoration selection screen in code from fixed positions, with y growing
 * downwards. Build puts the model and view on the canvas root, fills the view's properties with
 * the parts it creates, and adds the presenter last. Tabs are not created here: BuildTab is handed
 * to the view as a template and runs when categories arrive, whereas the item buttons come from
 * the paging view's own template. BuildButtonPages and BuildDescription are public, taking their
 * root as an argument so that another scene can use them.
 */
using System.Numerics;

namespace Kestrune.Decoration;

/// <summary>Builds the "DecorationSelectUpgrade" scene: the room above, the tabs and the list below, the buttons at the foot.</summary>
public static class DecorationSelectUpgradeScene
{
    /// <summary>A tab is wide enough for its name in two lines of a readable size; the bar scrolls when the nine
    /// tabs need more than the screen's width.</summary>
    public const float TabWidth = 196f;
    /// <summary>
    /// Enters both the tab positions in BuildTab and the stride given to the view, so change it
    /// here rather than in either place.
    /// </summary>
    public const float TabGap = 6f;
    public const float TabBarPadding = 8f;
    public const float TabFontSize = Theme.FontSize.Tiny;

    /// <summary>
    /// Each view property must be filled here, because the view skips a missing part through null
    /// checks instead of failing, which makes a forgotten assignment easy to overlook.
    /// </summary>
    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(DecorationSceneNames.DecorationSelectUpgrade, DecorationSceneNames.SortingOrder(1), Theme.Paper);
        var root = screenCanvas.Root;
        root.AddComponent<DecorationSelectUpgradeModel>();
        var view = root.AddComponent<DecorationSelectUpgradeView>();

        view.HomeDecorationsView = HomeDecorationsScene.Build(root, "RoomWindow", new Vector2(540, 560), new Vector2(1080, 710), RoomLayout.Shop, withShelves: true);
        // Shares the room's centre and size, so a drag anywhere on the room lands on it. The two
        // rectangles must be changed together. The view's Init passes its vertical drags to the
        // room's DragVertical.
        var dragSurface = Ui.Rect(root, "Dragger", new Vector2(540, 560), new Vector2(1080, 710));
        // Alpha 0 keeps the room visible through the surface while the image still gives it an
        // area to touch.
        Ui.Image(dragSurface, new Color(1, 1, 1, 0f));
        view.DecorationDragger = dragSurface.AddComponent<DecorationDragger>();
        view.DecoItemDescription = BuildDescription(root, new Vector2(540, 285));
        view.TicketDisplay = BuildTicketDisplay(root, new Vector2(900, 860));

        var bar = Ui.Rect(root, "Categories", new Vector2(540, 975), new Vector2(1080, 100));
        // The bar catches drags between its tabs, so it scrolls wherever it is touched.
        Ui.Image(bar, Color.FromHex("#D8C8B0"));
        bar.AddComponent<RectMask>();
        var scroll = bar.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        var content = new GameObject("Tabs", bar.Transform).Transform;
        // With anchors and pivot at zero, x = 0 shows the first tab, and scrolling moves the
        // content to negative x. The view's centring code clamps to that range.
        content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
        // Only the starting width: AddCategories widens it to fit. Nine tabs need 2 * 8 + 9 * 202
        // = 1834, so x can go down to 1080 - 1834 = -754; five need 1026 and the width stays 1080.
        content.SizeDelta = new Vector2(1080, 100);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        view.CategoryScroll = scroll;
        view.CategoryViewGrid = content.GameObject;
        // 196 + 6 = 202, the same step BuildTab uses. If they differed, the content width would no
        // longer match the row of tabs.
        view.TabStride = TabWidth + TabGap;
        view.TabBarPadding = TabBarPadding;
        view.TabTemplate = BuildTab;

        view.PagingView = BuildButtonPages<DecorationSelectPagingView>(root, "Decorations");

        // The four foot buttons are 250 wide with centres 260 apart, which leaves gaps of 10 and
        // margins of 25 at the screen's edges.
        view.ReturnButton = Ui.ReturnButton(root, new Vector2(150, 1760), size: new Vector2(250, 110));
        view.ResetDecorationsButton = Ui.Button(root, "Reset", new Vector2(410, 1760), new Vector2(250, 110), ButtonStyle.Secondary, "ui_deco_reset", Theme.FontSize.Caption);
        view.DisplayEffectOverviewButton = Ui.Button(root, "Effects", new Vector2(670, 1760), new Vector2(250, 110), ButtonStyle.Secondary, "ui_deco_effect_overview", Theme.FontSize.Caption);
        view.ConfirmButton = Ui.Button(root, "Confirm", new Vector2(930, 1760), new Vector2(250, 110), ButtonStyle.Primary, "ui_deco_confirm");
        view.EffectOverview = BuildEffectOverview(root);

        screenCanvas.AddCrossfade(view);
        // Added once the view's properties are all set, since its bindings read parts such as
        // ReturnButton and ConfirmButton directly and would skip any that were still null.
        root.AddComponent<DecorationSelectUpgradePresenter>();
    }

    private static DecorationUpgradeCategoryButtonView BuildTab(GameObject bar, int place)
    {
        // Place 0 is centred at 8 + 98 = 106 and covers 8 to 204; place 1 is centred at 308 and
        // starts at 210, after the gap of 6.
        var button = Ui.Button(bar, "Tab", new Vector2(TabBarPadding + TabWidth / 2 + place * (TabWidth + TabGap), 50), new Vector2(TabWidth, 88),
            ButtonStyle.Neutral, "decoitem_category_1", TabFontSize);
        var tab = button.GameObject.AddComponent<DecorationUpgradeCategoryButtonView>();
        tab.Button = button;
        tab.NameLabel = button.GameObject.GetComponentInChildren<TextLabel>();
        // Two lines rather than a smaller size: "Wall Decoration" is the longest name.
        if (tab.NameLabel?.Target is { } name)
        {
            name.Wrap = true;
            tab.NameLabel.MinFontScale = 0.85f;
        }
        // The shown category's tab takes the accent colour, with a bar under it.
        tab.Background = button.GameObject.GetComponent<Image>();
        // Measured from the tab's own corner: the strip covers y 88 to 96, starting exactly at the
        // lower edge of the 88-high tab, and stays 5 short of each side.
        tab.SelectedTab = Ui.Rect(button.GameObject, "Selected", new Vector2(TabWidth / 2, 92), new Vector2(TabWidth - 10, 8));
        Ui.Panel(tab.SelectedTab, Theme.Accent, raycastTarget: false);
        tab.NotificationBadge = NotificationBadge.Build(button.GameObject, new Vector2(TabWidth - 12, 8), 40);
        return tab;
    }

    /// <summary>The pages of upgrade buttons under the room, four by two, with their page-turn buttons.</summary>
    public static T BuildButtonPages<T>(GameObject root, string name) where T : KestrunePagingView<DecorationUpgradeButtonView>, new()
    {
        // Four buttons of 236 with three gaps of 18 take 998 of the 1040 width, and two of 250
        // with one gap of 22 take 522 of the 560 height. The rest is left for the padding, so a
        // larger button or spacing would be cut by the mask.
        var gridArea = Ui.Rect(root, name, new Vector2(540, 1300), new Vector2(1040, 560));
        gridArea.AddComponent<RectMask>();
        var grid = gridArea.AddComponent<T>();
        grid.NumberOfColumns = 4;
        grid.NumberOfRows = 2;
        grid.HorizontalSpacing = 18;
        grid.VerticalSpacing = 22;
        grid.Padding = new LayoutPadding(12, 12, 14, 14);
        grid.CanLoop = false;
        // The builder method itself serves as the prefab. Buttons are reused between pages, so
        // whatever a row changes must be set again in the button's Init.
        grid.ItemPrefab = DecorationUpgradeButtonView.Build;
        grid.NextButton = Ui.FixedTextButton(root, "Next", new Vector2(700, 1620), new Vector2(140, 80), ButtonStyle.Secondary, "›", 56);
        grid.PreviousButton = Ui.FixedTextButton(root, "Previous", new Vector2(380, 1620), new Vector2(140, 80), ButtonStyle.Secondary, "‹", 56);
        return grid;
    }

    public static DecoItemDescriptionView BuildDescription(GameObject root, Vector2 centre)
    {
        var go = Ui.Rect(root, "Description", centre, new Vector2(1000, 130));
        var description = go.AddComponent<DecoItemDescriptionView>();
        description.CanvasGroup = go.AddComponent<CanvasGroup>();
        // In this scene the panel lies over the drag surface, so it must not take touches, or
        // drags starting on it would not reach the room.
        description.Background = Ui.Panel(go, Theme.Decoration.EffectBackground, raycastTarget: false);
        // Both labels start empty. The view's Init hides the panel, and ShowItemDescription fills
        // it before displaying it and letting it fade.
        description.NameLabel = Ui.Label(Ui.Rect(go, "Name", new Vector2(500, 38), new Vector2(940, 50)), "Text", "", Theme.FontSize.Caption, Theme.Ink);
        description.NameLabel.Bold = true;
        description.EffectLabel = Ui.Label(Ui.Rect(go, "Effect", new Vector2(500, 92), new Vector2(940, 50)), "Text", "", Theme.FontSize.Small, Theme.Accent);
        return description;
    }

    private static UserOwnedTicketDisplayView BuildTicketDisplay(GameObject root, Vector2 centre)
    {
        var go = Ui.Rect(root, "Tickets", centre, new Vector2(280, 80));
        // Like the description, this sits over the room's lower right part and lets drags through.
        Ui.Panel(go, new Color(1, 1, 1, 0.92f), raycastTarget: false);
        var display = go.AddComponent<UserOwnedTicketDisplayView>();
        display.DecoTicketIcon = Ui.Image(Ui.Rect(go, "Icon", new Vector2(50, 40), new Vector2(60, 60)), Color.White, raycastTarget: false);
        display.DecoTicketIcon.PreserveAspect = true;
        // Shows 0 until the model reports a count through OnUpdateDecoTicketCount.
        display.TicketNumberLabel = Ui.Label(Ui.Rect(go, "Count", new Vector2(170, 40), new Vector2(180, 70)), "Text", "0", Theme.FontSize.Caption, Theme.Ink);
        display.TicketNumberLabel.Bold = true;
        return display;
    }

    private static DecorationEffectOverviewView BuildEffectOverview(GameObject root)
    {
        var overlay = Overlay.Build(root, "EffectOverview", new Vector2(540, 980), new Vector2(960, 1420));
        var view = overlay.Root.AddComponent<DecorationEffectOverviewView>();
        view.Animation = overlay.AddDialogAnimation();
        Ui.Header(overlay.Panel, 960, "ui_deco_effect_overview_header");
        Ui.TextLabel(Ui.Rect(overlay.Panel, "Legend", new Vector2(480, 170), new Vector2(900, 50)), "ui_deco_effect_overview_legend", Theme.FontSize.Tiny, Theme.SoftInk);
        // Covers y 200 to 1260 of the panel, between the legend, which ends at 195, and the close
        // button centred at 1340.
        var list = Ui.Rect(overlay.Panel, "Effects", new Vector2(480, 730), new Vector2(900, 1060));
        list.AddComponent<RectMask>();
        // Many effects scroll: the blocks sit on a content that grows with them.
        var scroll = list.AddComponent<ScrollRect>();
        var content = new GameObject("Content", list.Transform).Transform;
        content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
        // Starts at exactly the list's size, so there is nothing to scroll until the content
        // grows.
        content.SizeDelta = new Vector2(900, 1060);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        view.EffectCategoryGrid = content.GameObject;
        view.ConfirmButton = overlay.AddReturnButton(new Vector2(480, 1340), "ui_deco_close");
        // Hidden last, once its parts are in place, so it does not cover the screen. The model's
        // effect data reaches it through the view's DisplayDecorationEffectDialog.
        overlay.Root.SetActive(false);
        return view;
    }
}

/*
 * Builds the recipe overlay from code: two forms on one canvas, one for use beside the recipe list
 * and one for use beside the cauldron. Both are placed from BodyOrigin and BodyWidth, which derive
 * from the panel size of the alchemy screens, so the overlay lines up with a panel it does not
 * belong to. Build creates the model and view, lets the form builders store each text, gauge and
 * cut-out in the view, and adds the presenter last, when the view is complete. Positions passed to
 * Ui.Rect are centres, measured from the parent's top left corner.
 */
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>
/// Builds "AlchemyRecipeDetails": a canvas just above the stacked screens with the recipe form where the recipe
/// list leaves room for it (under its rows) and the cauldron form at the top of the cauldron's panel, plus the
/// tutorial's isolators, cut-outs and arrows.
/// </summary>
public static class AlchemyRecipeDetailsScene
{
    /// <summary>Above the recipe list and the cauldron; the cauldron's own pop-ups draw above this again.</summary>
    public const int SortingOrder = Theme.Order.StackedScreen + 1;

    /// <summary>The body of the alchemy screens' panel, on the screen: the forms are placed in it.</summary>
    public static readonly Vector2 BodyOrigin = new(StackedScreenFrame.PanelCentre.X - AlchemyRecipeSelectScene.PanelSize.X / 2f + Theme.Space.Edge,
        StackedScreenFrame.PanelCentre.Y - AlchemyRecipeSelectScene.PanelSize.Y / 2f + 20f + Theme.Space.HeaderHeight + Theme.Space.Gap);
    /// <summary>
    /// The panel without its edge space on both sides; BodyOrigin.X already skips the left one.
    /// </summary>
    public static readonly float BodyWidth = AlchemyRecipeSelectScene.PanelSize.X - 2f * Theme.Space.Edge;

    /// <summary>The recipe form's band in the recipe list's body, and the cauldron form's in the cauldron's.</summary>
    public const float RecipeFormTop = 830f;
    /// <summary>
    /// With the top at 830 the form reaches down to 1110 in the body, so the recipe list must keep
    /// that band free.
    /// </summary>
    public const float RecipeFormHeight = 280f;
    public const float CauldronFormHeight = 300f;

    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(AlchemySceneNames.AlchemyRecipeDetails, SortingOrder);
        var root = screenCanvas.Root;
        var group = screenCanvas.Group;
        root.AddComponent<AlchemyRecipeDetailsModel>();
        var view = root.AddComponent<AlchemyRecipeDetailsView>();
        view.DialogGroup = group;
        view.Canvas = root.GetComponent<Canvas>();

        // The isolators darken everything under the overlay for the tutorial; hidden otherwise.
        view.Isolator = Ui.Image(Ui.Stretched(root, "Isolator"), new Color(0f, 0f, 0f, 0f), raycastTarget: false);
        view.SecondIsolator = Ui.Image(Ui.Stretched(root, "SecondIsolator"), new Color(0f, 0f, 0f, 0f), raycastTarget: false);

        BuildRecipeForm(root, view);
        BuildCauldronForm(root, view);
        root.AddComponent<AlchemyRecipeDetailsPresenter>();
    }

    /// <summary>
    /// Turns a top edge and height, given in body coordinates, into the centre Ui.Rect expects: top
    /// 830 and height 280 put the centre 970 below BodyOrigin.Y. The group lets raycasts through,
    /// so the form does not catch taps meant for the screen beneath.
    /// </summary>
    private static GameObject Form(GameObject root, string name, float top, float height, out CanvasGroup group)
    {
        var form = Ui.Rect(root, name, new Vector2(BodyOrigin.X + BodyWidth / 2f, BodyOrigin.Y + top + height / 2f), new Vector2(BodyWidth, height));
        group = form.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return form;
    }

    /// <summary>
    /// Creates an empty text that takes no taps; the caller or the view fills it in.
    /// </summary>
    private static Text Line(GameObject parent, string name, Vector2 centre, Vector2 size, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var text = Ui.Label(Ui.Rect(parent, name, centre, size), "Text", "", fontSize, color, anchor);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The sales-level icons of the recipe form: the levels above the first of the sample tables.</summary>
    public const int SalesLevelIcons = 4;

    /// <summary>
    /// Stacks four bands in the form: name, sales level and difficulty at y 30, the small facts at
    /// 72, the element gauges around 160 and the conditions strip around 250. Horizontal places are
    /// fractions of the inner width w, so they follow the panel's size.
    /// </summary>
    private static void BuildRecipeForm(GameObject root, AlchemyRecipeDetailsView view)
    {
        var outer = Form(root, "RecipeForm", RecipeFormTop, RecipeFormHeight, out var group);
        view.RecipeForm = group;
        Ui.Panel(outer, Theme.RowFill, raycastTarget: false);
        // Leaves 20 free on each side of the form.
        var w = BodyWidth - 40f;
        var form = Ui.Rect(outer, "Inner", new Vector2(BodyWidth / 2f, RecipeFormHeight / 2f), new Vector2(w, RecipeFormHeight));
        // The first band from left to right: the name takes 0 to 0.54 of w, the sales icons 0.54
        // to 0.70 and the difficulty 0.69 to 0.99. Widening one means shifting its neighbours.
        view.NameText = Line(form, "Name", new Vector2(w * 0.27f, 30f), new Vector2(w * 0.54f, 50f), Theme.FontSize.Body, Theme.Ink);
        view.SalesLevelView = AlchemizedItemSalesLevelView.Build(form, "SalesLevel", new Vector2(w * 0.62f, 30f), new Vector2(w * 0.16f, 30f),
            SalesLevelIcons, Theme.FontSize.Tiny);
        view.NameText.Bold = true;
        view.DifficultyText = Line(form, "Difficulty", new Vector2(w * 0.84f, 30f), new Vector2(w * 0.3f, 50f), Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleRight);
        // The second band is split the same way: owned count 0 to 0.2, category 0.2 to 0.4, price
        // 0.4 to 0.6, popularity 0.6 to 1.
        view.OwnedText = Line(form, "Owned", new Vector2(w * 0.1f, 72f), new Vector2(w * 0.2f, 40f), Theme.FontSize.Tiny, Theme.SoftInk);
        view.CategoryView = AlchemizedItemDetailCategoryView.Build(form, "Category", new Vector2(w * 0.3f, 72f), new Vector2(w * 0.2f, 34f), Theme.FontSize.Tiny);
        // The price has an area of its own so that its cut-out frames it alone; the text inside is
        // placed in that area's coordinates.
        var price = Ui.Rect(form, "PriceArea", new Vector2(w * 0.5f, 72f), new Vector2(w * 0.2f, 40f));
        view.PriceText = Line(price, "Price", new Vector2(w * 0.1f, 20f), new Vector2(w * 0.2f, 40f), Theme.FontSize.Tiny, Theme.SoftInk);
        view.PriceUnmask = Cutout(price, w * 0.2f, 40f);
        view.ProbabilityArrow = Arrow(form, "PriceArrow", new Vector2(w * 0.5f, 8f), "▼");
        view.PopularityText = Line(form, "Popularity", new Vector2(w * 0.8f, 72f), new Vector2(w * 0.4f, 40f), Theme.FontSize.Tiny, Theme.SoftInk, TextAnchor.MiddleRight);
        var elements = Ui.Rect(form, "Elements", new Vector2(w / 2f, 160f), new Vector2(w, 120f));
        view.RecipeElementsUnmask = Cutout(elements, w, 120f);
        // Rows are 38 high and 40 apart, so centres at 20, 60 and 100 fill the 120 of the area. A
        // fourth element would need a taller area and a lower strip.
        var y = 20f;
        foreach (var element in AlchemyRules.Elements)
        {
            var gaugeRoot = Ui.Rect(elements, "Gauge" + element, new Vector2(w / 2f, y), new Vector2(w, 38f));
            var text = Line(gaugeRoot, "Text", new Vector2(130f, 19f), new Vector2(240f, 38f), Theme.FontSize.Tiny, Theme.Ink);
            // The text ends at 250 and the track runs from 270 to w - 30.
            var trackWidth = w - 300f;
            var track = Ui.Rect(gaugeRoot, "Track", new Vector2(270f + trackWidth / 2f, 19f), new Vector2(trackWidth, 22f));
            Ui.Panel(track, Theme.Track, raycastTarget: false);
            // Starts with no width at the track's left edge; the track width is stored with it in
            // the gauge as the full length to scale against.
            var fill = Ui.Image(Ui.Rect(track, "Fill", new Vector2(0f, 11f), new Vector2(0f, 22f)), AlchemyWidgets.ElementColor(element), false);
            view.RecipeGauges[element] = new AlchemyRecipeDetailsView.RecipeGauge(gaugeRoot, fill, text, trackWidth);
            y += 40f;
        }
        var strip = Ui.Rect(form, "Strip", new Vector2(w / 2f, 250f), new Vector2(w, 44f));
        view.KeyItemsUnmask = Cutout(strip, w, 44f);
        // The first three texts share the strip side by side, while the last spans all of it and
        // would overlap them, so it should show only when they are empty.
        view.RecipeStrip = new AlchemyRecipeDetailsView.Strip(
            Line(strip, "Limit", new Vector2(w * 0.17f, 22f), new Vector2(w * 0.32f, 44f), Theme.FontSize.Tiny, Theme.Ink),
            Line(strip, "KeyItem", new Vector2(w * 0.52f, 22f), new Vector2(w * 0.4f, 44f), Theme.FontSize.Tiny, Theme.Ink),
            Line(strip, "Grade", new Vector2(w * 0.86f, 22f), new Vector2(w * 0.26f, 44f), Theme.FontSize.Tiny, Theme.Ink),
            Line(strip, "None", new Vector2(w / 2f, 22f), new Vector2(w, 44f), Theme.FontSize.Tiny, Theme.SoftInk, TextAnchor.MiddleCenter));
        view.RecipeStrip.None.Value = Texts.Get("ui_alchemy_no_requirement");
        view.RecipeStrip.None.GameObject.AddComponent<TextLabel>().Key = "ui_alchemy_no_requirement";
    }

    /// <summary>
    /// Stacks the recipe name, the element gauges and a bottom line with the unit count and the
    /// checks. The gauges end at y 235 and the bottom line starts at 248.
    /// </summary>
    private static void BuildCauldronForm(GameObject root, AlchemyRecipeDetailsView view)
    {
        var form = Form(root, "CauldronForm", 0f, CauldronFormHeight, out var group);
        view.CauldronForm = group;
        var w = BodyWidth;
        view.CauldronNameText = Line(form, "Recipe", new Vector2(w / 2f, 25f), new Vector2(w, 50f), Theme.FontSize.Body, Theme.Ink, TextAnchor.MiddleCenter);
        view.CauldronNameText.Bold = true;
        var elements = Ui.Rect(form, "Elements", new Vector2(w / 2f, 142f), new Vector2(w, 186f));
        view.ElementsUnmask = Cutout(elements, w, 186f);
        // Rows are 56 high and 62 apart: centres 31, 93 and 155 fill the 186 of the area exactly.
        var y = 31f;
        foreach (var element in AlchemyRules.Elements)
        {
            var gaugeRoot = Ui.Rect(elements, "Gauge" + element, new Vector2(w / 2f, y), new Vector2(w, 56f));
            var label = Line(gaugeRoot, "Label", new Vector2(170f, 28f), new Vector2(340f, 56f), Theme.FontSize.Tiny, Theme.Ink);
            // The label ends at 340 and the track runs from 360 to w - 20.
            var trackWidth = w - 380f;
            var track = Ui.Rect(gaugeRoot, "Track", new Vector2(360f + trackWidth / 2f, 28f), new Vector2(trackWidth, 30f));
            Ui.Panel(track, Theme.Track, raycastTarget: false);
            // Preview and current value start at the same left edge with the same height, so they
            // overlap; blending the preview halfway to white keeps the two apart.
            var preview = Ui.Image(Ui.Rect(track, "Preview", new Vector2(0f, 15f), new Vector2(0f, 30f)), Color.Lerp(AlchemyWidgets.ElementColor(element), Color.White, 0.5f), false);
            var current = Ui.Image(Ui.Rect(track, "Current", new Vector2(0f, 15f), new Vector2(0f, 30f)), AlchemyWidgets.ElementColor(element), false);
            // At 44 on a track of 30, the mark stands out by 7 above and below, so it stays
            // visible across a filled bar.
            var mark = Ui.Image(Ui.Rect(track, "Min", new Vector2(trackWidth / 2f, 15f), new Vector2(6f, 44f)), Theme.Ink, false);
            view.CauldronGauges[element] = new AlchemyRecipeDetailsView.CauldronGauge(gaugeRoot, label, current, preview, mark, trackWidth);
            // Only the water gauge gets an arrow; its centre lies 20 above the row's top, near the
            // right end of the track.
            if (element == Element.Water)
            {
                view.WaterGaugeArrow = Arrow(gaugeRoot, "WaterArrow", new Vector2(w - 30f, -20f), "▼");
            }
            y += 62f;
        }
        view.MaterialCountText = Line(form, "Units", new Vector2(w / 4f, 270f), new Vector2(w / 2f, 44f), Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleCenter);
        view.ChecksText = Line(form, "Checks", new Vector2(w * 0.72f, 270f), new Vector2(w * 0.56f, 44f), Theme.FontSize.Tiny, Theme.Ink, TextAnchor.MiddleCenter);
    }

    /// <summary>A light frame over a part the tutorial points out, shown only while it does.</summary>
    private static GameObject Cutout(GameObject parent, float width, float height)
    {
        // Reaches 4 beyond the area on each side.
        var cut = Ui.Rect(parent, "Unmask", new Vector2(width / 2f, height / 2f), new Vector2(width + 8f, height + 8f));
        Ui.Image(cut, new Color(1f, 1f, 0.8f, 0.35f), raycastTarget: false);
        cut.SetActive(false);
        return cut;
    }

    /// <summary>
    /// Builds a hidden 70 by 70 pointer and returns its transform; its game object must be
    /// activated before it shows.
    /// </summary>
    private static RectTransform Arrow(GameObject parent, string name, Vector2 centre, string symbol)
    {
        var arrow = Ui.Rect(parent, name, centre, new Vector2(70f, 70f));
        Line(arrow, "Text", new Vector2(35f, 35f), new Vector2(70f, 70f), 56f, Theme.Danger, TextAnchor.MiddleCenter).Value = symbol;
        arrow.SetActive(false);
        return arrow.Transform;
    }
}

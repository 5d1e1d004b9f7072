using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

/// <summary>Builds "AlchemyItemSelect": gauges, tabs, ingredient buttons, the count choice, the cauldron's content,
/// the craft button, the animation layer and the result panel.</summary>
public static class AlchemyItemSelectScene
{
    public const int CauldronRowCount = 6;

    public static void Build()
    {
        var frame = StackedScreenFrame.Build(AlchemySceneNames.AlchemyItemSelect, "ui_alchemy_item_select_header", AlchemyRecipeSelectScene.PanelSize);
        frame.Root.AddComponent<AlchemyItemSelectModel>();
        var view = frame.Root.AddComponent<AlchemyItemSelectView>();
        var body = frame.Body;
        var width = body.Transform.SizeDelta.X;
        var height = body.Transform.SizeDelta.Y;

        view.RecipeText = Ui.Label(Ui.Rect(body, "Recipe", new Vector2(width / 2f, 25f), new Vector2(width, 50f)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        view.RecipeText.Bold = true;
        var y = 80f;
        foreach (var element in AlchemyRules.Elements)
        {
            view.Gauges[element] = Gauge(body, element, new Vector2(width / 2f, y), width);
            y += 62f;
        }
        view.MaterialCountText = Ui.Label(Ui.Rect(body, "Units", new Vector2(width / 4f, 270f), new Vector2(width / 2f, 44f)), "Text", "", Theme.FontSize.Small, Theme.Ink);
        view.ChecksText = Ui.Label(Ui.Rect(body, "Checks", new Vector2(width * 0.72f, 270f), new Vector2(width * 0.56f, 44f)), "Text", "", Theme.FontSize.Tiny, Theme.Ink);

        var x = width / 6f;
        foreach (var element in AlchemyRules.Elements)
        {
            view.Tabs[element] = Ui.Button(body, "Tab" + element, new Vector2(x, 340f), new Vector2(290f, 80f), ButtonStyle.Secondary,
                AlchemyWidgets.ElementKey(element), Theme.FontSize.Caption);
            x += width / 3f;
        }
        for (var i = 0; i < AlchemyItemSelectView.ButtonsPerPage; i++)
        {
            var column = i % 2;
            var row = i / 2;
            view.IngredientButtons.Add(AlchemyWidgets.Row(body, "Ingredient" + i, new Vector2(width / 4f + column * width / 2f, 440f + row * 104f),
                new Vector2(width / 2f - 12f, 96f), Theme.FontSize.Small));
        }
        view.PreviousButton = Ui.Button(body, "Previous", new Vector2(110f, 860f), new Vector2(200f, 64f), ButtonStyle.Neutral, "ui_alchemy_previous_page", Theme.FontSize.Small);
        view.NextButton = Ui.Button(body, "Next", new Vector2(width - 110f, 860f), new Vector2(200f, 64f), ButtonStyle.Neutral, "ui_alchemy_next_page", Theme.FontSize.Small);

        view.CauldronText = Ui.Label(Ui.Rect(body, "CauldronEmpty", new Vector2(width / 2f, 960f), new Vector2(width, 50f)), "Text", "", Theme.FontSize.Small, Theme.SoftInk);
        for (var i = 0; i < CauldronRowCount; i++)
        {
            var column = i % 3;
            var row = i / 3;
            view.CauldronRows.Add(AlchemyWidgets.Row(body, "InCauldron" + i, new Vector2(width / 6f + column * width / 3f, 930f + row * 90f),
                new Vector2(width / 3f - 10f, 82f), Theme.FontSize.Tiny));
        }
        view.CraftButton = Ui.Button(body, "Craft", new Vector2(width / 2f, height - 50f), new Vector2(520f, 100f), ButtonStyle.Primary, "ui_alchemy_start");

        // The count choice covers the ingredient buttons while it is open.
        var count = Ui.Rect(body, "Count", new Vector2(width / 2f, 640f), new Vector2(width, 460f));
        Ui.Panel(count, Theme.Paper);
        view.CountPanel = count;
        view.CountText = Ui.Label(Ui.Rect(count, "Text", new Vector2(width / 2f, 90f), new Vector2(width - 40f, 140f)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        view.MinusButton = Ui.Button(count, "Minus", new Vector2(160f, 230f), new Vector2(200f, 100f), ButtonStyle.Secondary, "ui_alchemy_minus");
        view.PlusButton = Ui.Button(count, "Plus", new Vector2(width / 2f, 230f), new Vector2(200f, 100f), ButtonStyle.Secondary, "ui_alchemy_plus");
        view.MaxButton = Ui.Button(count, "Max", new Vector2(width - 160f, 230f), new Vector2(200f, 100f), ButtonStyle.Secondary, "ui_alchemy_max");
        view.CancelButton = Ui.Button(count, "Cancel", new Vector2(width / 4f, 380f), new Vector2(380f, 100f), ButtonStyle.Neutral, "common_dialog_cancel").AsBackTarget();
        view.ConfirmButton = Ui.Button(count, "Confirm", new Vector2(width * 0.75f, 380f), new Vector2(380f, 100f), ButtonStyle.Primary, "alchemy_insert_in_pot");

        var animation = Overlay.Build(frame.Root, "Animation", StackedScreenFrame.PanelCentre, new Vector2(760f, 420f));
        view.AnimationLayer = animation.Root;
        view.AnimationText = Ui.Label(Ui.Rect(animation.Panel, "Text", new Vector2(380f, 150f), new Vector2(700f, 120f)), "Text", "", Theme.FontSize.Title, Theme.Accent);
        Ui.TextLabel(Ui.Rect(animation.Panel, "Skip", new Vector2(380f, 320f), new Vector2(700f, 60f)), "ui_alchemy_tap_to_skip", Theme.FontSize.Small, Theme.SoftInk);
        view.SkipButton = animation.Outside;
        var panelButton = animation.Panel.AddComponent<KSButton>();
        panelButton.OnClick.AddListener(view.FinishAnimation);

        view.Result = ResultPanel(frame.Root);
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<AlchemyItemSelectPresenter>();
    }

    private static AlchemyItemSelectView.Gauge Gauge(GameObject parent, Element element, Vector2 centre, float width)
    {
        var root = Ui.Rect(parent, "Gauge" + element, centre, new Vector2(width, 56f));
        var label = Ui.Label(Ui.Rect(root, "Label", new Vector2(170f, 28f), new Vector2(340f, 56f)), "Text", "", Theme.FontSize.Tiny, Theme.Ink, TextAnchor.MiddleLeft);
        var trackWidth = width - 380f;
        var track = Ui.Rect(root, "Track", new Vector2(360f + trackWidth / 2f, 28f), new Vector2(trackWidth, 30f));
        Ui.Panel(track, Theme.Track).RaycastTarget = false;
        var preview = Ui.Image(Ui.Rect(track, "Preview", new Vector2(0f, 15f), new Vector2(0f, 30f)), Color.Lerp(AlchemyWidgets.ElementColor(element), Color.White, 0.5f), false);
        var current = Ui.Image(Ui.Rect(track, "Current", new Vector2(0f, 15f), new Vector2(0f, 30f)), AlchemyWidgets.ElementColor(element), false);
        var mark = Ui.Image(Ui.Rect(track, "Min", new Vector2(trackWidth / 2f, 15f), new Vector2(6f, 44f)), Theme.Ink, false);
        return new AlchemyItemSelectView.Gauge(root, label, current, preview, mark, trackWidth);
    }

    private static AlchemyItemSelectView.ResultPanel ResultPanel(GameObject root)
    {
        var overlay = Overlay.Build(root, "Result", StackedScreenFrame.PanelCentre, new Vector2(860f, 900f));
        var panel = overlay.Panel;
        Text Line(string name, float y, float size, Color color) =>
            Ui.Label(Ui.Rect(panel, name, new Vector2(430f, y), new Vector2(800f, 90f)), "Text", "", size, color);
        var title = Line("Title", 90f, Theme.FontSize.Title, Theme.Accent);
        title.Bold = true;
        var product = Line("Product", 210f, Theme.FontSize.Body, Theme.Ink);
        var counts = Line("Counts", 300f, Theme.FontSize.Caption, Theme.SoftInk);
        var notice = Line("Notice", 380f, Theme.FontSize.Caption, Theme.Primary);
        var video = Ui.Button(panel, "Video", new Vector2(430f, 500f), new Vector2(700f, 110f), ButtonStyle.Primary, "alchemy_ad_button_fail", Theme.FontSize.Caption);
        var repeat = Ui.Button(panel, "Repeat", new Vector2(430f, 640f), new Vector2(700f, 110f), ButtonStyle.Secondary, "ui_alchemy_repeat");
        var back = Ui.Button(panel, "Return", new Vector2(430f, 780f), new Vector2(700f, 110f), ButtonStyle.Neutral, "ui_return").AsBackTarget();
        return new AlchemyItemSelectView.ResultPanel(overlay.Root, title, product, counts, notice, video, video.GetComponentInChildren<TextLabel>()!, repeat, back);
    }
}

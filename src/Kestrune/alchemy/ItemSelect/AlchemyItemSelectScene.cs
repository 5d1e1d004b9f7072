using System.Numerics;
using Kestrune.Engine.Animation;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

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

        // The top of the body (to y 300) is where the recipe details overlay draws the gauges and the checks.
        var x = width / 6f;
        foreach (var element in AlchemyRules.Elements)
        {
            view.Tabs[element] = Ui.Button(body, "Tab" + element, new Vector2(x, 340f), new Vector2(290f, 80f), ButtonStyle.Secondary,
                AlchemyWidgets.ElementKey(element), Theme.FontSize.Caption).WithGreyOut();
            x += width / 3f;
        }
        for (var i = 0; i < AlchemyItemSelectView.ButtonsPerPage; i++)
        {
            var column = i % 2;
            var row = i / 2;
            view.IngredientButtons.Add(AlchemyWidgets.Row(body, "Ingredient" + i, new Vector2(width / 4f + column * width / 2f, 440f + row * 104f),
                new Vector2(width / 2f - 12f, 96f), Theme.FontSize.Small, AlchemyWidgets.RowIcon.Left));
        }
        view.PreviousButton = Ui.Button(body, "Previous", new Vector2(110f, 860f), new Vector2(200f, 64f), ButtonStyle.Neutral, "ui_alchemy_previous_page", Theme.FontSize.Small).WithGreyOut();
        view.NextButton = Ui.Button(body, "Next", new Vector2(width - 110f, 860f), new Vector2(200f, 64f), ButtonStyle.Neutral, "ui_alchemy_next_page", Theme.FontSize.Small).WithGreyOut();

        view.CauldronText = Ui.Label(Ui.Rect(body, "CauldronEmpty", new Vector2(width / 2f, 960f), new Vector2(width, 50f)), "Text", "", Theme.FontSize.Small, Theme.SoftInk);
        for (var i = 0; i < CauldronRowCount; i++)
        {
            var column = i % 3;
            var row = i / 3;
            view.CauldronRows.Add(AlchemyWidgets.Row(body, "InCauldron" + i, new Vector2(width / 6f + column * width / 3f, 930f + row * 90f),
                new Vector2(width / 3f - 10f, 82f), Theme.FontSize.Tiny));
        }
        view.CraftButton = Ui.Button(body, "Craft", new Vector2(width / 2f, height - 50f), new Vector2(520f, 100f), ButtonStyle.Primary, "ui_alchemy_start").WithGreyOut();

        view.TutorialItemArrow = Arrow(body, "ItemArrow", new Vector2(width / 4f, 370f), "▼");

        // The pop-ups draw above the recipe details overlay, which draws above this screen.
        var popups = Ui.Stretched(frame.Root, "Popups");
        var popupCanvas = popups.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = AlchemyRecipeDetailsScene.SortingOrder + 1;

        // Every tap from the start of the animation to the closing of the result ends here.
        var block = Ui.Stretched(popups, "TapBlock");
        Ui.Image(block, new Color(0f, 0f, 0f, 0.35f));
        block.AddComponent<KSButton>().SelectedAudioClipName = "None";
        view.TapBlock = block;
        var animationRoot = Ui.Stretched(popups, "Animation");
        view.Animation = animationRoot.AddComponent<AlchemyAnimation>();
        var controller = AlchemyAnimation.BuildController(Pose);
        view.Animation.Template = parent => AnimationInstance(parent, controller);
        view.Result = ResultPanel(popups);
        view.TutorialReturnArrow = Arrow(view.Result.Root, "ReturnArrow", new Vector2(170f, StackedScreenFrame.PanelCentre.Y + 330f), "▶");
        view.SuccessSound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_success");
        view.FailSound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_fail");
        // The count dialog draws over the result's layer, as it is opened on the screen and never with a result.
        view.CountDialog = SelectItemCountDialogView.Build<SelectItemCountDialogView>(popups);
        view.TutorialConfirmArrow = Arrow(view.CountDialog.GameObject, "ConfirmArrow", new Vector2(940f, 1520f), "◀");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<AlchemyItemSelectPresenter>();
    }

    private static AlchemyItemSelectView.ResultPanel ResultPanel(GameObject root)
    {
        var overlay = Overlay.Build(root, "Result", StackedScreenFrame.PanelCentre, new Vector2(860f, 960f));
        var panel = overlay.Panel;
        Text Line(GameObject parent, string name, float y, float size, Color color) =>
            Ui.Label(Ui.Rect(parent, name, new Vector2(430f, y), new Vector2(800f, 90f)), "Text", "", size, color);
        var title = Line(panel, "Title", 80f, Theme.FontSize.Title, Theme.Accent);
        title.Bold = true;
        // The product line answers a long press with the product's details.
        var productRow = Ui.Rect(panel, "ProductRow", new Vector2(430f, 200f), new Vector2(800f, 90f));
        Ui.Image(productRow, new Color(1f, 1f, 1f, 0.01f));
        var productDetail = productRow.AddComponent<KSButton>();
        productDetail.SelectedAudioClipName = "None";
        var product = Ui.Label(Ui.Rect(productRow, "Product", new Vector2(400f, 45f), new Vector2(800f, 90f)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        var bubble = Ui.Rect(panel, "Bubble", new Vector2(760f, 130f), new Vector2(130f, 90f));
        Ui.Panel(bubble, Theme.Accent, raycastTarget: false);
        var bubbleText = Ui.Label(Ui.Rect(bubble, "Text", new Vector2(65f, 45f), new Vector2(130f, 90f)), "Text", "", Theme.FontSize.Title, Color.White);
        bubbleText.Bold = true;
        var counts = Line(panel, "Counts", 290f, Theme.FontSize.Caption, Theme.SoftInk);
        var notice = Line(panel, "Notice", 370f, Theme.FontSize.Caption, Theme.Primary);
        var doubleText = Ui.TextLabel(Ui.Rect(panel, "Double", new Vector2(430f, 465f), new Vector2(800f, 60f)), "ui_alchemy_double_items", Theme.FontSize.Small, Theme.Accent);
        var video = Ui.Button(panel, "Video", new Vector2(430f, 550f), new Vector2(700f, 110f), ButtonStyle.Primary, "alchemy_ad_button_fail", Theme.FontSize.Caption);
        var repeat = Ui.Button(panel, "Repeat", new Vector2(430f, 690f), new Vector2(700f, 110f), ButtonStyle.Secondary, "ui_alchemy_repeat").WithGreyOut();
        var back = Ui.Button(panel, "Return", new Vector2(430f, 830f), new Vector2(700f, 110f), ButtonStyle.Neutral, "ui_return").AsBackTarget();
        return new AlchemyItemSelectView.ResultPanel(overlay.Root, title, product, counts, notice, video, video.GetComponentInChildren<TextLabel>()!, repeat, back,
            bubble, bubbleText, doubleText, productDetail);
    }

    private static RectTransform Arrow(GameObject parent, string name, Vector2 centre, string symbol)
    {
        var arrow = Ui.Rect(parent, name, centre, new Vector2(90f, 90f));
        var text = Ui.Label(arrow, "Text", symbol, 72f, Theme.Danger);
        text.RaycastTarget = false;
        arrow.SetActive(false);
        return arrow.Transform;
    }

    /// <summary>The parts one animation instance poses.</summary>
    private sealed class AnimationParts : ScriptBehaviour
    {
        public RectTransform? Pot { get; set; }
        public Image? Glow { get; set; }
        public Text? Label { get; set; }
        public Text? Stars { get; set; }
    }

    private static (FrameAnimator, KSButton) AnimationInstance(GameObject parent, AnimatorController controller)
    {
        var root = Ui.Stretched(parent, "Instance");
        root.SetActive(false);
        Ui.Image(root, new Color(0.08f, 0.05f, 0.12f, 0.75f));
        var skip = root.AddComponent<KSButton>();
        skip.SelectedAudioClipName = "None";
        var parts = root.AddComponent<AnimationParts>();
        var centre = StackedScreenFrame.PanelCentre;
        var glow = Ui.Rect(root, "Glow", centre - new Vector2(0f, 40f), new Vector2(620f, 620f));
        parts.Glow = Ui.Image(glow, new Color(1f, 0.85f, 0.35f, 0f), raycastTarget: false);
        parts.Glow.Sprite = AlchemyArt.Glow;
        var pot = Ui.Rect(root, "Pot", centre + new Vector2(0f, 60f), new Vector2(384f, 288f));
        Ui.Image(pot, Color.White, raycastTarget: false).Sprite = AlchemyArt.Cauldron;
        parts.Pot = pot.Transform;
        parts.Stars = Ui.Label(Ui.Rect(root, "Stars", centre + new Vector2(0f, -200f), new Vector2(600f, 120f)), "Text", "", 96f, new Color(1f, 0.8f, 0.2f));
        parts.Stars.RaycastTarget = false;
        parts.Label = Ui.Label(Ui.Rect(root, "Label", centre + new Vector2(0f, 260f), new Vector2(800f, 80f)), "Text", "", Theme.FontSize.Title, Color.White);
        parts.Label.RaycastTarget = false;
        var hint = Ui.TextLabel(Ui.Rect(root, "Skip", centre + new Vector2(0f, 360f), new Vector2(800f, 60f)), "ui_alchemy_tap_to_skip", Theme.FontSize.Small, new Color(1f, 1f, 1f, 0.8f));
        hint.RaycastTarget = false;
        var animator = root.AddComponent<FrameAnimator>();
        animator.Controller = controller;
        AlchemySound.Add(root).Listen(animator);
        return (animator, skip);
    }

    /// <summary>Level -1 is the opening (the pot bubbles), 0 the failure's grey smoke, 1 to 3 the success burst, bigger at each level.</summary>
    private static void Pose(FrameAnimator animator, int level, float t)
    {
        var parts = animator.GetComponent<AnimationParts>();
        if (parts?.Pot is null || parts.Glow is null || parts.Label is null || parts.Stars is null) return;
        var bob = 1f + 0.04f * MathF.Sin(t * MathF.PI * 6f);
        parts.Pot.LocalScale = new Vector3(bob, bob, 1f);
        if (level < 0)
        {
            parts.Label.Value = Texts.Get("ui_alchemy_crafting");
            parts.Glow.Color = new Color(0.5f, 0.8f, 0.9f, 0.4f * t);
            parts.Glow.RectTransform.LocalScale = new Vector3(0.6f + 0.2f * t, 0.6f + 0.2f * t, 1f);
            parts.Stars.Value = "";
            return;
        }
        if (level == 0)
        {
            parts.Glow.Color = new Color(0.45f, 0.45f, 0.45f, 0.7f * (1f - t * 0.5f));
            parts.Glow.RectTransform.LocalScale = new Vector3(0.8f + 0.5f * t, 0.8f + 0.5f * t, 1f);
            parts.Stars.Value = "…";
            return;
        }
        var grow = 0.8f + (0.35f + 0.25f * level) * t;
        parts.Glow.Color = Color.Lerp(new Color(1f, 0.85f, 0.35f, 0.9f), new Color(1f, 0.55f, 0.9f, 0.9f), (level - 1) / 2f);
        parts.Glow.RectTransform.LocalScale = new Vector3(grow, grow, 1f);
        parts.Stars.Value = new string('★', level);
    }
}

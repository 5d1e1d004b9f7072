using System.Numerics;
using Kestrune.Engine.Animation;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune.Alchemy;

/// <summary>Builds "AlchemyItemSelect": gauges, tabs, ingredient buttons, the count choice, the cauldron's content,
/// the craft button, the animation layer and the result panel.</summary>
public static class AlchemyItemSelectScene
{
    /// <summary>How far the craft button's centre stands above the body's foot.</summary>
    public const float CraftButtonLift = 175f;
    /// <summary>The middle of the ingredients' first line, and the room left between it and the tutorial's arrow at its
    /// nearest.</summary>
    private const float FirstRowY = 440f;
    private const float ItemArrowGap = 4f;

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
            view.IngredientButtons.Add(AlchemyWidgets.Row(body, "Ingredient" + i, new Vector2(width / 4f + column * width / 2f, FirstRowY + row * 104f),
                new Vector2(width / 2f - 12f, 96f), Theme.FontSize.Small, AlchemyWidgets.RowIcon.Left));
        }
        view.PreviousButton = Ui.Button(body, "Previous", new Vector2(110f, 860f), new Vector2(200f, 64f), ButtonStyle.Neutral, "ui_alchemy_previous_page", Theme.FontSize.Small).WithGreyOut();
        view.NextButton = Ui.Button(body, "Next", new Vector2(width - 110f, 860f), new Vector2(200f, 64f), ButtonStyle.Neutral, "ui_alchemy_next_page", Theme.FontSize.Small).WithGreyOut();

        // The cauldron button: the units in the cauldron, the kinds on its badge; it opens the list of the content.
        view.CauldronButton = Ui.Button(body, "Cauldron", new Vector2(width / 2f, 945f), new Vector2(560f, 88f), ButtonStyle.Secondary,
            "ui_alchemy_cauldron_format", Theme.FontSize.Body).WithGreyOut();
        view.CauldronButtonLabel = view.CauldronButton.GetComponentInChildren<TextLabel>()!;
        view.CauldronKindsBadge = NotificationBadge.Build(view.CauldronButton.GameObject, new Vector2(548f, 12f), 56f);
        // Above the band where the reason toast of a grey craft button shows, so the toast never hides its label.
        view.CraftButton = Ui.Button(body, "Craft", new Vector2(width / 2f, height - CraftButtonLift), new Vector2(520f, 100f), ButtonStyle.Primary, "ui_alchemy_start").WithGreyOut();

        // Beside the first ingredient, in the second slot of its line, pointing back at it: above it lie the tabs, whose
        // names it covered. The tutorial's tabs hold one ingredient each, so that slot is empty while it shows.
        var firstRowRight = width / 2f - 6f;
        view.TutorialItemArrow = Arrow(body, "ItemArrow",
            new Vector2(firstRowRight + ItemArrowGap + 45f + AlchemyItemSelectView.ArrowBobDistance, FirstRowY), "◀");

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
        // Beside the result's way back (the panel's lowest button).
        view.TutorialReturnArrow = Arrow(view.Result.Root, "ReturnArrow", new Vector2(170f, StackedScreenFrame.PanelCentre.Y + 410f), "▶");
        view.SuccessSound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_success");
        view.FailSound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_fail");
        view.CauldronContent = CauldronContentView.Build(popups);
        // The count dialog draws over the result's layer, as it is opened on the screen and never with a result.
        view.CountDialog = SelectItemCountDialogView.Build<SelectItemCountDialogView>(popups);
        view.TutorialConfirmArrow = Arrow(view.CountDialog.GameObject, "ConfirmArrow", new Vector2(940f, 1520f), "◀");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<AlchemyItemSelectPresenter>();
    }

    private static AlchemyItemSelectView.ResultPanel ResultPanel(GameObject root)
    {
        var overlay = Overlay.Build(root, "Result", StackedScreenFrame.PanelCentre, new Vector2(860f, 980f));
        var panel = overlay.Panel;
        Text Line(GameObject parent, string name, float y, float height, float size, Color color) =>
            Ui.Label(Ui.Rect(parent, name, new Vector2(430f, y), new Vector2(800f, height)), "Text", "", size, color);

        // The heading: its ribbon by the result, the title on it.
        var header = Ui.Image(Ui.Rect(panel, "Header", new Vector2(430f, 80f), new Vector2(800f, 140f)), Color.White, raycastTarget: false);
        header.PreserveAspect = false;
        var title = Ui.Label(Ui.Rect(panel, "Title", new Vector2(430f, 80f), new Vector2(640f, 90f)), "Text", "", Theme.FontSize.Title, Color.White);
        title.Bold = true;

        // A success: the glow behind the product, its picture, its line (a long press shows its details), the owned counts.
        var success = Ui.Rect(panel, "Success", new Vector2(430f, 330f), new Vector2(860f, 360f));
        var successEffect = Ui.Image(Ui.Rect(success, "Effect", new Vector2(430f, 95f), new Vector2(210f, 210f)), new Color(1f, 0.85f, 0.35f, 0.7f), raycastTarget: false);
        successEffect.Sprite = AlchemyArt.Glow;
        var icon = Ui.Image(Ui.Rect(success, "Icon", new Vector2(430f, 95f), new Vector2(160f, 160f)), Color.White, raycastTarget: false);
        icon.PreserveAspect = true;
        var productRow = Ui.Rect(success, "ProductRow", new Vector2(430f, 225f), new Vector2(800f, 70f));
        Ui.Image(productRow, new Color(1f, 1f, 1f, 0.01f));
        var productDetail = productRow.AddComponent<KSButton>();
        productDetail.SelectedAudioClipName = "None";
        var product = Ui.Label(Ui.Rect(productRow, "Product", new Vector2(400f, 35f), new Vector2(800f, 70f)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        productDetail.WithGreyOut();
        var counts = Line(success, "Counts", 295f, 60f, Theme.FontSize.Caption, Theme.SoftInk);

        // A failure: grey smoke behind the assistant, hurt.
        var failure = Ui.Rect(panel, "Failure", new Vector2(430f, 330f), new Vector2(860f, 360f));
        var failEffect = Ui.Image(Ui.Rect(failure, "Effect", new Vector2(430f, 150f), new Vector2(340f, 300f)), new Color(0.45f, 0.45f, 0.5f, 0.55f), raycastTarget: false);
        failEffect.Sprite = AlchemyArt.Glow;
        var figure = Ui.Rect(failure, "FailedCharacter", new Vector2(430f, 300f), new Vector2(240f, 20f));
        var character = figure.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = figure.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = figure.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.55f;
        var failProduct = Line(failure, "Product", 335f, 50f, Theme.FontSize.Caption, Theme.SoftInk);

        var bubble = Ui.Rect(panel, "Bubble", new Vector2(770f, 175f), new Vector2(130f, 90f));
        Ui.Panel(bubble, Theme.Accent, raycastTarget: false);
        var bubbleText = Ui.Label(Ui.Rect(bubble, "Text", new Vector2(65f, 45f), new Vector2(130f, 90f)), "Text", "", Theme.FontSize.Title, Color.White);
        bubbleText.Bold = true;
        var notice = Line(panel, "Notice", 540f, 50f, Theme.FontSize.Caption, Theme.Primary);
        var doubleText = Ui.TextLabel(Ui.Rect(panel, "Double", new Vector2(430f, 590f), new Vector2(800f, 50f)), "ui_alchemy_double_items", Theme.FontSize.Small, Theme.Accent);
        var video = Ui.Button(panel, "Video", new Vector2(430f, 670f), new Vector2(700f, 100f), ButtonStyle.Primary, "alchemy_ad_button_fail", Theme.FontSize.Caption);
        var repeat = Ui.Button(panel, "Repeat", new Vector2(430f, 785f), new Vector2(700f, 100f), ButtonStyle.Secondary, "ui_alchemy_repeat").WithGreyOut();
        var back = Ui.Button(panel, "Return", new Vector2(430f, 900f), new Vector2(700f, 100f), ButtonStyle.Neutral, "ui_return").AsBackTarget();
        return new AlchemyItemSelectView.ResultPanel(overlay.Root, title, product, counts, notice, video, video.GetComponentInChildren<TextLabel>()!, repeat, back,
            bubble, bubbleText, doubleText, productDetail)
        {
            Header = header, ProductIcon = icon, SuccessGroup = success, FailureGroup = failure, SuccessEffect = successEffect.GameObject,
            FailEffect = failEffect.GameObject, FailedCharacter = character, FailProduct = failProduct,
        };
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

/*
 * Builds the common dialogs in code and registers a scene factory for each. Build lays out a
 * dimmed backdrop, a panel with title, body and return button, and a separate button row, then
 * adds model, view, layout, animation and presenter to one root. The buttons themselves are not
 * made here: the layout receives three builder functions and calls one for each button the model
 * shows. Positions passed to Ui.Rect are centres, with y growing downwards from the parent's top.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Builds the layout shared by the common dialog scenes.</summary>
public static class CommonDialogSceneBuilder
{
    /// <summary>Dialogs draw above the persistent bars and below the banner, spinner and curtain; one that opens
    /// while the loading curtain is up draws above it (<see cref="ShellPrefabs.AboveCurtainOrder"/>).</summary>
    public const int DialogSortingOrder = 300;

    /// <summary>The draw order of a dialog opening now.</summary>
    public static int SortingOrderNow() =>
        PersistentView.Instance.LoadingTransitionCurtain?.IsCurtainVisible == true ? ShellPrefabs.AboveCurtainOrder : DialogSortingOrder;

    private static readonly Vector2 ButtonSize = new(360f, 130f);

    /// <summary>
    /// Only registers the factories; a dialog is built when its factory runs. The name registered
    /// here has to be the one the dialog's model gives as UnloadSceneName, or closing would ask for
    /// a different scene.
    /// </summary>
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(SceneName.CommonDialogMessageSceneName, _ =>
            Build<CommonDialogMessageModel, CommonDialogMessageView, CommonDialogMessagePresenter>(
                SceneName.CommonDialogMessageSceneName, (view, body) =>
                {
                    view.Message = Ui.Label(body, "Message", "", 42, new Color(0.2f, 0.15f, 0.1f));
                    // Wrapping is what lets the view shrink a long message: without it FitMessage
                    // returns early. From the 42 set here the text can go down in steps of 2 to
                    // 30, six steps at most.
                    view.Message.Wrap = true;
                }));
        SceneManager.RegisterScene(SceneName.CommonDialogUnlockContentSceneName, _ =>
            Build<CommonDialogUnlockContentModel, CommonDialogUnlockContentView, CommonDialogUnlockContentPresenter>(
                SceneName.CommonDialogUnlockContentSceneName, (view, body) =>
                    view.Summary = Ui.Label(body, "Summary", "", 48, new Color(0.2f, 0.15f, 0.1f))));
    }

    /// <summary>Creates the dialog root with its model, view, presenter, layout and animation, and lets the
    /// caller put the body's parts into the body area.</summary>
    public static GameObject Build<TModel, TView, TPresenter>(string name, Action<TView, GameObject> fillBody,
        Vector2? panelSize = null)
        where TModel : Model, new()
        where TView : View, new()
        where TPresenter : ScriptBehaviour, new()
    {
        var size = panelSize ?? new Vector2(900f, 720f);
        // The draw order is read once, at build time, so a curtain that rises or falls later
        // doesn't change it.
        var root = Ui.Canvas(name, SortingOrderNow());
        var group = root.AddComponent<CanvasGroup>();

        var outside = Ui.Stretched(root, "Outside");
        Ui.Image(outside, Theme.Dim);
        // The backdrop is itself the button for taps outside the panel, with its press effect and
        // sound set to "None" so that it doesn't behave like a visible button.
        var outsideButton = outside.AddComponent<KSButton>();
        outsideButton.SelectedOnPressedEffectName = "None";
        outsideButton.SelectedAudioClipName = "None";

        var panel = Ui.Rect(root, "HeaderAndBody", new Vector2(540f, 900f), size);
        Ui.Panel(panel, Theme.Paper);

        // The box is 160 narrower than the panel, 740 for the default 900; this is the width
        // SetTitleText shrinks a long title to.
        var title = Ui.Rect(panel, "Title", new Vector2(size.X / 2f, 75f), new Vector2(size.X - 160f, 90f));
        var titleText = title.AddComponent<Text>();
        titleText.FontSize = 50;
        titleText.Bold = true;
        titleText.Color = Theme.Ink;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.RaycastTarget = false;

        // The body fills the panel between the title and the button row, which sits in the panel's foot.
        var body = Ui.Rect(panel, "Body", new Vector2(size.X / 2f, (140f + size.Y - 190f) / 2f), new Vector2(size.X - 100f, size.Y - 330f));

        var back = Ui.Rect(panel, "Return", new Vector2(size.X - 60f, 60f), new Vector2(90f, 90f));
        Ui.Panel(back, Theme.Neutral);
        Ui.Label(back, "X", "×", 60, Color.White);
        var returnButton = back.AddComponent<KSButton>();
        returnButton.SelectedAudioClipName = "Return";

        // The row is a child of the root, not of the panel, so the animation can move the two
        // apart. For the default height its centre is 900 + 360 - 110 = 1150, so it spans 1085 to
        // 1215, within a panel that ends at 1260 and below a body that ends at 1070.
        var row = Ui.Rect(root, "Buttons", new Vector2(540f, 900f + size.Y / 2f - 110f), new Vector2(size.X, ButtonSize.Y));

        root.AddComponent<TModel>();
        var view = root.AddComponent<TView>();
        {
            var layout = root.AddComponent<CommonDialogPrefabBaseView>();
            layout.TitleObject = title;
            layout.TitleTextComponent = titleText;
            layout.OutsideArea = outsideButton;
            layout.ButtonGridTransform = row.Transform;
            layout.ReturnButton = returnButton;
            layout.PanelTransform = panel.Transform;
            // The back key presses the return button while it shows.
            returnButton.GameObject.AddComponent<BackButtonTarget>();
            // The layout indexes this array with the button's style cast to int, so the order must
            // follow the enum's values: Cancel, Ok, then the danger style.
            layout.ButtonPrefabArray = [BuildCancelButton, BuildOkButton, BuildDangerButton];
            var animation = root.AddComponent<CommonDialogAnimation>();
            animation.CanvasGroup = group;
            animation.HeaderAndBodyTransform = panel.Transform;
            animation.ButtonGroupTransform = row.Transform;
            // Hands over the layout and animation that the view forwards to. Views derived from
            // CommonDialogView implement this interface; one that doesn't gets neither.
            if (view is ICommonDialogViewParts parts)
            {
                parts.BaseView = layout;
                parts.Animation = animation;
            }
        }
        // The body is filled before the presenter is added, so the view has its text parts by the
        // time the content is pushed into it.
        fillBody(view, body);
        root.AddComponent<TPresenter>();
        return root;
    }

    private static CommonDialogButtonView BuildOkButton(RectTransform parent) => BuildButton(parent, ButtonStyle.Primary);

    private static CommonDialogButtonView BuildCancelButton(RectTransform parent) => BuildButton(parent, ButtonStyle.Neutral);

    private static CommonDialogButtonView BuildDangerButton(RectTransform parent) => BuildButton(parent, ButtonStyle.Danger);

    /// <summary>
    /// Makes one button of fixed size with its label and three extras, then passes the parts to the
    /// button view. The style picks only colour and sound.
    /// </summary>
    private static CommonDialogButtonView BuildButton(RectTransform parent, ButtonStyle style)
    {
        var color = Theme.ButtonColor(style);
        var sound = Theme.ButtonSound(style);
        var go = new GameObject("Button", parent);
        // Both anchors sit at the parent's middle because LayoutRow places buttons by their offset
        // from it. Two buttons of 360 with a gap of 40 make 760, so their centres land at -200 and
        // 200.
        go.Transform.AnchorMin = new Vector2(0.5f, 0.5f);
        go.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        go.Transform.SizeDelta = ButtonSize;
        var face = Ui.Image(go, color);
        face.Sprite = KitArt.RaisedPanel;
        face.Type = ImageType.Sliced;
        go.AddComponent<ButtonStyleMark>().Style = style;
        var button = go.AddComponent<KSButton>();
        button.SelectedOnPressedEffectName = KSButtonAssetDatabase.EffectName.CommonDialogSqueeze;
        button.SelectedAudioClipName = sound;
        var label = Ui.Label(go, "Text", "", CommonDialogButtonView.LabelFontSize, Color.White);
        label.Bold = true;
        // The words keep to the face, clear of the raised edge, as on the kit's buttons.
        label.RectTransform.OffsetMin = new Vector2(16f, 6f);
        label.RectTransform.OffsetMax = new Vector2(-16f, -10f);
        button.WithGreyOut();
        var bubble = Ui.Rect(go, "Bubble", new Vector2(ButtonSize.X / 2f, -40f), new Vector2(300f, 60f));
        Ui.Panel(bubble, Color.White, raycastTarget: false);
        var bubbleText = Ui.Label(bubble, "Text", "", 30, Theme.Ink);
        bubble.SetActive(false);
        // Hangs under the button: the centre is at 130 + 30 = 160 and the height 50, so it ends at
        // 185 from the button's top. In a default dialog that is 1270, past the panel's foot at
        // 1260, which is why the layout grows the panel for it.
        var bottom = Ui.Rect(go, "Bottom", new Vector2(ButtonSize.X / 2f, ButtonSize.Y + 30f), new Vector2(ButtonSize.X, 50f));
        var bottomText = Ui.Label(bottom, "Text", "", CommonDialogButtonView.BottomTextFontSize, Theme.Ink);
        bottom.SetActive(false);
        var ribbon = Ui.Rect(go, "Ribbon", new Vector2(ButtonSize.X / 2f, -20f), new Vector2(260f, 44f));
        Ui.Image(ribbon, new Color(0.85f, 0.25f, 0.25f), raycastTarget: false);
        var ribbonText = Ui.Label(ribbon, "Text", "", 28, Color.White);
        ribbon.SetActive(false);
        var view = go.AddComponent<CommonDialogButtonView>();
        view.Label = label;
        view.Button = button;
        view.BubbleObjectGroup = bubble;
        view.BubbleText = bubbleText;
        view.BottomTextObjectGroup = bottom;
        view.BottomText = bottomText;
        view.TopRibbonObjectGroup = ribbon;
        view.TopRibbonText = ribbonText;
        return view;
    }
}

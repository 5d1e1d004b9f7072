/*
 * Assembles the overlay's object tree in one pass and hands the parts to the view, which later
 * fades, switches and moves them. Sibling order matters: the Isolator is made first, so a button
 * lifted under it is drawn before the arrow and the text box.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tutorials;

/// <summary>Builds "TutorialGuide": the tap-catching layer the lifted button goes onto, the arrows and the
/// speaker's text box (icon on the left, text on the right).</summary>
public static class TutorialGuideScene
{
    public static readonly Vector2 TextBoxSize = new(1000f, 250f);

    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build("TutorialGuide", TutorialGuideView.GuideSortingOrder);
        var root = screenCanvas.Root;
        var group = screenCanvas.Group;
        root.AddComponent<TutorialGuideModel>();
        var view = root.AddComponent<TutorialGuideView>();
        view.CanvasOrder = root.GetComponent<Canvas>();
        view.OverlayGroup = group;

        var isolator = Ui.Stretched(root, "Isolator");
        view.Isolator = Ui.Image(isolator, TutorialGuideView.CurtainColour);
        // Shares the Isolator's object, so the curtain image is also the tap area of a
        // full-screen-tap step.
        view.FullScreenButton = isolator.AddComponent<Button>();

        var arrow = Ui.Rect(root, "Arrow", new Vector2(540f, 960f), new Vector2(120f, 150f));
        view.Arrow = Ui.Image(arrow, Color.White, raycastTarget: false);
        view.Arrow.Sprite = TutorialArt.Arrow;

        var box = Ui.Rect(root, "Text", new Vector2(540f, 960f), TextBoxSize);
        view.TextGroup = box.AddComponent<CanvasGroup>();
        // A tap on the text box falls through to the Isolator, so a full-screen-tap step takes it
        // there too.
        view.TextGroup.BlocksRaycasts = false;
        Ui.Panel(box, Theme.Paper, raycastTarget: false);
        var icon = Ui.Rect(box, "Icon", new Vector2(125f, TextBoxSize.Y / 2f), new Vector2(200f, 200f));
        view.Icon = Ui.Image(icon, Color.White, raycastTarget: false);
        // Positions are centres: 250 + 710 / 2 = 605, so the words run from 250 to 960, clear of
        // the icon, which ends at 225.
        var words = Ui.Rect(box, "Words", new Vector2(250f + (TextBoxSize.X - 290f) / 2f, TextBoxSize.Y / 2f),
            new Vector2(TextBoxSize.X - 290f, TextBoxSize.Y - 40f));
        view.Text = SharedUiArt.RichLabel(words, Theme.FontSize.Body, Theme.Ink, TextAnchor.MiddleLeft);

        var next = Ui.Rect(box, "NextArrow", new Vector2(TextBoxSize.X - 50f, TextBoxSize.Y - 40f), new Vector2(48f, 48f));
        view.NextArrow = Ui.Image(next, Color.White, raycastTarget: false);
        view.NextArrow.Sprite = TutorialArt.NextArrow;

        root.AddComponent<TutorialGuidePresenter>();
    }
}

/*
 * Assembles the dialog's object tree in code and gives the view references to the widgets it
 * changes later. The model and view components go on the overlay's root first, and the presenter
 * is added last, when the view's button and text properties are already filled.
 */
using System.Numerics;

namespace Kestrune;

/// <summary>Builds "ExplorationInstaCompleteDialog": title, text, the video button with its tries, the gem button.</summary>
public static class ExplorationInstaCompleteDialogScene
{
    public static void Build()
    {
        var overlay = Overlay.BuildOnCanvas(ExplorationSceneNames.ExplorationInstaCompleteDialog, CommonDialogSceneBuilder.DialogSortingOrder, new Vector2(540, 960), new Vector2(900, 900));
        var root = overlay.Root;
        root.AddComponent<ExplorationInstaCompleteDialogModel>();
        var view = root.AddComponent<ExplorationInstaCompleteDialogView>();
        Ui.Header(overlay.Panel, 900, "exploration_instant_complete");
        Ui.TextLabel(Ui.Rect(overlay.Panel, "Body", new Vector2(450, 250), new Vector2(800, 140)), "exploration_instant_complete_text", Theme.FontSize.Body, Theme.Ink);

        var tries = Ui.Rect(overlay.Panel, "Tries", new Vector2(450, 370), new Vector2(500, 50));
        var video = Ui.Button(overlay.Panel, "Video", new Vector2(450, 440), new Vector2(640, 110), ButtonStyle.Secondary, "video_ad_watch").WithGreyOut();
        // As a child of the button, the tries label disappears with it when SetVideoTries
        // deactivates the button. Its position is set again after the move.
        tries.Transform.SetParent(video.RectTransform);
        tries.Transform.AnchoredPosition = new Vector2(320, -30);
        view.VideoTriesText = Ui.FormattedLabel(tries, "video_ad_tries_left", Theme.FontSize.Small, Theme.Ink);
        view.VideoButton = video;

        var gem = Ui.Button(overlay.Panel, "Gems", new Vector2(450, 590), new Vector2(640, 110), ButtonStyle.Primary, "exploration_complete_use_gems_special");
        view.GemButton = gem;
        // Picks up the button's own caption, so UpdateGemUseText can replace the text given above.
        view.GemButtonText = gem.GetComponentInChildren<Text>();
        Ui.TextLabel(Ui.Rect(overlay.Panel, "GemNote", new Vector2(450, 670), new Vector2(700, 44)), "exploration_complete_use_gems_special",
            Theme.FontSize.Small, Theme.Ink);
        view.ReturnButton = overlay.AddReturnButton(new Vector2(450, 800));
        // Forwards at tap time, so a tap outside runs whatever listeners the return button has by
        // then.
        overlay.Outside.OnClick.AddListener(() => view.ReturnButton.OnClick.Invoke());
        root.AddComponent<ExplorationInstaCompleteDialogPresenter>();
    }
}

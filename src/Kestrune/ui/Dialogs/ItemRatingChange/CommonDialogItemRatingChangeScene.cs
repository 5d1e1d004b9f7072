/*
 * Lays out the rating-change dialog inside the common frame: an explanation, a caption and two
 * rating boxes with an arrow between them. The two rating views are handed to the dialog view,
 * which fills them later in DisplayBody.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogItemRatingChangeModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogItemRatingChangeScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogItemRatingChangeModel, CommonDialogItemRatingChangeView, CommonDialogItemRatingChangePresenter>(SharedUiSceneNames.CommonDialogItemRatingChange,
            (view, body) =>
            {
                Ui.TextLabel(Ui.Rect(body, "Text", new Vector2(400, 48), new Vector2(760, 90)), "shelf_editor_auto_text", Theme.FontSize.Small, Theme.Ink).Wrap = true;
                Ui.TextLabel(Ui.Rect(body, "Caption", new Vector2(400, 122), new Vector2(760, 40)), "ui_shelf_editor_rating", Theme.FontSize.Caption, Theme.SoftInk);
                // Positions are centres. The boxes sit 180 either side of x = 400, so this one
                // spans 90 to 350, the arrow 360 to 440 and the second box 450 to 710, without
                // overlap.
                var before = Ui.Rect(body, "Before", new Vector2(220, 190), new Vector2(260, 90));
                Ui.Panel(before, new Color(0.3f, 0.22f, 0.3f), raycastTarget: false);
                view.ItemRankViewBefore = HomeItemRatingView.Build(before, 260, 90);
                var arrow = Ui.Rect(body, "Arrow", new Vector2(400, 190), new Vector2(80, 90));
                Ui.Label(arrow, "Text", "→", 56, Theme.Ink);
                var after = Ui.Rect(body, "After", new Vector2(580, 190), new Vector2(260, 90));
                Ui.Panel(after, new Color(0.3f, 0.22f, 0.3f), raycastTarget: false);
                view.ItemRankViewAfter = HomeItemRatingView.Build(after, 260, 90);
            });
}

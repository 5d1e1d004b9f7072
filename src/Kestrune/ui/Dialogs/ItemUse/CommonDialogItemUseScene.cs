/*
 * Lays out the item-use dialog: message on top, item picture below it, then the old and new counts
 * joined by an arrow. The widgets are stored on the view, whose DisplayBody fills them once the
 * arguments are known.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogItemUseModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogItemUseScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogItemUseModel, CommonDialogItemUseView, CommonDialogItemUsePresenter>(SharedUiSceneNames.CommonDialogItemUse,
            (view, body) =>
            {
                var message = Ui.Rect(body, "Message", new Vector2(400, 50), new Vector2(780, 90));
                // Starts empty because the text comes from the arguments, as do both counts below.
                view.Message = Ui.Label(message, "Text", "", 36, Theme.Ink);
                var icon = Ui.Rect(body, "Item", new Vector2(400, 170), new Vector2(130, 130));
                view.Item = Ui.Image(icon, Color.White, raycastTarget: false);
                // Keeps a sprite that isn't square from being stretched to the 130 by 130 box.
                view.Item.PreserveAspect = true;
                // The counts are centred 150 either side of the arrow at x = 400.
                var from = Ui.Rect(body, "From", new Vector2(250, 300), new Vector2(220, 70));
                view.From = Ui.Label(from, "Text", "", 48, Theme.Ink);
                var arrow = Ui.Rect(body, "Arrow", new Vector2(400, 300), new Vector2(80, 70));
                Ui.Label(arrow, "Text", "→", 48, Theme.Ink);
                var to = Ui.Rect(body, "To", new Vector2(550, 300), new Vector2(220, 70));
                view.To = Ui.Label(to, "Text", "", 48, Theme.Ink);
                view.To.Bold = true;
            }, new Vector2(900, 820));
}

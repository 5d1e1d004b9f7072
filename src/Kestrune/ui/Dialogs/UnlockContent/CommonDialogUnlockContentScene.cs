/*
 * Creates the summary label and three alternative containers for the contents and hands them to
 * the view, which activates one of them when it displays its body.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogUnlockContentModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogUnlockContentScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogUnlockContentModel, CommonDialogUnlockContentView, CommonDialogUnlockContentPresenter>(SceneName.CommonDialogUnlockContentSceneName,
            (view, body) =>
            {
                var label = Ui.Rect(body, "Label", new Vector2(400, 40), new Vector2(780, 70));
                view.Summary = Ui.Label(label, "Text", "", 40, Theme.Ink);
                // The 90 is the top edge below the label, and half the height is added to get the
                // centre: the grid covers y 90 to 390, the other two 90 to 690.
                view.HorizontalGrid = Ui.Rect(body, "Grid", new Vector2(400, 90 + 150), new Vector2(800, 300));
                view.ScrollViewGrid = Ui.Rect(body, "Scroll", new Vector2(400, 90 + 300), new Vector2(800, 600));
                view.BannerParent = Ui.Rect(body, "Banners", new Vector2(400, 90 + 300), new Vector2(800, 600));
            }, new Vector2(900, 1056));
}

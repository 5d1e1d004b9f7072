/*
 * Supplies the shared dialog builder with the heading and rows area that the achieved-items view
 * fills at display time.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogAchievedItemsModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogAchievedItemsScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogAchievedItemsModel, CommonDialogAchievedItemsView, CommonDialogAchievedItemsPresenter>(SharedUiSceneNames.CommonDialogAchievedItems,
            (view, body) =>
            {
                var title = Ui.Rect(body, "Heading", new Vector2(400, 30), new Vector2(780, 56));
                view.ItemAchievedText = Ui.Label(title, "Text", "", 36, Theme.Ink);
                // The centre is 60 plus half the 700 height, so the rows start at 60, just under
                // the heading, which ends at 58.
                view.RowParent = Ui.Rect(body, "Rows", new Vector2(400, 60 + 350), new Vector2(800, 700));
            }, new Vector2(900, 1100));
}

/*
 * Builds the bonus dialog on the common dialog frame; the callback fills the body and stores both
 * item views on the view, where DisplayBody later gives them the product and its counts.
 */
using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>Builds "CommonDialogAlchemyBonus": before → after, side by side.</summary>
public static class CommonDialogAlchemyBonusScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogAlchemyBonusModel, CommonDialogAlchemyBonusView, CommonDialogAlchemyBonusPresenter>(
            AlchemySceneNames.CommonDialogAlchemyBonus,
            (view, body) =>
            {
                view.BeforeView = ItemViewBuilder.Build<ItemWithNameView>(body, "Before", new Vector2(200f, 180f), 170f);
                // Centred at x 400, midway between the item views at 200 and 600.
                Ui.Label(Ui.Rect(body, "Arrow", new Vector2(400f, 150f), new Vector2(120f, 100f)), "Text", "→", 72f, Theme.Accent);
                view.AfterView = ItemViewBuilder.Build<ItemWithNameView>(body, "After", new Vector2(600f, 180f), 170f);
            }, new Vector2(900f, 820f));
}

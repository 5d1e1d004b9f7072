/*
 * Lays out the body of the currency-use dialog, a text line and the currency rows, and stores both
 * on the view for DisplayBody to fill.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogCurrencyUseModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogCurrencyUseScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogCurrencyUseModel, CommonDialogCurrencyUseView, CommonDialogCurrencyUsePresenter>(SharedUiSceneNames.CommonDialogCurrencyUse,
            (view, body) =>
            {
                var text = Ui.Rect(body, "Text", new Vector2(400, 40), new Vector2(780, 80));
                // Kept on the view because the text differs between the review and the gem
                // confirmation.
                view.DialogText = Ui.Label(text, "Text", "", 38, Theme.Ink);
                view.Rows = CurrencyRowView.BuildRows(body, 120);
            }, new Vector2(900, 900));
}

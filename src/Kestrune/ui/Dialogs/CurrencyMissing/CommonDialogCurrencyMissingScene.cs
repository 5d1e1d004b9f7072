/*
 * Lays out the body of the currency-missing dialog inside the common frame. The rows and the gem
 * label are stored on the view, which writes the amounts into them when DisplayBody runs.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogCurrencyMissingModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogCurrencyMissingScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogCurrencyMissingModel, CommonDialogCurrencyMissingView, CommonDialogCurrencyMissingPresenter>(SharedUiSceneNames.CommonDialogCurrencyMissing,
            (view, body) =>
            {
                // The view gets no reference to this caption, so it stays as built here whatever
                // the body holds.
                var text = Ui.Rect(body, "Text", new Vector2(400, 40), new Vector2(780, 80));
                Ui.TextLabel(text, "currency_missing_text", Theme.FontSize.Caption, Theme.Ink);
                view.Rows = CurrencyRowView.BuildRows(body, 110);
                var gems = Ui.Rect(body, "GemUse", new Vector2(400, 520), new Vector2(400, 70));
                view.GemUseText = SharedUiArt.RichLabel(gems, 48, Theme.Ink);
            }, new Vector2(900, 1000));
}

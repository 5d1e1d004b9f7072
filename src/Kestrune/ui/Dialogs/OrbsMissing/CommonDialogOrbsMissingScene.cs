/*
 * Builds the missing-gems dialog from a fixed text and a single row of the shared currency rows.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the scene of <see cref="CommonDialogOrbsMissingModel"/>: the common dialog frame and its body.</summary>
public static class CommonDialogOrbsMissingScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogOrbsMissingModel, CommonDialogOrbsMissingView, CommonDialogOrbsMissingPresenter>(SceneName.CommonDialogOrbsMissingSceneName,
            (view, body) =>
            {
                var text = Ui.Rect(body, "Text", new Vector2(400, 60), new Vector2(780, 100));
                view.Message = Ui.TextLabel(text, "orbs_missing_text", Theme.FontSize.Caption, Theme.Ink);
                // BuildRows creates several rows; index 1 is the one kept, and it must be the
                // object named "Row1" that the loop below spares.
                view.MissingOrbsDisplay = CurrencyRowView.BuildRows(body, 150)[1];
                // Picks rows by name prefix, so other children of the body, such as "Text", stay
                // visible.
                foreach (var row in body.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith("Row", StringComparison.Ordinal) && g.Name != "Row1").ToList())
                {
                    row.SetActive(false);
                }
            });
}

/*
 * Shows the number of missing gems; a null body counts as 0, and the row is asked to stay visible
 * even then.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogOrbsMissingView : CommonDialogView<Common.Header.CommonDialogOrbsMissingData>
{
    public CurrencyRowView? MissingOrbsDisplay { get; set; }
    public Text? Message { get; set; }

    public override void DisplayBody(Common.Header.CommonDialogOrbsMissingData? body)
    {
        MissingOrbsDisplay?.ShowMissing(body?.MissingOrbCount ?? 0, alwaysShown: true);
    }
}

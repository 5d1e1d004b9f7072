/*
 * Shows how much of each currency and ticket kind a purchase lacks, and the gems that cover it.
 * Row i belongs to entry i of CurrencyRows.All, so both must keep the same order. The scene
 * builder sets Rows and GemUseText beforehand.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogCurrencyMissingView : CommonDialogView<CommonDialogCurrencyMissingData>
{
    public CurrencyRowView[] Rows { get; set; } = [];
    public RichText? GemUseText { get; set; }

    public override void DisplayBody(CommonDialogCurrencyMissingData? body)
    {
        if (body is null) return;
        // Stops at the shorter list, so a view without rows shows none instead of failing.
        for (var i = 0; i < Rows.Length && i < CurrencyRows.All.Count; i++)
        {
            var row = CurrencyRows.All[i];
            // The purchase always names gold, gems and the three ticket kinds; a missing one reads as nothing missing.
            var use = row.Find(body.CurrencyUseDictionary, body.TicketUseDictionary);
            Rows[i].ShowMissing(use.MissingAmount);
        }
        CurrencyRowView.Stack(Rows);
        if (GemUseText is not null)
        {
            GemUseText.Value = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"currency_2\"> {0}", body.AmountOfGemsNeededToConvert);
        }
    }
}

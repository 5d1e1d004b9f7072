/*
 * Opens the currency-use dialog in two forms: a review after a decoration purchase and a
 * confirmation before a gem payment. Both load the same scene additively and set the body and
 * buttons in the transition callback, on the model the scene loader passes in.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogCurrencyUse": per currency and ticket kind, the amount before and after a use.</summary>
public sealed class CommonDialogCurrencyUseModel : CommonDialogModel<CommonDialogCurrencyUseArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogCurrencyUse;

    /// <summary>The review of a completed decoration purchase.</summary>
    public static void DisplayCurrencyUseReviewDialog(IReadOnlyDictionary<Currency, UseAmountData>? currencyUseDictionary,
        IReadOnlyDictionary<Masterdata.DecorationTicketType, UseAmountData>? ticketUseDictionary, Action? onConfirm) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogCurrencyUse, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogCurrencyUseModel)model;
            dialog.Body = new CommonDialogCurrencyUseArgs(Texts.Get("deco_purchase_complete_header"), currencyUseDictionary, ticketUseDictionary);
            // Only OK is offered, because the purchase is already complete and there is nothing
            // left to cancel.
            dialog.ButtonArray = [CommonDialogButtonData.Ok(null, onConfirm)];
        });

    /// <summary>Confirms a gem payment: owned gems before and after.</summary>
    public static void DisplayConfirmGemUseDialog(int useGemCount, Action? onConfirm) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogCurrencyUse, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogCurrencyUseModel)model;
            // Read when the callback runs; without user data the owned gems count as 0.
            var owned = UserDatas.UserData.Instance?.user?.TotalGems ?? 0;
            // Only gems have an entry, so CurrencyRows.Find gives default for the other rows.
            // Owning 500 and using 120 gives new(500, 120).
            dialog.Body = new CommonDialogCurrencyUseArgs(Texts.Get("confirm_use_gems"),
                new Dictionary<Currency, UseAmountData> { [Currency.Gems] = new(owned, useGemCount) }, null);
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(null, onConfirm)];
        });
}

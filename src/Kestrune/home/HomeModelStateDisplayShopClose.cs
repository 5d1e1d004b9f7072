/*
 * Passes the login day count and the last day's shop figures to the model's report handler, then
 * waits for OnReturnControl before finishing. Without shop data, or without a handler, the step
 * finishes at once.
 */
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>Shows the report of the shop's closed hours: the previous day's totals against the best figures.</summary>
public sealed class HomeModelStateDisplayShopClose(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public const string ShopMissingMessage = "shop is null! Finishing this state prematurely!";
    public const int ShopCloseTutorialCardId = 102;

    public override Task Init()
    {
        var response = Model.PostLoginResponse;
        if (response?.shop is null)
        {
            Log.Info(ShopMissingMessage);
            Finish();
            return Task.CompletedTask;
        }
        HomeNeighbours.ShowTutorialCardIfNotSeenDelayed(ShopCloseTutorialCardId, null);
        // Set before the handler is called, so that control handed back during that call still
        // ends the step.
        OnReturnControl = AfterHideShopCloseDialog;
        var report = new SaleInfo(response.user_data?.user?.login_days ?? 0, response.shop.last_login_day_info);
        if (Model.OnUpdateSalesReport is { } show)
        {
            show(report);
        }
        else
        {
            // Nothing shows reports: the report has been closed.
            AfterHideShopCloseDialog();
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// The blur goes off first because Finish starts the next step.
    /// </summary>
    private void AfterHideShopCloseDialog()
    {
        Model.OnSetIsBlurCanvasActive?.Invoke(false);
        Finish();
    }
}

/*
 * Runs a restock from the choice of payment to the refreshed stocks. Restock opens a dialog with a
 * video button and a gem button; both paths end in RequestRestockAsync, which differs only in its
 * useGems flag. Nothing is refilled locally: the response supplies the user data and the stocks,
 * which are passed on through the two callbacks. The shop is handed along as a parameter, so the
 * request concerns the shop for which the dialog was opened.
 */
using System.Globalization;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// Refills the shown shop's gold offers at once: the restock dialog offers a video (while tries are left today)
/// or the shop's <c>stock_gem</c> gems; the server refills and answers the shop's new stocks.
/// </summary>
public sealed class MarketRestockModel
{
    public const int RestockTutorialCardId = 107;

    public Action<IReadOnlyList<(MarketOfferIdentifier Identifier, int Stock)>>? OnUpdateItemStocks { get; set; }
    public Action? OnUpdateHeader { get; set; }

    public void Restock(ShopType currentShop) => DisplayRestockDialog(currentShop);

    private void DisplayRestockDialog(ShopType currentShop)
    {
        TownNeighbours.ShowTutorialCardOnce(RestockTutorialCardId, () => { });
        var processor = new MarketPurchaseRestockVideoAdProcessor();
        // With 0 tries left the video button stays visible with its count in the bubble, but can't
        // be pressed; the gem button doesn't depend on the tries.
        var triesLeft = processor.GetTriesLeftCount();
        var gems = MasterData.Instance?.GetMarket(currentShop).stock_gem ?? 0;
        var videoButton = CommonDialogButtonData.Ok(Texts.Get("market_restock_ad_button"), () => WatchAd(processor, currentShop),
                isInteractable: triesLeft > 0)
            .AddTopBubbleText(Texts.Format("video_ad_tries_left", triesLeft));
        var gemButton = CommonDialogButtonData.Ok(Texts.Format("market_restock_use_gems", gems.ToString(CultureInfo.InvariantCulture)),
            () => UseGems(gems, currentShop));
        Model.DisplaySimpleDialog(Texts.Get("market_restock_title"), Texts.Get("market_restock_text"), [videoButton, gemButton],
            displayReturnButton: true);
    }

    private void WatchAd(MarketPurchaseRestockVideoAdProcessor processor, ShopType shop)
    {
        // The success handler is set before the video flow starts, because it is the only link
        // from a watched video to the restock request.
        processor.OnVideoSuccess = () => RequestRestockAsync(shop, useGems: false).LogExceptionsFromTaskAsync();
        processor.TryDisplayVideoAdDialog().LogExceptionsFromTaskAsync();
    }

    private void UseGems(int gemCount, ShopType shop)
    {
        // A missing user counts as 0 gems. With a price of 30 and 12 owned, the dialog reports 18
        // missing and no request is sent; owning exactly 30 is enough.
        var owned = UserData.Instance?.user?.TotalGems ?? 0;
        if (owned < gemCount)
        {
            Popup.ShowNotEnoughGemsDialog(gemCount - owned, null);
            return;
        }
        // The sound and the request live in the confirm callback, so opening the confirmation
        // alone spends nothing.
        CommonDialogCurrencyUseModel.DisplayConfirmGemUseDialog(gemCount, () =>
        {
            SoundManager.SoundEffects.PlayRegister();
            RequestRestockAsync(shop, useGems: true).LogExceptionsFromTaskAsync();
        });
    }

    private async Task RequestRestockAsync(ShopType shop, bool useGems)
    {
        var response = await HttpApiService.HandleHttpRequest<MarketRestockResponse>(new MarketRestockRequest(shop, useGems));
        // A null or fatal response leaves user data, header and stocks as they were; only a
        // non-null one has a state to handle.
        if (response is null || response.IsFatalError)
        {
            if (response is not null) await ApiResponseHandler.HandleApiState(response);
            return;
        }
        // User data is replaced before the header callback, so a handler reading the balance from
        // it gets the new one.
        UserData.UpdateUserData(response.user_data);
        OnUpdateHeader?.Invoke();
        // The three identifier parts let the receiver match each stock to its offer. A missing
        // item list becomes an empty one, so the callback still runs.
        OnUpdateItemStocks?.Invoke([.. (response.market_items ?? []).Select(i =>
            (new MarketOfferIdentifier(i.market_id, i.lineup_item_id, i.is_movie_reward), i.stock))]);
        // A refresh or date-change state still restocked; its dialog comes now, after the stocks are shown.
        if (response.ResponseState != Api.ApiResponseState.StateOk) await ApiResponseHandler.HandleApiState(response);
    }
}

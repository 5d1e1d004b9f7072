using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The package-sale calls of the game server. A confirmation whose status is of the success family has been
/// credited by the server, so it is merged and reported as done even when the answer also asks for a
/// dialog (a new game day, new data): leaving it unconfirmed would let the player pay again.
/// </summary>
public static class PurchaseApi
{
    /// <summary>A result when the server credited the receipt (now or before); none when it did not.</summary>
    public static Task<PackageSalePurchaseResult?> PostPackageAndroidAsync(string purchase, string signature) =>
        PostPackageAsync<PurchasePackageAndroidResponse>(() => new PurchasePackageAndroidRequest(purchase, signature), PurchaseStatus.PackageReceiptUsed);

    /// <summary>The other platform's twin; nothing calls it here.</summary>
    public static Task<PackageSalePurchaseResult?> PostPackageIosAsync(string receipt) =>
        PostPackageAsync<PurchasePackageIosResponse>(() => new PurchasePackageIosRequest(receipt), PurchaseStatus.PackageIosReceiptUsed);

    private static async Task<PackageSalePurchaseResult?> PostPackageAsync<T>(Func<BaseRequest> request, int usedStatus)
        where T : BaseResponse, IUserDataContainer, new()
    {
        try
        {
            var response = await ApiCallWrapper.Transport.SendAsync<T>(request());
            if (response is null) return null;
            var status = response.common_param?.status ?? 0;
            if (status == usedStatus) return new PackageSalePurchaseResult(WasReceiptUsed: true);
            if (IsCredited(response))
            {
                UserData.UpdateUserData(response.user_data);
                if (response.ResponseState != ApiResponseState.StateOk) await ApiResponseHandler.HandleApiState(response);
                return new PackageSalePurchaseResult(WasReceiptUsed: false);
            }
            await ApiResponseHandler.HandleApiState(response);
            return null;
        }
        catch (Exception e)
        {
            Log.Error("The package purchase could not be confirmed: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether the server credited a confirmation: its status is of the success family (1xxxxxx).</summary>
    public static bool IsCredited(BaseResponse response) =>
        response.common_param is { } param && PurchaseStatus.IsSuccessFamily(param.status);

    /// <summary>What each package could be granted now; none after a failure (its dialog has shown).</summary>
    public static async Task<IReadOnlyList<PackageAvailability>?> GetPackagesAvailabilityAsync()
    {
        try
        {
            var response = await ApiCallWrapper.Transport.SendAsync<PurchasePackagesAvailabilityResponse>(new PurchasePackagesAvailabilityRequest());
            if (response is null) return null;
            if (response.ResponseState == ApiResponseState.StateOk) return response.purchase_availabilities ?? [];
            await ApiResponseHandler.HandleApiState(response);
            return null;
        }
        catch (Exception e)
        {
            Log.Error("Package availability could not be fetched: " + e.Message);
            return null;
        }
    }
}

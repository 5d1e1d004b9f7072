using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;

namespace Kestrune.Api;

/// <summary>
/// The register's sale. Success is the sale's own status code, so an answer that also reports a new game
/// day still counts (and is merged) while the date-change dialog shows.
/// </summary>
public sealed class ShopSaleApi : IShopSaleApi
{
    public async Task<(bool success, ShopSaleResponse? response)> PostAsync(ShopSaleRequest request)
    {
        var (_, success, response) = await ApiCallWrapper.SendAsync<ShopSaleResponse>(request,
            r => r.common_param?.status == ShopSaleResponse.Success);
        return (success, response);
    }
}

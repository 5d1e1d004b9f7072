using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>The register's sale call; the tutorial puts offline implementations in place of the server's.</summary>
public interface IShopSaleApi
{
    Task<(bool success, ShopSaleResponse? response)> PostAsync(ShopSaleRequest request);
}

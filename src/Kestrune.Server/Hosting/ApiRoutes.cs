using Kestrune.Server.Features.Accounts;
using Kestrune.Server.Features.Alchemy;
using Kestrune.Server.Features.Common;
using Kestrune.Server.Features.Decoration;
using Kestrune.Server.Features.Delivery;
using Kestrune.Server.Features.Exploration;
using Kestrune.Server.Features.Market;
using Kestrune.Server.Features.Migration;
using Kestrune.Server.Features.Purchases;
using Kestrune.Server.Features.Story;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Features.Quests;

namespace Kestrune.Server.Hosting;

/// <summary>
/// Every path of the game API. The game's endpoints that no feature of the server offers yet are
/// listed without a handler: they answer "not available" (case 501) under their own API number, so a
/// client sees a clear ApiError rather than a missing page. A feature adds its endpoints by listing
/// them here in place of the placeholder.
/// </summary>
internal static class ApiRoutes
{
    public static IReadOnlyDictionary<string, ApiEndpoint> Build()
    {
        var endpoints = new Dictionary<string, ApiEndpoint>(StringComparer.Ordinal);
        void Add(ApiEndpoint endpoint)
        {
            if (!endpoints.TryAdd(endpoint.Path, endpoint)) throw new InvalidOperationException("Endpoint listed twice: " + endpoint.Path);
        }

        foreach (var e in CommonEndpoints.All()) Add(e);
        foreach (var e in AccountEndpoints.All()) Add(e);
        foreach (var e in MigrationEndpoints.All()) Add(e);
        foreach (var e in PurchaseEndpoints.All()) Add(e);
        foreach (var e in StoryEndpoints.All()) Add(e);
        foreach (var e in ExplorationEndpoints.All()) Add(e);
        foreach (var e in ShopEndpoints.All()) Add(e);
        foreach (var e in MarketEndpoints.All()) Add(e);
        foreach (var e in QuestEndpoints.All()) Add(e);
        foreach (var e in Features.Presents.PresentEndpoints.All()) Add(e);
        foreach (var e in Features.Gacha.GachaEndpoints.All()) Add(e);
        foreach (var e in AlchemyEndpoints.All()) Add(e);
        foreach (var e in DecorationEndpoints.All()) Add(e);
        foreach (var e in DeliveryEndpoints.All()) Add(e);

        foreach (var (path, api) in NotYetOffered)
        {
            if (!endpoints.ContainsKey(path)) Add(new ApiEndpoint(path, api, null));
        }
        return endpoints;
    }

    private static readonly (string Path, int Api)[] NotYetOffered =
    [
        ("exploration/start", ApiNumbers.ExplorationStart),
        ("exploration/complete", ApiNumbers.ExplorationComplete),
        ("exploration/complete/instantly", ApiNumbers.ExplorationCompleteInstantly),
    ];
}

using System.Text.Json.Serialization;
using Kestrune.Api;
using Kestrune.UserDatas;

namespace Kestrune.Api.ResponseSchema;

/// <summary>Base of every response record: the <c>common_param</c> block plus the client-side state.</summary>
public class BaseResponse
{
    /// <summary>Settable so that the server can fill the envelope after its handler built the answer.</summary>
    public CommonParams? common_param { get; set; }

    /// <summary>ConnectionError until the API service sets it.</summary>
    public ApiResponseState ResponseState { get; private set; } = ApiResponseState.ConnectionError;

    public bool IsFatalError { get; private set; }

    public void SetResponseState(ApiResponseState state)
    {
        ResponseState = state;
        IsFatalError = state < ApiResponseState.MasterdataOrLocalizationUpdateNeeded;
    }

    /// <summary>True when <paramref name="other"/> is none or this state is more severe (a lower number).</summary>
    public bool IsMoreCriticalThan(BaseResponse? other) => other is null || ResponseState < other.ResponseState;
}

/// <summary>The <c>common_param</c> block of every answer.</summary>
public sealed class CommonParams
{
    /// <summary>Where <see cref="LocalizationUpdatedAt"/> learns the device language; the game sets it at start-up.</summary>
    public static Func<LanguageType> DeviceLanguageProvider { get; set; } = () => LanguageType.English;

    public int status { get; init; }
    public string? request_id { get; init; }
    public int masterdata_updated_at { get; init; }
    public int localization_jp_updated_at { get; init; }
    public int localization_en_updated_at { get; init; }
    public double requested_at { get; init; }
    public long? maintenance_end_at { get; init; }
    public int s3_asset_updated_at { get; init; }

    /// <summary>The stamp of the text file of the device language.</summary>
    public int LocalizationUpdatedAt =>
        DeviceLanguageProvider() == LanguageType.Japanese ? localization_jp_updated_at : localization_en_updated_at;
}

/// <summary>A response that carries the changed player state.</summary>
public interface IUserDataContainer
{
    UserData? user_data { get; }
}

/// <summary>A response that can announce unlocked content.</summary>
public interface IUnlockedContentContainer
{
    UnlockedContent? unlock { get; }
}

/// <summary>A response that paid out the home shop's register.</summary>
public interface IRegisterSaleContainer
{
    int Gold { get; }
    int ShopExp { get; }
}

/// <summary>The <c>unlock</c> block: what a call unlocked. Absent lists mean nothing of that kind.</summary>
public sealed class UnlockedContent
{
    public int[]? unlock_recipe_ids { get; init; }
    public int[]? unlock_quest_ids { get; init; }
    public int[]? unlock_exploration_ids { get; init; }
    public int[]? unlock_market_ids { get; init; }
    public UnlockedMarketLineup[]? unlock_market_lineups { get; init; }
    public int[]? expanded_exploration_ids { get; set; }
    public int[]? unlock_package_sale_ids { get; init; }

    public bool IsEmpty() =>
        IsCollectionEmpty(unlock_recipe_ids) && IsCollectionEmpty(unlock_quest_ids)
        && IsCollectionEmpty(unlock_exploration_ids) && IsCollectionEmpty(unlock_market_ids)
        && IsCollectionEmpty(unlock_market_lineups) && IsCollectionEmpty(expanded_exploration_ids)
        && IsCollectionEmpty(unlock_package_sale_ids);

    public static bool IsCollectionEmpty<T>(IReadOnlyCollection<T>? sequence) => sequence is null || sequence.Count == 0;
}

public sealed class UnlockedMarketLineup
{
    public UnlockedMarketLineup()
    {
    }

    public UnlockedMarketLineup(ShopType marketId, int itemId)
    {
        market_id = marketId;
        item_id = itemId;
    }

    public ShopType market_id { get; init; }
    public int item_id { get; init; }
}

/// <summary>What the login bonus, the present box or quest rewards gave.</summary>
public sealed class Reward
{
    public int free_gold { get; init; }
    public int free_gem { get; init; }
    public int paid_gem { get; init; }
    public int shop_exp { get; init; }
    public Item[]? items { get; init; }
    public DecoItem[]? decoitems { get; init; }
}

/// <summary>An item received.</summary>
public sealed class Item
{
    public Item()
    {
    }

    public Item(int itemId, int itemNum)
    {
        item_id = itemId;
        item_num = itemNum;
    }

    public int item_id { get; init; }
    public int item_num { get; init; }
}

/// <summary>A decoration received.</summary>
public sealed class DecoItem
{
    public DecoItem()
    {
    }

    public DecoItem(int decoitemId) => decoitem_id = decoitemId;

    public int decoitem_id { get; init; }
}

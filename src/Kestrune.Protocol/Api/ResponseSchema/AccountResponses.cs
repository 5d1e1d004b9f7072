/*
 * Holds the answers to account calls: registration, login, device settings, received-item history,
 * deletion and transfer between devices. The serializer fills the properties by their JSON names,
 * and the outcome sits in the inherited common_param and ResponseState. Answers that implement
 * IUserDataContainer expose player state that can be merged without knowing the concrete type.
 */
using System.Text.Json.Serialization;
using Kestrune.UserDatas;

namespace Kestrune.Api.ResponseSchema;

public sealed class UserRegisterResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public string? session_id { get; init; }
}

public sealed class UserLoginResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
    public LoginBonusData[]? loginbonuses { get; init; }
    public int information_updated_at { get; set; }

    /// <summary>The stored shop level before this answer was merged (1 when no state was stored).</summary>
    public int ShopLevelBefore { get; private set; }

    /// <summary>
    /// Call this before user_data is merged, since the merge replaces the level to be kept. Until
    /// the call ShopLevelBefore is 0.
    /// </summary>
    public void SetShopLevelBefore(int level) => ShopLevelBefore = level;

    public sealed class LoginBonusData
    {
        public int loginbonus_id { get; init; }
        public int count { get; init; }
    }
}

public sealed class UpdateUserDeviceTokenResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class RemoteNotificationUpdateResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

/// <summary>Where a received item came from.</summary>
public enum ReceivedPresentCategory
{
    /// <summary>
    /// The numbers are wire values and start at 1, so a missing category reads as 0 and matches no
    /// member.
    /// </summary>
    LoginBonus = 1,
    PresentBox = 2,
    Expired = 3,
}

public sealed class ReceivedItemsHistoryResponse : BaseResponse
{
    public ReceivedItem[]? received_items { get; init; }

    public sealed class ReceivedItem
    {
        public ReceivedPresentCategory category { get; init; }
        public int received_item_id { get; init; }
        public BaseItemType received_item_type { get; init; }
        public int received_item_num { get; init; }
        public string? message { get; init; }
        public long received_at { get; init; }
    }
}

/// <summary>
/// Has no fields of its own; success or failure shows only in the inherited envelope and state.
/// </summary>
public sealed class UsersDeleteResponse : BaseResponse;

public sealed class MigrationGenerateCodeResponse : BaseResponse
{
    public string? migration_code { get; init; }
}

public sealed class MigrationCheckResponse : BaseResponse
{
    public string? migration_code { get; init; }
}

public sealed class MigrationCancelResponse : BaseResponse
{
    /// <summary>The cancel flow reads these two codes as a transfer already carried out.</summary>
    public const int MigrationCompletedCode = 2008013;
    /// <summary>
    /// As a public constant this is compiled into the assemblies that use it, so a changed value
    /// takes effect there only after a rebuild.
    /// </summary>
    public const int UserParameterError = 2008003;
}

public sealed class MigrationSendCodeResponse : BaseResponse
{
    public string? session_id { get; init; }
    public string? local_data { get; init; }
}

public sealed class MigrationConfirmationResponse : BaseResponse;

public sealed class MasterDataUpdateCheckResponse : BaseResponse;

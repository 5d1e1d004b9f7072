using System.Text.Json.Serialization;
using Kestrune.UserDatas;

namespace Kestrune.Api.ResponseSchema;

/// <summary>
/// The status codes of the purchase confirmations that the game singles out. Both are in the success
/// family: the receipt was credited before, so the client confirms the store purchase and merges nothing.
/// </summary>
public static class PurchaseStatus
{
    /// <summary>"purchase/purchase_android": the gem receipt was already used.</summary>
    public const int GemReceiptUsed = 1011003;
    /// <summary>"purchase/package_android": the package receipt was already used.</summary>
    public const int PackageReceiptUsed = 1043003;
    /// <summary>"purchase/package_ios": the package receipt was already used.</summary>
    public const int PackageIosReceiptUsed = 1044002;

    /// <summary>Whether a status is of the success family (1xxxxxx): the server has credited the purchase.</summary>
    public static bool IsSuccessFamily(int status) => status is >= 1_000_000 and <= 1_999_999;
}

public sealed class IapConfirmPurchaseAndroidResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class IapConfirmPurchaseIosResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class PurchasePackageAndroidResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class PurchasePackageIosResponse : BaseResponse, IUserDataContainer
{
    public UserData? user_data { get; init; }
}

public sealed class PurchasePackagesAvailabilityResponse : BaseResponse
{
    public List<PackageAvailability>? purchase_availabilities { get; init; }
}

/// <summary>Whether the server can grant each kind of a package's contents now.</summary>
public sealed class PackageAvailability
{
    public int package_sale_id { get; init; }
    public PackageAvailabilityDetails? purchase_availability { get; init; }
}

public sealed class PackageAvailabilityDetails
{
    public bool free_gold { get; init; } = true;
    public bool free_gem { get; init; } = true;
    public bool paid_gem { get; init; } = true;
    public bool items { get; init; } = true;

    [JsonIgnore] public bool All => free_gold && free_gem && paid_gem && items;
}

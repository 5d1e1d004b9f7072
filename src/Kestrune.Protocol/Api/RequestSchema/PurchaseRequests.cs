namespace Kestrune.Api.RequestSchema;

/// <summary>Confirms a store gem purchase: the store's purchase data and its signature, unchanged.</summary>
public sealed class IapConfirmPurchaseAndroidRequest : BaseRequestWithSessionId
{
    public IapConfirmPurchaseAndroidRequest()
    {
    }

    public IapConfirmPurchaseAndroidRequest(string purchase, string signature)
    {
        this.purchase = purchase;
        this.signature = signature;
    }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PurchaseAndroid;

    public string purchase { get; init; } = "";
    public string signature { get; init; } = "";
}

/// <summary>Confirms a store package-sale purchase.</summary>
public sealed class PurchasePackageAndroidRequest : BaseRequestWithSessionId
{
    public PurchasePackageAndroidRequest()
    {
    }

    public PurchasePackageAndroidRequest(string purchase, string signature)
    {
        this.purchase = purchase;
        this.signature = signature;
    }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PackageAndroid;

    public string purchase { get; init; } = "";
    public string signature { get; init; } = "";
}

/// <summary>Asks which package sales the server could grant now.</summary>
public sealed class PurchasePackagesAvailabilityRequest : BaseRequestWithSessionId
{
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PackagesAvailability;
}

/// <summary>The other platform's gem confirmation; the whole store receipt travels. Nothing sends it here.</summary>
public sealed class IapConfirmPurchaseIosRequest : BaseRequestWithSessionId
{
    public IapConfirmPurchaseIosRequest()
    {
    }

    public IapConfirmPurchaseIosRequest(string receipt) => this.receipt = receipt;

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PurchaseIOS;

    public string receipt { get; init; } = "";
}

/// <summary>The other platform's package confirmation. Nothing sends it here.</summary>
public sealed class PurchasePackageIosRequest : BaseRequestWithSessionId
{
    public PurchasePackageIosRequest()
    {
    }

    public PurchasePackageIosRequest(string receipt) => this.receipt = receipt;

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.PackageIos;

    public string receipt { get; init; } = "";
}

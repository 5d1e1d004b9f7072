namespace Kestrune.Protocol;

/// <summary>
/// Switches of the desktop stand-ins for the store, the rewarded videos, the offerwall and the consent
/// service. They pick a behaviour to try; none of them is a vendor key.
/// </summary>
public sealed record CommerceSettings
{
    /// <summary>Where the store stand-in keeps its key pair; empty for the folder in the user's profile.</summary>
    public string StoreKeyFolder { get; init; } = "";

    /// <summary>The store stand-in's catalogue; empty for "store_catalog.json" of the data beside the program.</summary>
    public string StoreCatalogFile { get; init; } = "";

    /// <summary>"Normal", "InitFails", "SlowInit", "OtherProductDuringPurchase" or "DoubleDelivery".</summary>
    public string StoreScenario { get; init; } = "Normal";

    /// <summary>"RewardThenClose", "CloseThenReward3s", "CloseThenReward12s", "NoReward", "ShowFails" or "LoadFails".</summary>
    public string VideoScenario { get; init; } = "RewardThenClose";

    /// <summary>Seconds the fake video runs before it may be closed.</summary>
    public int VideoSeconds { get; init; } = 5;

    public bool OfferwallConnectFails { get; init; }
    public bool OfferwallRequestFails { get; init; }
    /// <summary>Seconds the offerwall stand-in takes to connect and to fetch its content.</summary>
    public double OfferwallDelaySeconds { get; init; } = 0.5;

    /// <summary>"Unknown", "NotRequired" or "Required"; empty to follow Platform.ConsentRequired.</summary>
    public string ConsentStatus { get; init; } = "";
}

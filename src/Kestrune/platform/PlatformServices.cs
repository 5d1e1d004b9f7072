namespace Kestrune.Platform;

/// <summary>The phone services the game talks to, one implementation each. The desktop program installs the
/// local stand-ins; tests install scripted doubles.</summary>
public sealed record PlatformServices
{
    public static PlatformServices Current { get; set; } = new();

    [ResetOnRun]
    private static void ResetRunState() => Current = new PlatformServices();

    public ICrashReporter? CrashReporter { get; init; }
    public IPushService? Push { get; init; }
    public ILocalNotificationCenter? LocalNotifications { get; init; }
    public IConsentService? Consent { get; init; }
    public IAdMediationService? AdMediation { get; init; }
    public ISecondAdNetwork? SecondAdNetwork { get; init; }
    public IAttributionService? Attribution { get; init; }
    public IGameServices? GameServices { get; init; }
    public IInAppReview? InAppReview { get; init; }
    public IStoreService? Store { get; init; }
    public IRewardedVideoAds? RewardedVideo { get; init; }
    public IOfferwallService? Offerwall { get; init; }
}

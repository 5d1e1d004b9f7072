/*
 * Declares what start-up needs from the ad mediation, second ad network and attribution services,
 * with desktop versions that contact no network themselves. One object plays both ad roles, while
 * attribution has its own class. Each gets a log callback in its constructor, turns calls into
 * text lines and keeps the latest values in properties that can be read back. No call order is
 * enforced: Start before Init is simply recorded.
 */
namespace Kestrune.Platform;

/// <summary>The ad mediation service of rewarded videos.</summary>
public interface IAdMediationService
{
    void SetConsent(bool canRequestAds);
    void SetManualLoadRewardedVideo(bool isManual);
    void Init(string appKey);
    void ValidateIntegration();
    void OnApplicationPause(bool isPaused);
}

/// <summary>The second ad network that the mediation service serves through.</summary>
public interface ISecondAdNetwork
{
    void Initialize(string appKey);
}

/// <summary>The install attribution service.</summary>
public interface IAttributionService
{
    void Init(string developerKey, string appId);
    void EnableConsentStringCollection(bool enable);
    void SetConsentData(bool isUserSubjectToGdpr, bool hasConsentForDataUsage, bool hasConsentForAdsPersonalization);
    void Start();
}

/// <summary>Desktop stand-in for the ad services' start-up: records and logs what start-up asks of them.
/// The rewarded videos themselves are <see cref="LocalRewardedVideoAds"/>.</summary>
public sealed class LoggingAdServices : IAdMediationService, ISecondAdNetwork
{
    private readonly Action<string> _log;

    public LoggingAdServices(Action<string> log)
    {
        _log = log;
    }

    /// <summary>
    /// Null until SetConsent is called, so "not told yet" stays distinct from a refusal, which is
    /// false.
    /// </summary>
    public bool? Consent { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsSecondNetworkInitialized { get; private set; }
    public bool IsPaused { get; private set; }

    public void SetConsent(bool canRequestAds)
    {
        Consent = canRequestAds;
        _log($"Ads: consent {canRequestAds}");
    }

    public void SetManualLoadRewardedVideo(bool isManual) => _log($"Ads: manual rewarded video load {isManual}");

    public void Init(string appKey)
    {
        // The flag only ever goes to true; a second call logs again but changes nothing else. The
        // key is left out of the log line.
        IsInitialized = true;
        _log("Ads: mediation initialised");
    }

    public void ValidateIntegration() => _log("Ads: integration valid");

    /// <summary>
    /// Keeps only the latest state and, unlike the other calls here, writes no log line.
    /// </summary>
    public void OnApplicationPause(bool isPaused) => IsPaused = isPaused;

    /// <summary>
    /// Implemented explicitly, so it can be called only through an ISecondAdNetwork reference and
    /// is not mistaken for Init, which sets a different flag.
    /// </summary>
    void ISecondAdNetwork.Initialize(string appKey)
    {
        IsSecondNetworkInitialized = true;
        _log("Ads: second network initialised");
    }
}

/// <summary>Desktop stand-in for attribution: records and logs every call (keys are never logged).</summary>
public sealed class LoggingAttributionService : IAttributionService
{
    private readonly Action<string> _log;

    public LoggingAttributionService(Action<string> log)
    {
        // Wraps the callback so that each message enters Calls before it is passed on; an entry
        // therefore stays even if the callback throws. Calls is already created here, because
        // property initialisers run before the constructor body.
        _log = message =>
        {
            Calls.Add(message);
            log(message);
        };
    }

    /// <summary>The calls so far, as logged.</summary>
    public List<string> Calls { get; } = new();
    public bool? HasConsentForDataUsage { get; private set; }
    public bool? HasConsentForAdsPersonalization { get; private set; }

    /// <summary>
    /// A count rather than a flag, so a repeated start shows: two calls give 2 and two "started"
    /// entries in Calls.
    /// </summary>
    public int StartCount { get; private set; }
    public bool? IsUserSubjectToGdpr { get; private set; }

    public void Init(string developerKey, string appId) => _log($"Attribution: init for app {appId}");

    public void EnableConsentStringCollection(bool enable) => _log($"Attribution: consent string collection {enable}");

    public void SetConsentData(bool isUserSubjectToGdpr, bool hasConsentForDataUsage, bool hasConsentForAdsPersonalization)
    {
        // The three answers are stored before the line is logged, so a callback that reads them
        // sees the new values.
        IsUserSubjectToGdpr = isUserSubjectToGdpr;
        HasConsentForDataUsage = hasConsentForDataUsage;
        HasConsentForAdsPersonalization = hasConsentForAdsPersonalization;
        _log($"Attribution: gdpr {isUserSubjectToGdpr}, data usage {hasConsentForDataUsage}, ads personalisation {hasConsentForAdsPersonalization}");
    }

    public void Start()
    {
        StartCount++;
        _log("Attribution: started");
    }
}
